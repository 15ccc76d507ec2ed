namespace Pathmarch.Engine;

/// <summary>The world's clock. Game time is kept in double precision so that long sessions do not drift.</summary>
public sealed class TimeState
{
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scales <see cref="DeltaTime"/>; 0 freezes everything that runs on game time.</summary>
    public float TimeScale { get; set; } = 1f;

    public double GameTime { get; private set; }

    public double RealTime { get; private set; }

    public int FrameCount { get; private set; }

    internal void Advance(float dt)
    {
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        GameTime += DeltaTime;
        RealTime += dt;
        FrameCount++;
    }
}
