using Pathmarch.Engine;

namespace Pathmarch.Game.Boot;

/// <summary>
/// Serves the project settings and keeps one settings object alive across scene loads; a second one
/// destroys itself with a warning.
/// </summary>
public sealed class SettingsManager : Behaviour
{
    public const string ResourcePath = "PebbleCore/Settings";
    public const string ObjectName = "PebbleSettingsManager";
    public const string MissingSettingsMessage = "Missing Tidewater Settings!";
    public const string DuplicateWarning = "Destroying duplicate Pebble settings object - only one is allowed per scene!";

    private static PebbleProjectSettings? _settings;
    private static SettingsManager? _instance;

    /// <summary>The project settings, loaded from the resources on first use; null while none is registered.</summary>
    public static PebbleProjectSettings? TidewaterSettings
    {
        get
        {
            // A new run (a new world) registers its own asset; a cached one from an earlier run is not reused.
            var registered = Resources.Load<PebbleProjectSettings>(ResourcePath);
            if (_settings is null || (registered is not null && !ReferenceEquals(registered, _settings)))
            {
                _settings = registered;
            }

            return _settings;
        }
    }

    public static bool EnableDebug
    {
        get => Required.enableDebug;
        set => Required.enableDebug = value;
    }

    private static string GameId => Required.androidGameId;

    private static PebbleProjectSettings Required => TidewaterSettings ?? throw new InvalidOperationException(MissingSettingsMessage);

    /// <summary>Where <paramref name="file"/> is in the project of the working folder; see the overload.</summary>
    public static string? WhereIs(string file) => WhereIs(file, Directory.GetCurrentDirectory());

    /// <summary>
    /// The path, relative to the project folder and starting with "Assets", of the first file named
    /// <paramref name="file"/> under <paramref name="projectFolder"/>/Assets; null when there is none.
    /// </summary>
    public static string? WhereIs(string file, string projectFolder)
    {
        var assets = Path.Combine(projectFolder, "Assets");
        if (!Directory.Exists(assets))
        {
            return null;
        }

        var found = Directory.EnumerateFiles(assets, file, SearchOption.AllDirectories).FirstOrDefault();
        if (found is null)
        {
            return null;
        }

        var marker = Path.DirectorySeparatorChar + "Assets" + Path.DirectorySeparatorChar;
        var at = found.IndexOf(marker, StringComparison.Ordinal);
        return "Assets" + Path.DirectorySeparatorChar + found[(at + marker.Length)..];
    }

    /// <summary>The settings are made by content code at start-up; nothing is created here.</summary>
    public static void CreateSettings()
    {
    }

    protected override void OnCreate()
    {
        _ = Required;
        if (_instance.Exists())
        {
            Log.Warning(DuplicateWarning);
            SceneObject.Destroy(SceneObject);
            return;
        }

        _instance = this;
        SceneObject.Name = ObjectName;
        SceneManager.KeepAcrossLoads(SceneObject);
    }
}
