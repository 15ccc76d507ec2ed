/*
 * Checks the sound driver from two sides: in process, by opening it on a world's log and playing a
 * clip, and from outside, by running the game as a child process and reading its log and standard
 * error. The first two tests only mean something without sound hardware, so they skip where a
 * device opens; the headless test needs no such condition. Worlds made here write to a fresh
 * temporary folder, deleted once the world is disposed.
 */
using Pathmarch.Engine;

namespace Pathmarch.Desktop.Tests;

/// <summary>The desktop's sound driver on a machine without a sound device, as build machines and servers are.</summary>
public sealed class AudioDeviceTests
{
    private static readonly float[] s_blip = [0f, 0.5f, -0.5f, 0.25f];

    [SkippableFact]
    public void Without_a_device_the_driver_says_so_once_and_every_play_does_nothing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pathmarch-desktop-tests", Guid.NewGuid().ToString("N"));
        var driver = new RaylibAudioDriver();
        try
        {
            // The world's block closes before the finally below deletes its folder. No line here
            // creates that folder, so the delete relies on the world having made it.
            using (var world = new World(new WorldOptions { DataFolder = folder, EchoLogToStandardError = false, AudioDriver = driver }))
            {
                driver.Open(world.Log);
                Skip.If(driver.IsReady, "This machine has a sound device.");
                // Opened a second time on purpose: the count of one below holds only if a repeated
                // open adds no second message.
                driver.Open(world.Log);
                var clip = new AudioClip("blip", s_blip, 22_050);
                for (var i = 0; i < 10; i++)
                {
                    Audio.Play(clip);
                }

                Assert.Equal((0, 0), (driver.LoadedClips, driver.VoicesStarted));
                Assert.Equal(1, world.Log.Count(RaylibAudioDriver.NoDeviceMessage));
                Assert.Single(world.Log.Entries);
            }

            // Repeated disposal must be harmless, since the finally disposes yet again, also when
            // a skip or failed assert leaves early.
            driver.Dispose();
            driver.Dispose();
            Assert.False(driver.IsReady);
        }
        finally
        {
            driver.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void The_game_in_a_window_without_a_device_reports_it_in_one_line_and_plays_its_level_on()
    {
        Skip.IfNot(DesktopRun.VirtualDisplayAvailable, "xvfb-run is not installed, so no window can be opened here (apt-get install xvfb xauth).");
        Skip.If(MachineHasSoundDevice(), "This machine has a sound device.");

        using var run = new DesktopRun();
        run.Start(DesktopRun.Game, virtualDisplay: true, ["--frames", "240", "--fixed-step", "--seed", "3", "--autoplay"]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Single(run.LogText.Split('\n'), line => line.Contains(RaylibAudioDriver.NoDeviceMessage, StringComparison.Ordinal));
        Assert.DoesNotContain("[error]", run.LogText);
        Assert.DoesNotContain("ALSA lib", run.StandardError);
        Assert.DoesNotContain("AUDIO:", run.StandardError);
    }

    [Fact]
    public void A_headless_run_is_silent_and_never_looks_for_a_device()
    {
        using var run = new DesktopRun();
        run.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--frames", "60", "--seed", "3"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.DoesNotContain(RaylibAudioDriver.NoDeviceMessage, run.LogText);
        Assert.DoesNotContain("ALSA lib", run.StandardError);
    }

    /// <summary>
    /// Opens a throwaway driver in this process to predict what the child process will find. The
    /// answer is read before the usings dispose the world and then the probe, and both are gone
    /// before the folder is deleted.
    /// </summary>
    private static bool MachineHasSoundDevice()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pathmarch-desktop-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var probe = new RaylibAudioDriver();
            using var world = new World(new WorldOptions { DataFolder = folder, EchoLogToStandardError = false });
            probe.Open(world.Log);
            return probe.IsReady;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
