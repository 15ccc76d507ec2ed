using System.Text.Json;

namespace Pathmarch.Desktop.Tests;

/// <summary>The game's autoplayer from the command line: it plays level after level, and what it did replays the same.</summary>
public sealed class AutoplayReplayTests
{
    /// <summary>Long enough for the autoplayer to win the first two levels and be well into the third.</summary>
    private const string Frames = "4200";

    [Fact]
    public void A_recorded_autoplayed_run_replays_to_the_same_outcome_units_and_stored_progress()
    {
        using var played = new DesktopRun();
        var recording = Path.Combine(played.DataFolder, "autoplay.json");
        played.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--fixed-step", "--seed", "11", "--autoplay", "--record", recording, "--frames", Frames]);
        Assert.True(played.ExitCode == 0, $"exit code {played.ExitCode}\n{played.StandardError}");

        using var replayed = new DesktopRun();
        replayed.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--fixed-step", "--seed", "11", "--input", recording, "--frames", Frames]);
        Assert.True(replayed.ExitCode == 0, $"exit code {replayed.ExitCode}\n{replayed.StandardError}");

        var outcome = GameLines(played.LogText);
        Assert.True(outcome.Count(line => line == "[info] You Won!") >= 2, "the autoplayer won the first levels:\n" + string.Join("\n", outcome.TakeLast(20)));
        Assert.DoesNotContain(outcome, line => line.StartsWith("[warning]", StringComparison.Ordinal) || line.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Equal(outcome, GameLines(replayed.LogText));
        Assert.Equal(Progress(played.DataFolder), Progress(replayed.DataFolder));
    }

    /// <summary>The log's lines about the game itself: every strike, kill, phase and result, without the run's own start and end lines.</summary>
    private static List<string> GameLines(string log)
        => log.Split('\n')
            .Where(line => line.Length > 0 && !line.Contains("data in ", StringComparison.Ordinal) && !line.Contains("headless", StringComparison.Ordinal) && !line.Contains("record", StringComparison.OrdinalIgnoreCase))
            .ToList();

    private static string Progress(string dataFolder)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataFolder, "prefs.json")));
        return prefs.RootElement.GetProperty("ints").GetRawText();
    }
}
