namespace Pathmarch.Engine;

/// <summary>Like <see cref="WaitSeconds"/>, on real (unscaled) time: it runs on while the game is paused.</summary>
public sealed class WaitRealtime
{
    public WaitRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
