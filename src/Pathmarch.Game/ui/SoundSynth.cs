using Pathmarch.Engine;

namespace Pathmarch.Game.UI;

/// <summary>
/// The game's small synthesiser: a mono buffer of a set length into which voices are mixed (sine and soft square
/// tones with an exponential pitch sweep, and noise through a one-pole low-pass), each shaped by a linear attack
/// and an exponential decay and faded out over its last few milliseconds so that none ends in a click; the mix is
/// then scaled to a peak and made into a clip. The noise comes from the synthesiser's own seeded generator, never
/// from the world's random numbers, so the same calls always make the same sound and making sounds changes
/// nothing in a game.
/// </summary>
public sealed class SoundSynth
{
    public const int SampleRate = 44_100;

    /// <summary>Seconds over which every voice fades to nothing at its end.</summary>
    private const float ReleaseSeconds = 0.004f;

    /// <summary>How hard the square's sine is driven: rounded enough not to alias, square enough to buzz.</summary>
    private const float SquareDrive = 4f;

    private static readonly float s_squareScale = 1f / MathF.Tanh(SquareDrive);

    private readonly float[] _mix;
    private uint _noise;

    /// <summary>A silent buffer of <paramref name="seconds"/>; <paramref name="seed"/> decides the noise.</summary>
    public SoundSynth(float seconds, uint seed = 0x2545F491)
    {
        if (!(seconds > 0f && seconds <= 10f))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A synthesised sound lasts more than 0 and at most 10 seconds.");
        }

        _mix = new float[(int)MathF.Ceiling(seconds * SampleRate)];
        _noise = seed == 0 ? 1u : seed;
    }

    private enum Shape
    {
        Sine,
        Square,
    }

    /// <summary>A sine from <paramref name="fromHz"/> to <paramref name="toHz"/> (swept exponentially) starting at <paramref name="start"/> seconds.</summary>
    public SoundSynth Sine(float start, float length, float fromHz, float toHz, float level, float attack, float decay)
        => Tone(Shape.Sine, start, length, fromHz, toHz, level, attack, decay);

    /// <summary>A soft square (a hard-driven sine), swept like <see cref="Sine"/>: brighter and buzzier.</summary>
    public SoundSynth Square(float start, float length, float fromHz, float toHz, float level, float attack, float decay)
        => Tone(Shape.Square, start, length, fromHz, toHz, level, attack, decay);

    /// <summary>
    /// White noise through a low-pass whose <paramref name="brightness"/> in (0, 1] is the filter's share of each new
    /// sample: 1 hisses, 0.05 rumbles. The filtered noise is scaled back to the loudness of white noise.
    /// </summary>
    public SoundSynth Noise(float start, float length, float level, float attack, float decay, float brightness)
    {
        if (!(brightness > 0f && brightness <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(brightness), brightness, "A noise's brightness is more than 0 and at most 1.");
        }

        var (first, count) = Span(start, length, attack, decay);
        var makeUp = MathF.Sqrt((2f - brightness) / brightness);
        var filtered = 0f;
        for (var i = 0; i < count; i++)
        {
            filtered += brightness * (NextNoise() - filtered);
            _mix[first + i] += level * makeUp * filtered * Envelope(i, count, attack, decay);
        }

        return this;
    }

    /// <summary>The mix scaled so that its largest magnitude is <paramref name="peak"/> (in (0, 1)), as a clip named <paramref name="name"/>.</summary>
    public AudioClip ToClip(string name, float peak)
    {
        if (!(peak > 0f && peak < 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(peak), peak, $"The sound '{name}' must peak above 0 and below 1, short of clipping.");
        }

        var loudest = 0f;
        for (var i = 0; i < _mix.Length; i++)
        {
            loudest = MathF.Max(loudest, MathF.Abs(_mix[i]));
        }

        if (!(loudest > 0f) || !float.IsFinite(loudest))
        {
            throw new InvalidOperationException($"The sound '{name}' came out silent or broken: no voice was mixed into it.");
        }

        var samples = new float[_mix.Length];
        var scale = peak / loudest;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = _mix[i] * scale;
        }

        return new AudioClip(name, samples, SampleRate);
    }

    private static float Envelope(int index, int count, float attack, float decay)
    {
        var t = (float)index / SampleRate;
        var shape = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
        var left = (float)(count - index) / SampleRate;
        return left < ReleaseSeconds ? shape * (left / ReleaseSeconds) : shape;
    }

    private SoundSynth Tone(Shape shape, float start, float length, float fromHz, float toHz, float level, float attack, float decay)
    {
        const float nyquist = SampleRate / 2f;
        if (!(fromHz > 0f && fromHz < nyquist && toHz > 0f && toHz < nyquist))
        {
            throw new ArgumentOutOfRangeException(nameof(fromHz), $"A tone sweeps between frequencies above 0 and below {nyquist} Hz; {fromHz} to {toHz} was asked.");
        }

        var (first, count) = Span(start, length, attack, decay);
        var ratio = toHz / fromHz;
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var hz = fromHz * MathF.Pow(ratio, (float)i / count);
            var wave = MathF.Sin((float)(phase * 2.0 * Math.PI));
            if (shape == Shape.Square)
            {
                wave = MathF.Tanh(SquareDrive * wave) * s_squareScale;
            }

            _mix[first + i] += level * wave * Envelope(i, count, attack, decay);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
        }

        return this;
    }

    /// <summary>The first sample and the sample count of a voice; a voice running past the buffer's end is cut there.</summary>
    private (int First, int Count) Span(float start, float length, float attack, float decay)
    {
        if (!(start >= 0f && length > 0f && attack >= 0f && decay > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(start), $"A voice starts at 0 seconds or later and has a positive length and decay; start {start}, length {length}, attack {attack} and decay {decay} were asked.");
        }

        var first = (int)(start * SampleRate);
        if (first >= _mix.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(start), start, $"A voice starting at {start} seconds begins after the sound's {(float)_mix.Length / SampleRate} seconds.");
        }

        return (first, Math.Min((int)(length * SampleRate), _mix.Length - first));
    }

    /// <summary>Xorshift32 scaled to [-1, 1).</summary>
    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / 2147483648f) - 1f;
    }
}
