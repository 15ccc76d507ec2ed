namespace Pathmarch.Engine;

/// <summary>
/// A short sound held in memory: mono samples in [-1, 1] at a sample rate, with a name for the log. It is made
/// once, usually by content code at start-up, and never changes, so a driver may upload it on its first play and
/// keep that copy for as long as the clip lives. Its identity is the object reference.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 8_000;
    public const int MaxSampleRate = 192_000;

    private readonly float[] _samples;

    /// <summary>A clip of float samples, copied; each must be finite and within [-1, 1].</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        Name = CheckName(name);
        SampleRate = CheckRate(name, sampleRate);
        CheckLength(name, samples.Length);
        _samples = samples.ToArray();
        for (var i = 0; i < _samples.Length; i++)
        {
            var sample = _samples[i];
            if (!float.IsFinite(sample) || sample < -1f || sample > 1f)
            {
                throw new ArgumentException($"The audio clip '{name}' has the sample {sample} at {i}: samples must be finite and within [-1, 1].", nameof(samples));
            }

            Peak = MathF.Max(Peak, MathF.Abs(sample));
        }
    }

    /// <summary>A clip of signed 16-bit samples, read as their fraction of full scale (-32768 is -1).</summary>
    public AudioClip(string name, ReadOnlySpan<short> samples, int sampleRate)
    {
        Name = CheckName(name);
        SampleRate = CheckRate(name, sampleRate);
        CheckLength(name, samples.Length);
        _samples = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            _samples[i] = samples[i] / 32768f;
            Peak = MathF.Max(Peak, MathF.Abs(_samples[i]));
        }
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The samples, one per frame (the clip is mono).</summary>
    public ReadOnlySpan<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    public float DurationSeconds => (float)_samples.Length / SampleRate;

    /// <summary>The largest magnitude among the samples: 0 for a silent clip, at most 1.</summary>
    public float Peak { get; }

    public override string ToString() => Name;

    private static string CheckName(string name)
        => string.IsNullOrWhiteSpace(name) ? throw new ArgumentException("An audio clip needs a name, for the log to tell it by.", nameof(name)) : name;

    private static int CheckRate(string name, int sampleRate)
        => sampleRate is < MinSampleRate or > MaxSampleRate
            ? throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"The audio clip '{name}' has a sample rate of {sampleRate}; it must be between {MinSampleRate} and {MaxSampleRate}.")
            : sampleRate;

    private static void CheckLength(string name, int length)
    {
        if (length == 0)
        {
            throw new ArgumentException($"The audio clip '{name}' has no samples.", "samples");
        }
    }
}
