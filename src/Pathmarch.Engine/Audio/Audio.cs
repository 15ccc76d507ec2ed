namespace Pathmarch.Engine;

/// <summary>The current world's sound output, as game code uses it: short effects, started and forgotten.</summary>
public static class Audio
{
    /// <summary>
    /// Starts <paramref name="clip"/> over whatever is already playing, at <paramref name="volume"/> clamped to at
    /// most 1 (0 or less plays nothing). Allocates nothing; a failing device never throws out of it.
    /// </summary>
    public static void Play(AudioClip clip, float volume = 1f) => World.Current.Audio.Play(clip, volume);

    /// <summary>The world's driver: a <see cref="SilentAudioDriver"/>, whose counts tests read, unless the world was given another.</summary>
    public static IAudioDriver Driver => World.Current.Audio.Driver;
}
