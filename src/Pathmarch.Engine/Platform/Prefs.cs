namespace Pathmarch.Engine;

/// <summary>The current world's stored preferences, as game code reads and writes them.</summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue = 0) => World.Current.Prefs.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => World.Current.Prefs.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => World.Current.Prefs.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => World.Current.Prefs.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => World.Current.Prefs.GetString(key, defaultValue);

    public static void SetString(string key, string value) => World.Current.Prefs.SetString(key, value);

    public static bool HasKey(string key) => World.Current.Prefs.HasKey(key);

    public static void DeleteKey(string key) => World.Current.Prefs.DeleteKey(key);

    public static void DeleteAll() => World.Current.Prefs.DeleteAll();

    /// <summary>Whether preferences reach the disk; a notice to the player reads this at start-up and follows <see cref="SaveStateChanged"/>.</summary>
    public static PrefsSaveState SaveState => World.Current.Prefs.SaveState;

    /// <summary>Raised when saving starts failing and when it works again.</summary>
    public static GameEvent<PrefsSaveState> SaveStateChanged => World.Current.Prefs.SaveStateChanged;

    /// <summary>Writes changed preferences now rather than at the end of the frame (also while writing is failing).</summary>
    public static void Save() => World.Current.Prefs.FlushIfDirty();
}
