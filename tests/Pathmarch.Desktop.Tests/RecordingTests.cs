/*
 * Runs the game as a separate process with --record and compares the recordings and logs it leaves
 * behind. In the round trip, the first run plays the combat script and the second plays the first
 * one's recording; with the same seed and fixed step, both must give equal events and equal game
 * lines. The window test does a shorter version on a virtual display, and the last theory checks
 * that unusable paths are refused.
 */
using Pathmarch.Game.Core;

namespace Pathmarch.Desktop.Tests;

/// <summary>The game app's <c>--record</c>: what it writes replays the same run, and a bad path fails before play.</summary>
public sealed class RecordingTests
{
    /// <summary>
    /// Text, because it goes on the command line. It must be long enough for the march to reach its
    /// "Stopping for" line, and equal in both runs so that their logs can match.
    /// </summary>
    private const string Frames = "440";

    [Fact]
    public void A_recorded_scripted_run_replays_into_the_same_events_and_the_same_game()
    {
        var script = CombatScript.Json();
        // Each run has its own data folder, so nothing saved by the first can affect the second.
        using var first = new DesktopRun();
        using var second = new DesktopRun();
        var scriptPath = Path.Combine(first.DataFolder, "combat.json");
        var recording = Path.Combine(first.DataFolder, "recorded.json");
        var replayed = Path.Combine(second.DataFolder, "replayed.json");
        File.WriteAllText(scriptPath, script);

        first.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--fixed-step", "--seed", "7", "--input", scriptPath, "--record", recording, "--frames", Frames]);
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}\n{first.StandardError}");
        // Seed, step and frame count repeat the first run, leaving the recording as the input
        // under test.
        second.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--fixed-step", "--seed", "7", "--input", recording, "--record", replayed, "--frames", Frames]);
        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}\n{second.StandardError}");

        var recorded = InputScript.Load(recording).Events;
        // An event lost or recorded twice changes this count; a value that drifts when recorded
        // again shows in the next comparison.
        Assert.Equal(InputScript.Parse(script, "script").Events.Count, recorded.Count);
        Assert.Equal(recorded, InputScript.Load(replayed).Events);

        var firstGame = GameLines(first);
        // The path was drawn and, after the play button, the battalion marched into the level's melee class.
        Assert.Contains("[info] " + DrawPhase.StartedMessage, firstGame);
        Assert.Contains("[info] Starting to draw", firstGame);
        Assert.Contains(firstGame, line => line.StartsWith("[info] Stopping for ", StringComparison.Ordinal));
        // Two logs without any play in them would also be equal, which is why the lines above are
        // required first.
        Assert.Equal(firstGame, GameLines(second));
    }

    [SkippableFact]
    public void In_the_window_autoplay_plays_and_a_scripted_run_records_its_script()
    {
        Skip.IfNot(DesktopRun.VirtualDisplayAvailable, "xvfb-run is not installed, so no window can be opened here (apt-get install xvfb xauth).");
        var script = CombatScript.Json();
        using var autoplay = new DesktopRun();
        var autoplayed = Path.Combine(autoplay.DataFolder, "autoplayed.json");
        autoplay.Start(DesktopRun.Game, virtualDisplay: true, ["--autoplay", "--fixed-step", "--seed", "7", "--record", autoplayed, "--frames", "60"]);
        Assert.True(autoplay.ExitCode == 0, $"exit code {autoplay.ExitCode}\n{autoplay.StandardError}");
        Assert.DoesNotContain("[error]", autoplay.LogText);
        // Called only for its failure: a recording that cannot be parsed throws here. What
        // autoplay did is not compared with anything.
        _ = InputScript.Load(autoplayed);

        using var scripted = new DesktopRun();
        var scriptPath = Path.Combine(scripted.DataFolder, "combat.json");
        var recording = Path.Combine(scripted.DataFolder, "recorded.json");
        File.WriteAllText(scriptPath, script);
        // The 200 frames must reach past the script's last event, or the recording would hold
        // fewer events than the script.
        scripted.Start(DesktopRun.Game, virtualDisplay: true, ["--fixed-step", "--seed", "7", "--input", scriptPath, "--record", recording, "--frames", "200"]);
        Assert.True(scripted.ExitCode == 0, $"exit code {scripted.ExitCode}\n{scripted.StandardError}");
        Assert.Equal(InputScript.Parse(script, "script").Events.Count, InputScript.Load(recording).Events.Count);
    }

    /// <summary>
    /// Three ways to fail: the folder does not exist, the parent is a file, and the path is itself
    /// a folder.
    /// </summary>
    [Theory]
    [InlineData("missing-folder/recorded.json")]
    [InlineData("a-file/recorded.json")]
    [InlineData(".")]
    public void A_record_path_that_cannot_be_written_is_refused_before_the_game_starts(string relativePath)
    {
        using var run = new DesktopRun();
        // Puts a file where the second row's path needs a folder.
        File.WriteAllText(Path.Combine(run.DataFolder, "a-file"), "");
        var path = Path.Combine(run.DataFolder, relativePath);
        run.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--record", path, "--frames", "10"]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--record cannot be used:", run.StandardError);
        // The message gives the resolved path, so the expected one is resolved in the same way;
        // this matters for the "." row.
        Assert.Contains(Path.GetFullPath(path), run.StandardError);
        Assert.DoesNotContain("   at ", run.StandardError);
        Assert.DoesNotContain("Ran 10 frames", run.LogText);
    }

    /// <summary>The log without the lines that name the run's own folder (where data and recordings live).</summary>
    private static List<string> GameLines(DesktopRun run)
    {
        var lines = new List<string>();
        foreach (var line in run.LogText.Split('\n'))
        {
            // Folders differ between runs, so a line naming one would make two equal games compare
            // as different.
            if (!line.Contains(run.DataFolder, StringComparison.Ordinal))
            {
                lines.Add(line);
            }
        }

        return lines;
    }
}
