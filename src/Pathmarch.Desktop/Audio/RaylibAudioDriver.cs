using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// Plays the world's clips on the sound device through raylib. <see cref="Open"/> starts the device; where there is
/// none (no sound card, a server, a build machine) it logs <see cref="NoDeviceMessage"/> once and every play does
/// nothing. A clip is uploaded on its first play and given <see cref="VoicesPerClip"/> voices (the sound and aliases
/// of it), so that it can overlap itself; with every voice busy, the one started longest ago starts again.
/// <see cref="Dispose"/> unloads everything and closes the device. Main thread only.
/// </summary>
public sealed class RaylibAudioDriver : IAudioDriver, IDisposable
{
    public const string NoDeviceMessage = "No audio device was found; the game runs silent.";

    public const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Voices?> _clips = new();
    private LogBook? _log;
    private bool _disposed;

    /// <summary>True once <see cref="Open"/> found a device, until <see cref="Dispose"/>.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Clips uploaded to the device so far.</summary>
    public int LoadedClips { get; private set; }

    /// <summary>Voices started on the device so far.</summary>
    public int VoicesStarted { get; private set; }

    /// <summary>Starts the sound device, reporting to <paramref name="log"/> when there is none; later calls do nothing.</summary>
    public void Open(LogBook log)
    {
        ArgumentNullException.ThrowIfNull(log);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_log is not null)
        {
            return;
        }

        _log = log;
        try
        {
            // raylib's own trace would add a warning of its own to the line below.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            AlsaQuiet.During(Raylib.InitAudioDevice);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            IsReady = Raylib.IsAudioDeviceReady();
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            IsReady = false;
        }

        if (!IsReady)
        {
            log.Info(NoDeviceMessage);
        }
    }

    public void Play(AudioClip clip, float volume)
    {
        if (!IsReady)
        {
            return;
        }

        if (!_clips.TryGetValue(clip, out var voices))
        {
            voices = Upload(clip);
            _clips.Add(clip, voices);
        }

        if (voices is null)
        {
            return;
        }

        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        VoicesStarted++;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var voices in _clips.Values)
        {
            voices?.Unload();
        }

        _clips.Clear();
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
            IsReady = false;
        }
    }

    private unsafe Voices? Upload(AudioClip clip)
    {
        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };

            // raylib converts the samples into a buffer of its own, so they need to stay put only for this call.
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (!Raylib.IsSoundValid(sound))
        {
            _log?.Warning($"The sound '{clip.Name}' could not be loaded onto the audio device; it stays silent.");
            return null;
        }

        LoadedClips++;
        return new Voices(sound);
    }

    /// <summary>A clip's sound and its aliases, started in turn.</summary>
    private sealed class Voices
    {
        private readonly Sound[] _sounds;
        private readonly int _count;
        private int _next;

        public Voices(Sound sound)
        {
            _sounds = new Sound[VoicesPerClip];
            _sounds[0] = sound;
            _count = 1;
            for (var i = 1; i < VoicesPerClip; i++)
            {
                var alias = Raylib.LoadSoundAlias(sound);
                if (!Raylib.IsSoundValid(alias))
                {
                    break;
                }

                _sounds[_count++] = alias;
            }
        }

        /// <summary>The first idle voice from the one after the latest start on; the one started longest ago when all play.</summary>
        public Sound Next()
        {
            var chosen = _next;
            for (var i = 0; i < _count; i++)
            {
                var candidate = (_next + i) % _count;
                if (!Raylib.IsSoundPlaying(_sounds[candidate]))
                {
                    chosen = candidate;
                    break;
                }
            }

            _next = (chosen + 1) % _count;
            return _sounds[chosen];
        }

        public void Unload()
        {
            for (var i = _count - 1; i > 0; i--)
            {
                Raylib.UnloadSoundAlias(_sounds[i]);
            }

            Raylib.UnloadSound(_sounds[0]);
        }
    }
}
