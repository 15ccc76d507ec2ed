namespace Pathmarch.Engine;

/// <summary>
/// Yielded from a timed sequence: resume in the first frame whose game time reaches the time of the yield
/// plus <see cref="Seconds"/> (within 1e-5 s). Holds no state of its own, so one instance can be kept and
/// yielded again and again, by any number of sequences.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
