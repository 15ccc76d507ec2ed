using System.Runtime.InteropServices;

namespace Pathmarch.Desktop;

/// <summary>
/// Keeps ALSA from printing its own error lines (dozens on a machine without a sound card) while raylib probes for a
/// device; the driver reports the outcome in one line of its own instead. Anywhere but Linux, or without ALSA, it
/// does nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private const string Library = "libasound.so.2";

    /// <summary>Runs <paramref name="probe"/> with ALSA's error printing off, and puts ALSA's own printer back afterwards.</summary>
    public static void During(Action probe)
    {
        var setHandler = FindSetHandler();
        if (setHandler is null)
        {
            probe();
            return;
        }

        setHandler((IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        try
        {
            probe();
        }
        finally
        {
            setHandler(IntPtr.Zero);
        }
    }

    private static delegate* unmanaged<IntPtr, int> FindSetHandler()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export))
        {
            return null;
        }

        return (delegate* unmanaged<IntPtr, int>)export;
    }

    // ALSA's handler is variadic; taking only the fixed arguments is safe, as the caller owns the rest.
    [UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
