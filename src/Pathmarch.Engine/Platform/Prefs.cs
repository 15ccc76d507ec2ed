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

    /// <summary>Writes changed preferences now rather than at the end of the frame.</summary>
    public static void Save() => World.Current.Prefs.FlushIfDirty();
}
