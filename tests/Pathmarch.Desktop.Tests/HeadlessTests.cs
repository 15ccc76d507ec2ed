/*
 * Starts the game without a virtual display and judges it by exit code, standard error and log.
 * Two runs must step exactly the frames asked for and say so in the log; the third combines
 * options that exclude each other and must stop before it logs anything.
 */
namespace Pathmarch.Desktop.Tests;

/// <summary>The real game app stepping without a window, as soak runs and benchmarks use it.</summary>
public sealed class HeadlessTests
{
    [Fact]
    public void Headless_run_of_the_game_steps_its_frames_and_exits_cleanly_without_a_display()
    {
        using var run = new DesktopRun();

        // Without DISPLAY or WAYLAND_DISPLAY any attempt to open a window fails, so a clean exit shows none was opened.
        run.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--frames", "600", "--seed", "3"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        // Asserted first, with standard error in the message, so a crashed run shows its own error
        // and not just a missing log line.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Contains("Ran 600 frames headless.", run.LogText);
    }

    [Fact]
    public void Headless_autoplay_steps_its_frames_and_exits_cleanly()
    {
        using var run = new DesktopRun();
        run.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--fixed-step", "--autoplay", "--frames", "300", "--seed", "3"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Contains("Ran 300 frames headless.", run.LogText);
        // An error that is logged during play fails the test even when the program still exits
        // with 0.
        Assert.DoesNotContain("[error]", run.LogText);
    }

    [Fact]
    public void Autoplay_and_an_input_script_together_are_refused_before_anything_runs()
    {
        using var run = new DesktopRun();
        var script = Path.Combine(run.DataFolder, "x.json");
        // The script exists and holds an empty event list, so the refusal has to come from the
        // pair of options and not from a missing file.
        File.WriteAllText(script, "{\"events\":[]}");
        run.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--autoplay", "--input", script, "--frames", "10"]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--autoplay and --input", run.StandardError);
        // Stack trace lines in .NET begin this way, so the refusal must be a plain message and not
        // an unhandled exception.
        Assert.DoesNotContain("   at ", run.StandardError);
        Assert.Equal("", run.LogText);
    }
}
