namespace Pathmarch.Engine;

/// <summary>
/// Yielded from a timed sequence: resume in step 7 of the frame <see cref="Frames"/> frames after the yield, as
/// that many yields of <c>null</c> in a row would, without being resumed in the frames between. Holds no state of
/// its own, so one instance can be kept and yielded by any number of sequences.
/// </summary>
public sealed class WaitFrames
{
    public WaitFrames(int frames)
    {
        if (frames < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "A wait of frames lasts at least one frame.");
        }

        Frames = frames;
    }

    public int Frames { get; }
}
