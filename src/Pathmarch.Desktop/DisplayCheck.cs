namespace Pathmarch.Desktop;

/// <summary>
/// Tells before the window is made whether it can be: raylib's window library, built for X only here, ends
/// the process with a crash when it finds no X display. A local display is reached through its socket,
/// which is looked for without connecting; a display on another host is taken on trust. Only Linux and
/// FreeBSD are checked.
/// </summary>
public static class DisplayCheck
{
    private const string SocketFolder = "/tmp/.X11-unix/X";
    private const string Instead = "Run it with --headless to step the game without a window, or under a virtual display with xvfb-run -a.";

    /// <summary>One sentence saying why no window can be opened and what to do instead, or null when one can.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ? "" : " (a Wayland desktop needs XWayland for it)";
            return $"Pathmarch cannot open its window: no X display is set (DISPLAY is empty){wayland}. {Instead}";
        }

        if (LocalSocket(display) is { } socket && !File.Exists(socket) && !IsAbstractSocketListening(socket))
        {
            return $"Pathmarch cannot open its window: the X display '{display}' is not running (there is no {socket}). {Instead}";
        }

        return null;
    }

    /// <summary>The socket of a display on this machine (":0", "unix:1.0"), or null for one on another host or a name that is not a display.</summary>
    public static string? LocalSocket(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return null;
        }

        var host = display[..colon];
        if (host.Length > 0 && host != "unix")
        {
            return null;
        }

        var number = display[(colon + 1)..];
        var dot = number.IndexOf('.');
        if (dot >= 0)
        {
            number = number[..dot];
        }

        return number.Length > 0 && number.All(char.IsAsciiDigit) ? SocketFolder + number : null;
    }

    /// <summary>An X server in a container may listen only on Linux's abstract socket of the same name, which has no file.</summary>
    private static bool IsAbstractSocketListening(string socket)
    {
        try
        {
            var name = "@" + socket;
            foreach (var line in File.ReadLines("/proc/net/unix"))
            {
                if (line.EndsWith(name, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Unknown is not absent: let the window library try.
            return true;
        }
    }
}
