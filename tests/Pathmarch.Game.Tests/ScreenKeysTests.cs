/*
 * Drives a whole headless game through simulated keys and window focus, then reads the game state,
 * pause flag, time scale and screen objects to see what happened. A test builds its own harness,
 * usually with autoStart off so that it begins on the landing screen, and steps once before
 * looking anything up. Key presses go through one helper that also steps the game, so the asserts
 * that follow see the handled key. Manager and HUD objects are looked up again after a level
 * change, because the scene is rebuilt.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

/// <summary>The desktop's habits: the whole loop from the keyboard, Escape for pause and panels, a pause when the window loses focus.</summary>
public sealed class ScreenKeysTests
{
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_space_plays_the_whole_loop_landing_draw_phase_and_results(Key key)
    {
        // Two levels are needed so that a win has somewhere to go. Both share one layout, and
        // since "Keys" occurs only in the name, the replacement changes nothing else.
        using var game = GameHarness.WithLevels([Level, Level.Replace("Keys", "Next")]).Start(autoStart: false);
        game.Step();
        var manager = game.Find<GameManager>();

        Press(game, key);
        Assert.Equal(GameState.Playing, manager.CurrentGameState);
        Assert.Equal(1, game.Logged(DrawPhase.StartedMessage));

        // The grey play button has no action: the key does nothing until a battalion has a path.
        var hero = game.Find<CombatPhase>().heroController!;
        Press(game, key);
        Assert.False(hero.SceneObject.ActiveSelf);
        // Gives the battalion at index 0 a path, which is what turns the same key from doing
        // nothing into starting the combat.
        ShippedLevel.DrawUpTheField(game, game.Find<BattalionsManager>().minionTeamControllers[0]);
        Press(game, key);
        Assert.True(hero.SceneObject.ActiveSelf, "the combat has begun");
        Assert.False(game.Find<DrawPathsManager>().isDrawingEnabled);

        // Ends the level directly instead of fighting it out, so the result does not depend on the
        // combat. The key then has to move from level 1 to level 2, and the extra step lets the
        // new scene come up on its landing.
        manager.GameEnd(win: true);
        Press(game, key);
        game.Step();
        Assert.Equal(2, game.Find<GameManager>().GetCurrentFakeLevel());
        Assert.Equal(GameState.Landing, game.Find<GameManager>().CurrentGameState);
    }

    [Fact]
    public void Enter_on_a_lost_level_plays_it_again()
    {
        using var game = GameHarness.WithLevels([Level, Level.Replace("Keys", "Next")]).Start();
        game.StepUntil(() => game.Find<GameManager>().CurrentGameState == GameState.Playing);
        var hud = game.Find<HUDController>();
        GameManager.get.GameEnd(win: false);

        Press(game, Key.Enter);
        game.Step();

        // The level number alone would prove little, as it would still be 1 had the key done
        // nothing. A different HUD object shows that the scene was really loaded again.
        Assert.NotSame(hud, game.World.FindFirst<HUDController>());
        Assert.Equal(1, game.Find<GameManager>().GetCurrentFakeLevel());
    }

    [Fact]
    public void Escape_pauses_and_resumes_a_level_in_play_with_the_icons_and_does_nothing_on_the_landing_or_the_results()
    {
        using var game = GameHarness.WithPlainLevel().Start(autoStart: false);
        game.Step();
        var hud = game.Find<HUDController>();
        Press(game, Key.Escape);
        Assert.Equal((GameState.Landing, false), (GameManager.get.CurrentGameState, GameManager.get.IsGamePaused));

        Press(game, Key.Enter);
        Press(game, Key.Escape);
        Assert.Equal((true, true, 0f), (hud.isPausedMode, hud.retryButton!.SceneObject.ActiveInHierarchy, Time.TimeScale));

        // Paused, the keys that press buttons press nothing.
        Press(game, Key.Space);
        Assert.Equal(GameState.Playing, GameManager.get.CurrentGameState);

        // This also checks the Space above: had it resumed the game, this Escape would pause it
        // again and the next assert would fail.
        Press(game, Key.Escape);
        Assert.Equal((false, false, 1f), (hud.isPausedMode, hud.retryButton.SceneObject.ActiveInHierarchy, Time.TimeScale));

        GameManager.get.GameEnd(win: false);
        Press(game, Key.Escape);
        Assert.False(GameManager.get.IsGamePaused);
    }

    [Fact]
    public void Escape_closes_the_settings_panel_and_nothing_else_and_enter_does_not_start_the_level_behind_it()
    {
        using var game = GameHarness.WithPlainLevel().Start(autoStart: false);
        game.Step();
        var landing = game.Find<LandingController>();
        game.Tap(landing.settingsButton!);
        game.StepThroughInput();

        Press(game, Key.Enter);
        Assert.Equal(GameState.Landing, GameManager.get.CurrentGameState);

        Press(game, Key.Escape);
        Assert.False(landing.settingsPanel!.ActiveInHierarchy);
        Assert.Equal(GameState.Landing, GameManager.get.CurrentGameState);
        Assert.True(landing.playButton!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Alt_enter_is_left_to_the_window()
    {
        using var game = GameHarness.WithPlainLevel().Start(autoStart: false);
        game.Step();

        // Alt has to be down before Enter and released after it, so that the tap is seen as a
        // combination. A plain Enter here would leave the landing.
        game.Input.KeyDown(Key.LeftAlt);
        game.Input.TapKey(Key.Enter);
        game.Input.KeyUp(Key.LeftAlt);
        game.StepThroughInput();

        Assert.Equal(GameState.Landing, GameManager.get.CurrentGameState);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_level_in_play_once_and_the_player_resumes_it()
    {
        using var game = GameHarness.WithPlainLevel().Start(autoStart: false);
        game.Step();
        var hud = game.Find<HUDController>();

        game.World.App.IsFocused = false;
        game.Step(3);
        Assert.False(GameManager.get.IsGamePaused, "nothing to pause on the landing");
        game.World.App.IsFocused = true;

        Press(game, Key.Enter);
        game.World.App.IsFocused = false;
        // Several steps without focus, yet the message is expected once: the pause comes from
        // losing the focus, not from being without it on each step.
        game.Step(5);
        Assert.Equal((true, true, 0f), (hud.isPausedMode, hud.playImage!.SceneObject.ActiveInHierarchy, Time.TimeScale));
        Assert.Equal(1, game.Logged(FocusLossPause.PausedMessage));

        game.World.App.IsFocused = true;
        game.Step(5);
        Assert.True(GameManager.get.IsGamePaused, "getting the focus back does not resume");

        // The button that pauses also resumes, and the time scale goes back from 0 to 1.
        game.Tap(hud.pauseButton!);
        game.StepThroughInput();
        Assert.Equal((false, 1f), (hud.isPausedMode, Time.TimeScale));
    }

    [Fact]
    public void A_world_without_a_window_is_always_focused()
    {
        using var game = GameHarness.WithPlainLevel().Start();

        Assert.True(App.IsFocused);
    }

    private static void Press(GameHarness game, Key key)
    {
        // The tap is only input until the game steps, so stepping here keeps callers from
        // asserting too early.
        game.Input.TapKey(key);
        game.StepThroughInput();
    }

    /// <summary>
    /// The first battalion names no team and the second is on team 1. The order matters, because
    /// the loop test draws for index 0.
    /// </summary>
    private const string Level = """
        {
          "name": "Keys",
          "ground": { "width": 20, "depth": 40 },
          "battalions": [
            { "position": { "x": 0, "z": -3 }, "minions": 2 },
            { "position": { "x": -3, "z": 14 }, "minions": 2, "team": 1 }
          ]
        }
        """;
}
