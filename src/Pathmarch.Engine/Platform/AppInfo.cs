using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Pathmarch.Engine;

/// <summary>Facts about the running application and the few things it asks of the operating system.</summary>
public sealed class AppInfo
{
    private readonly WorldOptions _options;
    private readonly LogBook _log;

    internal AppInfo(WorldOptions options, LogBook log)
    {
        _options = options;
        _log = log;
    }

    /// <summary>Where stored data lives (preferences, log, database copy).</summary>
    public string PersistentDataPath => _options.DataFolder;

    /// <summary>The installed content folder.</summary>
    public string DataPath => _options.ContentFolder;

    public string Version => _options.Version;

    public string ProductName => _options.ProductName;

    /// <summary>True only in development mode: it enables the development hotkeys.</summary>
    public bool IsEditor => _options.DevelopmentMode;

    public bool IsPlaying => true;

    /// <summary>
    /// Whether the window has the keyboard and pointer: set by the host before every frame, always true without a
    /// window. The game reads it to stop a level that the player has turned away from.
    /// </summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>The user's language: the one asked for, else the system's; null when neither is known.</summary>
    public string? Language => _options.Language ?? _options.SystemLanguage;

    /// <summary>Whether <see cref="Language"/> was asked for rather than taken from the system.</summary>
    public bool IsLanguageChosen => _options.Language is not null;

    /// <summary>The frame rate the front end paces itself to.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>The default data folder: <c>$XDG_DATA_HOME/pathmarch</c>, else <c>~/.local/share/pathmarch</c>.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "pathmarch");
    }

    internal static string AssemblyVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(AppInfo).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
        {
            return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }

        var plus = informational.IndexOf('+');
        return plus < 0 ? informational : informational[..plus];
    }

    /// <summary>
    /// Opens a web address in the desktop's browser. Only absolute http and https addresses are opened; the
    /// address goes to the opener as one argument, never through a shell. Returns whether it was handed over.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }

        var address = uri.AbsoluteUri;
        if (_options.UrlOpener is { } opener)
        {
            return opener(address);
        }

        try
        {
            var start = new ProcessStartInfo(DesktopOpener()) { UseShellExecute = false };
            start.ArgumentList.Add(address);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"Could not open '{address}': {exception.Message}");
            return false;
        }
    }

    /// <summary>Free space in megabytes on the file system that holds <paramref name="path"/>; -1 when it cannot be told.</summary>
    public long FreeStorageMegabytes(string path)
    {
        if (_options.FreeStorageProbe is { } probe)
        {
            return probe(path);
        }

        try
        {
            var full = Path.GetFullPath(path);
            DriveInfo? best = null;
            foreach (var drive in DriveInfo.GetDrives())
            {
                var root = drive.RootDirectory.FullName;
                if (Holds(root, full) && (best is null || root.Length > best.RootDirectory.FullName.Length))
                {
                    best = drive;
                }
            }

            return best is null ? -1 : best.AvailableFreeSpace / (1024 * 1024);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log.Warning($"Free storage could not be read for '{path}': {exception.Message}");
            return -1;
        }
    }

    /// <summary>Whether <paramref name="path"/> is at or below the mount point <paramref name="root"/>: "/home2" is not under "/home".</summary>
    private static bool Holds(string root, string path)
    {
        if (!path.StartsWith(root, StringComparison.Ordinal))
        {
            return false;
        }

        return path.Length == root.Length || Path.EndsInDirectorySeparator(root) || path[root.Length] == Path.DirectorySeparatorChar;
    }

    private static string DesktopOpener()
    {
        if (System.OperatingSystem.IsWindows())
        {
            return "explorer.exe";
        }

        return System.OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }
}
