namespace Pathmarch.Engine;

/// <summary>
/// Where a world's sounds go: a sound device, or nowhere (<see cref="SilentAudioDriver"/>). The world calls it on
/// the main thread, at any point of a frame, only with a volume in (0, 1]. A call returns at once, allocates
/// nothing once a clip has been played before, and should not throw: a driver that cannot play stays silent.
/// </summary>
public interface IAudioDriver
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/> over whatever is already playing.</summary>
    void Play(AudioClip clip, float volume);
}
