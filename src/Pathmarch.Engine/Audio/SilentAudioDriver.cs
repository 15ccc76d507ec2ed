using System.Runtime.InteropServices;

namespace Pathmarch.Engine;

/// <summary>
/// Plays nothing and counts what it was asked to play: the driver of a world that was given none (tests, headless
/// runs), so that what the game would have played can be checked without a sound device. Counting a clip for the
/// first time adds it to a table; later plays of it allocate nothing.
/// </summary>
public sealed class SilentAudioDriver : IAudioDriver
{
    private readonly Dictionary<AudioClip, int> _plays = new();

    /// <summary>Every play so far, of any clip.</summary>
    public int TotalPlays { get; private set; }

    /// <summary>The clip of the latest play; null before the first.</summary>
    public AudioClip? LastClip { get; private set; }

    /// <summary>The volume of the latest play.</summary>
    public float LastVolume { get; private set; }

    /// <summary>How often <paramref name="clip"/> has been played.</summary>
    public int PlayCount(AudioClip clip) => _plays.GetValueOrDefault(clip);

    public void Play(AudioClip clip, float volume)
    {
        ref var count = ref CollectionsMarshal.GetValueRefOrAddDefault(_plays, clip, out _);
        count++;
        TotalPlays++;
        LastClip = clip;
        LastVolume = volume;
    }
}
