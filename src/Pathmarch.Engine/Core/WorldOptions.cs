namespace Pathmarch.Engine;

/// <summary>What a world is created with: where it keeps data, where its content lives, its seed and screen.</summary>
public sealed class WorldOptions
{
    /// <summary>The persistent data folder (preferences, log, database copy). Created when missing.</summary>
    public string DataFolder { get; init; } = AppInfo.DefaultDataFolder();

    /// <summary>The installed content folder (<see cref="AppInfo.DataPath"/>).</summary>
    public string ContentFolder { get; init; } = AppContext.BaseDirectory;

    /// <summary>Seed of <see cref="Rand"/>; the same seed gives the same game.</summary>
    public int Seed { get; init; } = 1;

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>Development mode: <see cref="AppInfo.IsEditor"/> is true and the development hotkeys work.</summary>
    public bool DevelopmentMode { get; init; }

    /// <summary>Whether log lines are also written to standard error.</summary>
    public bool EchoLogToStandardError { get; init; } = true;

    /// <summary>Where input comes from; a <see cref="ScriptedInputDriver"/> when not given.</summary>
    public IInputDriver? InputDriver { get; init; }

    /// <summary>Where sounds go; a <see cref="SilentAudioDriver"/>, which only counts them, when not given. The world does not dispose it.</summary>
    public IAudioDriver? AudioDriver { get; init; }

    /// <summary>Opens a checked http or https address; the desktop opener when not given.</summary>
    public Func<string, bool>? UrlOpener { get; init; }

    /// <summary>Answers the free storage in megabytes for a path; the file system when not given.</summary>
    public Func<string, long>? FreeStorageProbe { get; init; }

    /// <summary>The language the player asked for (a code such as "fr"), or null when none was asked for.</summary>
    public string? Language { get; init; }

    /// <summary>The language of the operating system's locale (a code such as "fr"), or null when it tells none.</summary>
    public string? SystemLanguage { get; init; }

    public string Version { get; init; } = AppInfo.AssemblyVersion();

    public string ProductName { get; init; } = "Pathmarch";
}
