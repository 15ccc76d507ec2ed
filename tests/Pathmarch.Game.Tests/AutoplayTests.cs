/*
 * Lets the autoplayer run the campaign from the landing screen to the last listed level in one
 * game. For each level it plays until a result panel shows, checks the win and the running totals,
 * then waits until the level counter has moved on. The totals grow over the whole run, so the
 * levels cannot be checked separately or out of order.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;
using Xunit.Abstractions;

namespace Pathmarch.Game.Tests;

/// <summary>The autoplayer plays the shipped game from a fresh start, through its input alone.</summary>
public sealed class AutoplayTests(ITestOutputHelper output)
{
    private const int LevelBudget = 3 * 60 * 60;

    [Fact]
    public void The_autoplayer_presses_play_and_wins_every_shipped_level_at_its_first_attempt_in_list_order_quietly()
    {
        // The landing waits for a touch on its play button, as it does for a player.
        using var game = new GameHarness().Start(autoStart: false);
        var shippedLevels = game.Find<GameManager>().levels.Length;
        // With an empty list the loop below would not run at all and the test would pass without
        // playing.
        Assert.True(shippedLevels >= 30, $"the campaign lists {shippedLevels} playable levels");

        for (var level = 1; level <= shippedLevels; level++)
        {
            var frames = game.Autoplay(() => ResultShown(game), LevelBudget);
            output.WriteLine($"level {level}: a result after {frames} frames");
            Assert.Equal(level, game.Find<GameManager>().GetCurrentFakeLevel());
            // One play press per level makes the total equal the level number; a second attempt at
            // a level would push it higher. The analytics counts below work the same way.
            Assert.Equal(level, game.Logged(LandingController.PlayMessage));
            Assert.True(game.Find<ResultsController>().winPanel!.ActiveSelf, $"level {level} was won");
            var events = game.AnalyticsEvents().Select(e => e.GetProperty("event").GetString()).ToList();
            Assert.Equal((level, level), (events.Count(e => e == "level_started"), events.Count(e => e == "level_finished")));
            var next = level + 1;
            game.Autoplay(() => !ResultShown(game) && game.Find<GameManager>().GetCurrentFakeLevel() == next, 600);
        }

        ShippedLevel.AssertQuiet(game, "while the autoplayer played");
    }

    private static bool ResultShown(GameHarness game)
        => game.World.FindFirst<ResultsController>() is { } results
            && (results.winPanel!.ActiveInHierarchy || results.loosePanel!.ActiveInHierarchy);
}
