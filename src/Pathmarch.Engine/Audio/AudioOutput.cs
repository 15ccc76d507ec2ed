namespace Pathmarch.Engine;

/// <summary>
/// The world's sound output: it checks what the game asks to play and hands it to the driver given in
/// <see cref="WorldOptions.AudioDriver"/>. Sound is feedback, never a reason to stop a frame: a driver that throws
/// is logged once, as a warning, and asked again at the next play.
/// </summary>
public sealed class AudioOutput
{
    private readonly LogBook _log;
    private bool _failureLogged;

    internal AudioOutput(IAudioDriver driver, LogBook log)
    {
        Driver = driver;
        _log = log;
    }

    /// <summary>Where the sounds go: a <see cref="SilentAudioDriver"/> unless the world was given another.</summary>
    public IAudioDriver Driver { get; }

    /// <summary>
    /// Starts <paramref name="clip"/> at <paramref name="volume"/>: above 1 plays at 1, and 0, below or not a number
    /// plays nothing. One driver call; nothing is allocated here.
    /// </summary>
    public void Play(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(volume > 0f))
        {
            return;
        }

        try
        {
            Driver.Play(clip, MathF.Min(volume, 1f));
        }
        catch (Exception exception)
        {
            // Whatever went wrong in the device, the game goes on without that sound.
            if (!_failureLogged)
            {
                _failureLogged = true;
                _log.Warning($"The sound '{clip.Name}' could not be played ({exception.GetType().Name}: {exception.Message}); the game goes on, and later failures are not logged.");
            }
        }
    }
}
