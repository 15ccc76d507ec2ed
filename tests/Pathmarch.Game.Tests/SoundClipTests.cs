/*
 * Checks the generated sound effects as data, without playing them: length, peak, loudness,
 * repeatability, and the mixes that SoundSynth.ToClip refuses. The clips are read from
 * GameSounds.Current once a GameHarness exists; it is not started, as no frame has to run.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

public sealed class SoundClipTests
{
    public static TheoryData<GameSound> Sounds => new(Enum.GetValues<GameSound>());

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_effect_is_short_audible_and_peaks_short_of_clipping(GameSound sound)
    {
        using var game = new GameHarness();
        var clip = GameSounds.Current[sound];

        Assert.InRange(clip.DurationSeconds, 0.03f, 0.99f);
        Assert.InRange(clip.Peak, 0.3f, 0.9f);
        // The peak alone could come from a single spike, so the mean energy over the whole clip is
        // checked too.
        var energy = 0.0;
        foreach (var sample in clip.Samples)
        {
            Assert.InRange(sample, -1f, 1f);
            energy += sample * sample;
        }

        var rms = Math.Sqrt(energy / clip.SampleCount);
        Assert.True(rms > 0.02, $"{clip.Name} is nearly silent: its RMS is {rms:0.0000}");

        // Every voice fades out, so the clip ends in silence rather than a click.
        Assert.InRange(clip.Samples[^1], -1e-3f, 1e-3f);
    }

    [Fact]
    public void The_effects_come_out_the_same_in_every_run_and_take_nothing_from_the_game_s_random_numbers()
    {
        float[][] first;
        float drawnAfter;
        using (var game = new GameHarness())
        {
            first = GameSounds.Current.All.Select(clip => clip.Samples.ToArray()).ToArray();
            // Drawn after the clips were read, while the second world draws before reading them.
            // Equal values show that making the clips used up no draws.
            drawnAfter = Rand.Value;
        }

        using var again = new GameHarness();
        var drawnFirst = Rand.Value;
        var second = GameSounds.Current.All.Select(clip => clip.Samples.ToArray()).ToArray();

        Assert.Equal(first, second);
        Assert.Equal(drawnFirst, drawnAfter);
        Assert.Equal(Enum.GetValues<GameSound>().Length, second.Length);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(float.NaN)]
    public void A_peak_that_is_not_short_of_clipping_is_refused_with_the_sound_s_name(float peak)
    {
        // A voice is mixed in so that the peak is what gets refused, not silence. NaN compares
        // false with both 0 and 1, so a check for values outside the range would let it through.
        var synth = new SoundSynth(0.1f).Sine(0f, 0.1f, 440f, 440f, 1f, 0.01f, 0.05f);

        Assert.Contains("'Loud' must peak above 0 and below 1", Assert.Throws<ArgumentOutOfRangeException>(() => synth.ToClip("Loud", peak)).Message);
    }

    [Fact]
    public void A_mix_that_no_voice_went_into_is_refused_rather_than_played_as_silence()
    {
        var refusal = Assert.Throws<InvalidOperationException>(() => new SoundSynth(0.1f).ToClip("Quiet", 0.5f));

        Assert.Contains("'Quiet' came out silent", refusal.Message);
    }
}
