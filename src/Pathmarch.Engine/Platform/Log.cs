namespace Pathmarch.Engine;

/// <summary>The current world's log, as game code writes to it. Texts are used exactly as given.</summary>
public static class Log
{
    public static void Info(string message) => World.Current.Log.Info(message);

    public static void Warning(string message) => World.Current.Log.Warning(message);

    public static void Error(string message) => World.Current.Log.Error(message);
}
