namespace Pathmarch.Engine;

/// <summary>The current world's application facts and services.</summary>
public static class App
{
    public static string PersistentDataPath => World.Current.App.PersistentDataPath;

    public static string DataPath => World.Current.App.DataPath;

    public static string Version => World.Current.App.Version;

    public static string ProductName => World.Current.App.ProductName;

    public static bool IsEditor => World.Current.App.IsEditor;

    public static bool IsPlaying => World.Current.App.IsPlaying;

    /// <summary>Whether the window has the keyboard and pointer; always true without a window.</summary>
    public static bool IsFocused => World.Current.App.IsFocused;

    /// <summary>The user's language code, asked for or the system's; null when neither is known.</summary>
    public static string? Language => World.Current.App.Language;

    /// <summary>Whether <see cref="Language"/> was asked for (on the command line) rather than taken from the system.</summary>
    public static bool IsLanguageChosen => World.Current.App.IsLanguageChosen;

    public static int TargetFrameRate
    {
        get => World.Current.App.TargetFrameRate;
        set => World.Current.App.TargetFrameRate = value;
    }

    public static string OperatingSystem => World.Current.App.OperatingSystem;

    public static bool OpenUrl(string url) => World.Current.App.OpenUrl(url);

    public static long FreeStorageMegabytes(string path) => World.Current.App.FreeStorageMegabytes(path);
}
