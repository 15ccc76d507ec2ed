namespace Pathmarch.Engine;

/// <summary>The current world's clock, as game code reads it.</summary>
public static class Time
{
    public static float DeltaTime => World.Current.Clock.DeltaTime;

    public static float UnscaledDeltaTime => World.Current.Clock.UnscaledDeltaTime;

    public static float TimeScale
    {
        get => World.Current.Clock.TimeScale;
        set => World.Current.Clock.TimeScale = value;
    }

    /// <summary>Game time in seconds since the world started (frozen while the time scale is 0).</summary>
    public static float GameTime => (float)World.Current.Clock.GameTime;

    public static float RealtimeSinceStartup => (float)World.Current.Clock.RealTime;

    public static int FrameCount => World.Current.Clock.FrameCount;
}
