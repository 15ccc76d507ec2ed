using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Pathmarch.Engine;

/// <summary>
/// Asks the processor to start bringing an object's memory into its cache, without waiting for it: a loop over
/// objects scattered in memory asks for the objects a few steps ahead, so that their cache misses overlap with the
/// work on the ones at hand instead of holding it up one after the other. Only a hint: nothing is read, so a null or
/// stale reference does no harm.
/// </summary>
internal static class CacheLines
{
    private const int LineSize = 64;

    /// <summary>
    /// Starts the fetch of the first <paramref name="bytes"/> bytes of the object <paramref name="reference"/> refers
    /// to. The reference is taken as it lies in its field or array slot, so asking costs no read of the object.
    /// </summary>
    public static unsafe void Fetch<T>(ref T? reference, int bytes)
        where T : class
    {
        var address = (byte*)Unsafe.As<T?, nint>(ref reference);
        if (!Sse.IsSupported || address == null)
        {
            return;
        }

        for (var offset = 0; offset < bytes; offset += LineSize)
        {
            Sse.Prefetch0(address + offset);
        }

        Sse.Prefetch0(address + bytes - 1);
    }
}
