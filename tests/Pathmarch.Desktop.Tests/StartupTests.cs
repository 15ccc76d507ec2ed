/*
 * Starts the game as a process under conditions that go wrong and checks its exit code, its
 * messages and what it leaves in the data folder. Each test sets up the trouble first, such as a
 * held lock, a folder in a file's place or a bad script, then reads the outcome from DesktopRun.
 * The expected codes are 1 for a failed start or screenshot, 2 for a refused input script, 3 for
 * unsaved progress and 0 where the game can play on.
 */
namespace Pathmarch.Desktop.Tests;

/// <summary>The game app's start and end as a process: what it needs before it touches anything, and an exit code that tells the truth.</summary>
public sealed class StartupTests
{
    /// <summary>
    /// Keeps the display of the machine's own session out of the headless runs, which must work
    /// without one.
    /// </summary>
    private static readonly Dictionary<string, string?> s_noDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// The second row names an X display with no server expected behind it, so seeing that DISPLAY
    /// is set is not enough. In the first row only a Wayland display is named, which does not count
    /// as reachable.
    /// </summary>
    [Theory]
    [InlineData(null, "wayland-0")]
    [InlineData(":59999", null)]
    public void Without_a_display_to_reach_the_game_says_how_to_run_and_exits_with_1_touching_nothing(string? display, string? wayland)
    {
        using var run = new DesktopRun();
        run.Start(DesktopRun.Game, virtualDisplay: false, ["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Contains("--headless", run.StandardError);
        Assert.Contains("xvfb-run -a", run.StandardError);
        // The window library's own error text must not show through.
        Assert.DoesNotContain("GLFW", run.StandardError);
        // Even the lock file is absent, so the display check has to come before the data folder is
        // locked.
        Assert.Empty(Directory.GetFileSystemEntries(run.DataFolder));
    }

    [Fact]
    public void A_second_copy_on_a_folder_in_use_names_the_process_holding_it_and_exits_touching_nothing()
    {
        using var run = new DesktopRun();
        // The test process itself holds the lock, hence its own process id in the expected
        // message. The block keeps the lock until the game has ended.
        using (var held = DataFolderLock.TryTake(run.DataFolder, out _))
        {
            Assert.NotNull(held);
            run.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--frames", "10"], s_noDisplay);
        }

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Contains($"is in use by another copy of Pathmarch (process {Environment.ProcessId})", run.StandardError);
        // The lock file stays after its holder lets go, so it is the one entry expected; any other
        // would come from the refused copy.
        Assert.Equal([Path.Combine(run.DataFolder, DataFolderLock.FileName)], Directory.GetFileSystemEntries(run.DataFolder));
    }

    [Fact]
    public void A_lock_left_by_a_copy_that_died_does_not_block_and_a_finished_run_lets_the_folder_go()
    {
        using var run = new DesktopRun();
        // The file names a process but nobody holds it, so the game must go by the lock itself and
        // not by the file's presence or content.
        File.WriteAllText(Path.Combine(run.DataFolder, DataFolderLock.FileName), "999999999");
        run.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--frames", "10"], s_noDisplay);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        // Succeeds only if the finished run has released the folder.
        using var after = DataFolderLock.TryTake(run.DataFolder, out _);
        Assert.NotNull(after);
    }

    [Fact]
    public void A_folder_whose_lock_file_cannot_be_opened_is_played_in_unlocked_with_a_warning()
    {
        using var run = new DesktopRun();

        // A folder in the lock file's place cannot be opened, even by root, as a read-only data folder cannot.
        Directory.CreateDirectory(Path.Combine(run.DataFolder, DataFolderLock.FileName));
        run.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--frames", "10"], s_noDisplay);

        // A lock that cannot be opened differs from one in use: here the game warns and plays on,
        // there it exits with 1.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Contains($"[warning] The data folder '{run.DataFolder}' could not be locked", run.LogText);
        Assert.Contains("Ran 10 frames headless.", run.LogText);
    }

    [Fact]
    public void Progress_that_could_not_be_saved_by_the_end_is_said_and_exits_with_3()
    {
        using var run = new DesktopRun();

        // A folder where the preferences' temporary file goes makes every save fail, as a full disk does.
        Directory.CreateDirectory(Path.Combine(run.DataFolder, "prefs.json.tmp"));
        run.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--frames", "60"], s_noDisplay);

        // A code of its own lets a caller tell lost progress from a run that never started.
        Assert.True(run.ExitCode == 3, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Contains($"Progress could not be saved to {Path.Combine(run.DataFolder, "prefs.json")}", run.StandardError);
        Assert.DoesNotContain("   at ", run.StandardError);
    }

    [Fact]
    public void An_input_script_with_a_pointer_far_off_the_screen_is_refused_naming_the_event()
    {
        using var run = new DesktopRun();
        // Kept outside the data folder, which must be empty at the end.
        var script = Path.Combine(Path.GetTempPath(), $"pathmarch-far-{Guid.NewGuid():N}.json");
        // 3e38 still fits in a float, whose largest value is about 3.4e38, so the refusal has to
        // come from a range check and not from overflow.
        File.WriteAllText(script, "{\"events\":[{\"frame\":3,\"type\":\"press\",\"x\":3e38,\"y\":10}]}");
        try
        {
            run.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--input", script, "--frames", "10"], s_noDisplay);
        }
        finally
        {
            File.Delete(script);
        }

        Assert.Equal(2, run.ExitCode);
        // The 0 is the event's index in the array, not its frame, which is 3.
        Assert.Contains($"{script}: events[0].x: ", run.StandardError);
        Assert.Empty(Directory.GetFileSystemEntries(run.DataFolder));
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_at_the_end_fails_the_run_with_one_line()
    {
        Skip.IfNot(DesktopRun.VirtualDisplayAvailable, "xvfb-run is not installed, so no window can be opened here (apt-get install xvfb xauth).");
        using var run = new DesktopRun();

        // The folder exists, so the start-up check passes, but no file can be made in it, even by root.
        run.Start(DesktopRun.Game, virtualDisplay: true, ["--frames", "2", "--fixed-step", "--dev", "--screenshot", "/proc/pathmarch.png"]);

        // The frames themselves ran, yet the missing screenshot must still make the run fail.
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.StandardError}");
        // Written as Assert.True so that a failure prints both standard error and the whole log.
        Assert.True(run.LogText.Contains("[error] The screenshot could not be written to /proc/pathmarch.png.", StringComparison.Ordinal), $"{run.StandardError}\n{run.LogText}");
        Assert.DoesNotContain("   at ", run.StandardError);
    }
}
