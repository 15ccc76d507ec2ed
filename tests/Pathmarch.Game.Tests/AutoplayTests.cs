using Pathmarch.Engine;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;
using Xunit.Abstractions;

namespace Pathmarch.Game.Tests;

/// <summary>The autoplayer plays the shipped game from a fresh start, through its input alone.</summary>
public sealed class AutoplayTests(ITestOutputHelper output)
{
    private const int ShippedLevels = 3;
    private const int LevelBudget = 3 * 60 * 60;

    [Fact]
    public void The_autoplayer_wins_every_shipped_level_at_its_first_attempt_in_list_order_quietly()
    {
        using var game = new GameHarness().Start();

        for (var level = 1; level <= ShippedLevels; level++)
        {
            var frames = game.Autoplay(() => ResultShown(game), LevelBudget);
            output.WriteLine($"level {level}: a result after {frames} frames");
            Assert.Equal(level, game.Find<GameManager>().GetCurrentFakeLevel());
            Assert.Equal(ResultPanelController.WinTitle, game.Find<ResultPanelController>().title!.Value);
            var events = game.AnalyticsEvents().Select(e => e.GetProperty("event").GetString()).ToList();
            Assert.Equal((level, level), (events.Count(e => e == "level_started"), events.Count(e => e == "level_finished")));
            var next = level + 1;
            game.Autoplay(() => !ResultShown(game) && game.Find<GameManager>().GetCurrentFakeLevel() == next, 600);
        }

        ShippedLevel.AssertQuiet(game, "while the autoplayer played");
    }

    private static bool ResultShown(GameHarness game)
        => game.World.FindFirst<ResultPanelController>() is { } result
            && result.panel.Exists() && result.panel.ActiveInHierarchy && !string.IsNullOrEmpty(result.title!.Value);
}
