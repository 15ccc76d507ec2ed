using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// Opens raylib's window with or without 4x multisampling, as <see cref="MultisamplingMode"/> asks. raylib
/// takes the multisampling hint only before the window exists, and which GL driver is behind it is known
/// only after, so <see cref="MultisamplingMode.Auto"/> opens the window hidden and single-sampled, reads the
/// renderer, and shows it as it is on a software renderer; on anything else it opens it again, multisampled.
/// On this path a software renderer costs no more start-up than a plain window (a multisampled window takes
/// about twice as long to open there); a graphics card pays for a second, hidden, window.
/// </summary>
public static class WindowOpener
{
    /// <summary>Opens the window; false when none could be opened. <paramref name="choice"/> is the line for the log saying what was chosen and why.</summary>
    public static bool Open(int width, int height, string title, MultisamplingMode mode, ConfigFlags flags, out string choice)
    {
        choice = "";
        if (mode != MultisamplingMode.Auto)
        {
            if (!InitWindow(width, height, title, mode == MultisamplingMode.On ? flags | ConfigFlags.Msaa4xHint : flags))
            {
                return false;
            }

            var name = GlDriver.RendererName() ?? "unknown";
            choice = mode == MultisamplingMode.On
                ? $"Multisampling 4x: asked for with --msaa on (renderer '{name}')."
                : $"Multisampling off: asked for with --msaa off (renderer '{name}').";
            return true;
        }

        if (!InitWindow(width, height, title, flags | ConfigFlags.HiddenWindow))
        {
            return false;
        }

        var renderer = GlDriver.RendererName();
        if (renderer is not null && SoftwareRenderer.Matches(renderer))
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            choice = $"Multisampling off: software renderer '{renderer}' (--msaa on turns it on).";
            return true;
        }

        // raylib adds configuration flags to the ones it has and never drops them, so the hidden flag carries over.
        Raylib.CloseWindow();
        if (!InitWindow(width, height, title, ConfigFlags.Msaa4xHint))
        {
            return false;
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        choice = renderer is null
            ? "Multisampling 4x: the GL renderer could not be read, so it is taken for a graphics card (--msaa off turns it off)."
            : $"Multisampling 4x: renderer '{renderer}' (--msaa off turns it off).";
        return true;
    }

    private static bool InitWindow(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        return Raylib.IsWindowReady();
    }
}
