/*
 * Plays levels in a test harness and checks the analytics events that the game leaves in its data
 * folder, one JSON object to a line. A test prepares preferences or blocks the events file before
 * the start, drives the game manager through starts, ends, restarts and level changes, then reads
 * the events back through the harness. A step follows each level change or restart, and the
 * manager is looked up again after it. The failure cases use real files: a folder under the file's
 * name, or a line cut in the middle.
 */
using System.Globalization;
using System.Text.Json;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

public sealed class PublisherTests
{
    /// <summary>
    /// Turns an event into one comparable line. Only an event that has "win" gets the result and
    /// score added, so a finish reads "level_finished 1 True 57" and a start just "level_started
    /// 1".
    /// </summary>
    private static string Describe(JsonElement e)
    {
        var text = $"{e.GetProperty("event").GetString()} {e.GetProperty("level").GetString()}";
        return e.TryGetProperty("win", out var win) ? $"{text} {win.GetBoolean()} {e.GetProperty("score").GetDouble()}" : text;
    }

    [Fact]
    public void Each_attempt_reports_one_start_and_at_most_one_end_with_the_shown_level_and_the_coins()
    {
        using var game = new GameHarness().Start(autoStart: false);
        var manager = game.Find<GameManager>();
        manager.GameStart();
        game.Find<CurrencyManager>().AddCoins(7);
        manager.GameEnd(true);
        // This second end of the same attempt must add no event: the expected list has a single
        // finish for level 1, with the win that came first.
        manager.GameEnd(false);

        manager.GoToNextLevel(false);
        game.Step();
        game.Find<GameManager>().GameStart();
        game.Find<GameManager>().GameEnd(false);

        // The restart stays on level 2, so the last expected event is a second "level_started 2"
        // with no finish after it.
        game.Find<GameManager>().RestartGame();
        game.Step();
        game.Find<GameManager>().GameStart();

        // The score is the coin balance: 50 at the start, as the next test shows, plus the 7 added
        // gives 57. It carries over to level 2, where no coins are added.
        var events = game.AnalyticsEvents();
        Assert.Equal(
            ["level_started 1", "level_finished 1 True 57", "level_started 2", "level_finished 2 False 57", "level_started 2"],
            events.Select(Describe));
        foreach (var e in events)
        {
            // RoundtripKind keeps the kind that the text states. Without it, a time ending in Z
            // would be converted to local time and the check below would fail.
            var time = DateTime.Parse(e.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, time.Kind);
        }
    }

    /// <summary>
    /// 1234 would show up a thousands separator, which 10 cannot.
    /// </summary>
    [Theory]
    [InlineData(10, "10")]
    [InlineData(1234, "1234")]
    public void The_level_number_is_reported_as_decimal_text(int shownLevel, string text)
    {
        using var game = new GameHarness();
        game.Prefs.SetInt("Current Fake Level", shownLevel);
        game.Start(autoStart: false);

        game.Find<GameManager>().GameStart();
        game.Find<GameManager>().GameEnd(false);

        var events = game.AnalyticsEvents();
        Assert.Equal(2, events.Count);
        Assert.All(events, e => Assert.Equal(text, e.GetProperty("level").GetString()));
        // Comparing the raw text also pins the field order, the quoted level and the unquoted
        // score. The time differs with each run, so it is taken out first.
        Assert.Equal($$"""{"event":"level_finished","level":"{{text}}","win":false,"score":50}""", Without(events[1], "time"));
    }

    [Fact]
    public void An_events_file_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        using var game = new GameHarness();
        // A folder under the file's name makes each write fail, from the first event on.
        Directory.CreateDirectory(Path.Combine(game.DataFolder, AnalyticsFileSdk.FileName));
        game.Start(autoStart: false);

        game.Find<GameManager>().GameStart();
        game.Find<GameManager>().GameEnd(true);
        game.Find<GameManager>().GoToNextLevel(false);
        game.Step();
        game.Find<GameManager>().GameStart();

        Assert.Equal(2, game.Logged("Game Started!"));
        Assert.Equal(2, game.Find<GameManager>().GetCurrentFakeLevel());
        // Three events fail here (start, finish, start), yet the error is logged once.
        Assert.Equal(1, game.Log.Count("Analytics events could not be written", Engine.LogLevel.Error));
    }

    /// <summary>
    /// The torn line is either in the file before the game starts or added after this run has
    /// written its first event, so the repair may not depend on which run left it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_event_cut_short_by_a_full_disk_keeps_its_line_and_the_next_event_starts_on_a_line_of_its_own(bool cutInAnEarlierRun)
    {
        const string whole = """{"event":"level_started","level":"1","time":"2026-12-23T20:00:00Z"}""";
        const string torn = """{"event":"level_finished","level":"1","win":true,""";
        using var game = new GameHarness();
        var path = Path.Combine(game.DataFolder, AnalyticsFileSdk.FileName);
        if (cutInAnEarlierRun)
        {
            // No line break follows the torn text, so a plain append would run the next event into
            // it.
            File.WriteAllText(path, whole + "\n" + torn);
        }

        game.Start(autoStart: false);
        var manager = game.Find<GameManager>();
        if (!cutInAnEarlierRun)
        {
            manager.GameStart();
            File.AppendAllText(path, torn);
        }

        manager.GameEnd(true);

        var lines = File.ReadAllLines(path);
        // Start, torn line, finish. Had the finish been glued to the torn text, there would be two
        // lines.
        Assert.Equal(3, lines.Length);
        Assert.Equal(torn, lines[1]);
        Assert.Equal([torn], game.TornAnalyticsLines());
        var events = game.AnalyticsEvents();
        Assert.Equal(["level_started", "level_finished"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.True(events[1].GetProperty("win").GetBoolean());
    }

    [Fact]
    public void Events_that_could_not_be_written_are_counted_and_writing_starts_again_once_the_file_can_be_written()
    {
        using var game = new GameHarness();
        var blocker = Path.Combine(game.DataFolder, AnalyticsFileSdk.FileName);
        Directory.CreateDirectory(blocker);
        game.Start(autoStart: false);
        var manager = game.Find<GameManager>();
        manager.GameStart();
        // The start and this finish are the two events lost while the folder is in the way.
        manager.GameEnd(false);

        Directory.Delete(blocker);
        manager.RestartGame();
        game.Step();
        game.Find<GameManager>().GameStart();

        // Only the start after the restart is in the file: lost events are counted, not written
        // later.
        Assert.Equal(["level_started"], game.AnalyticsEvents().Select(e => e.GetProperty("event").GetString()));
        Assert.Equal(1, game.Log.Count("Analytics events could not be written", Engine.LogLevel.Error));
        Assert.Equal(1, game.Log.Count("2 analytics events could not be written", Engine.LogLevel.Info));
    }

    /// <summary>
    /// Copies the object without one property, keeping the other fields in order and without
    /// spaces.
    /// </summary>
    private static string Without(JsonElement element, string property)
    {
        using var buffer = new MemoryStream();
        // The writer holds bytes back until it is flushed or disposed, so its block must close
        // before the buffer is read.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var field in element.EnumerateObject())
            {
                if (field.Name != property)
                {
                    field.WriteTo(writer);
                }
            }

            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
