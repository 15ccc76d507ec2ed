/*
 * Covers the path of a sound from AudioClip through the Audio facade to the world's driver.
 * Without a driver of its own, a TestWorld gets a SilentAudioDriver, which records plays and so
 * lets the tests see what reached it; FailingDriver stands in for a broken device. The clip tests
 * need no world, because a clip checks and copies its samples when it is constructed.
 */
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// Valid samples within -1 to 1, so a refused clip that uses them is refused for its name or
    /// rate.
    /// </summary>
    private static readonly float[] s_blip = [0f, 0.5f, -0.25f, 0.1f];

    /// <summary>
    /// Each row breaks one rule and keeps the rest valid. The last value is a fragment of the
    /// expected message, which for bad samples includes the index: 1.5 stands at 1, NaN at 2.
    /// </summary>
    public static TheoryData<string, float[], int, string> RefusedClips => new()
    {
        { "empty", [], 44_100, "has no samples" },
        { "slow", s_blip, 4_000, "must be between 8000 and 192000" },
        { "fast", s_blip, 400_000, "must be between 8000 and 192000" },
        { "loud", [0f, 1.5f], 44_100, "the sample 1.5 at 1" },
        { "broken", [0f, 0f, float.NaN], 44_100, "the sample NaN at 2" },
        { " ", s_blip, 44_100, "needs a name" },
    };

    [Fact]
    public void A_world_given_no_driver_counts_each_clip_played_through_the_facade()
    {
        using var t = new TestWorld();
        var hit = new AudioClip("hit", s_blip, 22_050);
        var coin = new AudioClip("coin", s_blip, 22_050);

        Audio.Play(hit);
        Audio.Play(hit, 0.4f);
        Audio.Play(coin);

        var silent = Assert.IsType<SilentAudioDriver>(Audio.Driver);
        Assert.Equal((2, 1, 3), (silent.PlayCount(hit), silent.PlayCount(coin), silent.TotalPlays));
        Assert.Same(coin, silent.LastClip);
    }

    /// <summary>
    /// A null in the second column means that the driver is not called at all. Volumes above 1 are
    /// cut to 1, while zero, negative and NaN volumes play nothing.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(0f, null)]
    [InlineData(-1f, null)]
    [InlineData(float.NaN, null)]
    public void The_volume_reaches_the_driver_at_most_1_and_none_plays_nothing(float asked, float? heard)
    {
        using var t = new TestWorld();
        var clip = new AudioClip("hit", s_blip, 22_050);

        Audio.Play(clip, asked);

        var silent = (SilentAudioDriver)Audio.Driver;
        Assert.Equal(heard is null ? 0 : 1, silent.PlayCount(clip));
        if (heard is { } volume)
        {
            Assert.Equal(volume, silent.LastVolume);
        }
    }

    [Fact]
    public void A_driver_that_throws_is_logged_once_and_never_stops_the_caller()
    {
        var driver = new FailingDriver();
        using var t = new TestWorld(audioDriver: driver);
        var clip = new AudioClip("hit", s_blip, 22_050);

        for (var i = 0; i < 3; i++)
        {
            Audio.Play(clip);
        }

        // The driver is still tried on every play after a failure; only the warning is limited to
        // one.
        Assert.Equal(3, driver.Calls);
        var warning = Assert.Single(t.Log.Entries, entry => entry.Level == LogLevel.Warning);
        Assert.Contains("The sound 'hit' could not be played (IOException: the device went away)", warning.Message);
    }

    [Fact]
    public void Playing_a_clip_again_allocates_nothing()
    {
        using var t = new TestWorld();
        var clip = new AudioClip("hit", s_blip, 22_050);
        // Played once before measuring, so that one-time allocations for a new clip are not
        // counted.
        Audio.Play(clip);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Audio.Play(clip, 0.5f);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void A_clip_keeps_its_own_copy_of_the_samples_it_was_made_from()
    {
        var samples = new float[] { 0.25f, -0.75f, 0.5f };
        var clip = new AudioClip("blip", samples, 8_000);
        // Changing the source array afterwards must not reach the clip.
        samples[1] = 0f;

        Assert.Equal(new[] { 0.25f, -0.75f, 0.5f }, clip.Samples.ToArray());
        // The peak is the largest magnitude, so -0.75 gives 0.75.
        Assert.Equal(0.75f, clip.Peak);
        Assert.Equal(3f / 8_000, clip.DurationSeconds, 6);
    }

    [Fact]
    public void Sixteen_bit_samples_read_as_their_fraction_of_full_scale()
    {
        // Samples are divided by 32768: the minimum becomes exactly -1, 16384 becomes 0.5, and the
        // maximum stays just below 1.
        var clip = new AudioClip("pcm", new short[] { short.MinValue, 16_384, 0, short.MaxValue }, 44_100);

        Assert.Equal(new[] { -1f, 0.5f, 0f, 32_767f / 32_768f }, clip.Samples.ToArray());
        Assert.Equal(1f, clip.Peak);
    }

    [Theory]
    [MemberData(nameof(RefusedClips))]
    public void A_clip_that_cannot_be_played_is_refused_with_its_name_and_the_reason(string name, float[] samples, int sampleRate, string reason)
    {
        var refusal = Assert.ThrowsAny<ArgumentException>(() => new AudioClip(name, samples, sampleRate));

        Assert.Contains(reason, refusal.Message);
        // A blank name cannot identify the clip, so only the reason is expected then.
        if (!string.IsNullOrWhiteSpace(name))
        {
            Assert.Contains($"'{name}'", refusal.Message);
        }
    }

    private sealed class FailingDriver : IAudioDriver
    {
        public int Calls { get; private set; }

        public void Play(AudioClip clip, float volume)
        {
            // Counted before throwing, so that failed plays show up in Calls.
            Calls++;
            throw new IOException("the device went away");
        }
    }
}
