/*
 * Plays through the screens around a level and checks what each one shows and which state the game
 * manager is in. Most tests build a harness from small levels, start it either waiting for a tap
 * or starting the level by itself, and then send taps, drags or keys as a player would. Input
 * takes effect only as frames are stepped, so a step comes between an action and its check. Tests
 * that reload the scene look up its objects again, since the old ones are replaced.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;
using PebbleGames;

namespace Pathmarch.Game.Tests;

/// <summary>The screens around a level as a player goes through them: landing, play (with its pause), results.</summary>
public sealed class ScreenFlowTests
{
    /// <summary>
    /// Only the end of the level is called directly; play, pause and resume go through taps on the
    /// buttons.
    /// </summary>
    [Fact]
    public void The_screens_go_from_landing_to_play_with_a_pause_inside_it_and_on_to_the_results()
    {
        using var game = GameHarness.WithPlainLevel().Start(autoStart: false);
        game.Step();
        var manager = game.Find<GameManager>();
        var landing = game.Find<LandingController>();
        var hud = game.Find<HUDController>();
        var results = game.Find<ResultsController>();

        Assert.Equal(GameState.Landing, manager.CurrentGameState);
        Assert.True(landing.playButton!.SceneObject.ActiveInHierarchy);
        Assert.True(landing.settingsButton!.SceneObject.ActiveInHierarchy);
        Assert.True(hud.levelLabelText!.SceneObject.ActiveInHierarchy);
        Assert.False(hud.pausePanel!.ActiveInHierarchy);

        game.Tap(landing.playButton);
        game.StepThroughInput();
        Assert.Equal(GameState.Playing, manager.CurrentGameState);
        Assert.False(landing.playButton.SceneObject.ActiveInHierarchy);
        Assert.False(landing.settingsButton.SceneObject.ActiveInHierarchy);
        Assert.False(hud.levelLabelText.SceneObject.ActiveInHierarchy);
        Assert.True(hud.pausePanel.ActiveInHierarchy);
        Assert.False(hud.debugWinButton!.ActiveInHierarchy, "the debug buttons show only in development");

        game.Tap(hud.pauseButton!);
        game.StepThroughInput();
        // A pause is no state of its own: the state stays Playing while the flag is set and the
        // time scale drops to 0.
        Assert.Equal((GameState.Playing, true, 0f), (manager.CurrentGameState, manager.IsGamePaused, Time.TimeScale));
        Assert.True(game.Find<PausedPanelController>().pausedPanel!.ActiveInHierarchy);
        game.Tap(hud.pauseButton!);
        game.StepThroughInput();

        manager.GameEnd(win: false);
        Assert.Equal(GameState.Results, manager.CurrentGameState);
        Assert.False(hud.pausePanel.ActiveInHierarchy);
        Assert.True(results.loosePanel!.ActiveInHierarchy);
        Assert.False(results.winPanel!.ActiveInHierarchy);
        // Resuming must not count as another start, so the message is still there just once.
        Assert.Equal(1, game.Logged(LandingController.PlayMessage));
    }

    /// <summary>
    /// The level starts in the third frame: after two steps the state is still Landing, and one
    /// more makes it Playing.
    /// </summary>
    [Fact]
    public void Started_at_once_the_landing_starts_the_level_two_frames_after_it_first_shows_without_any_input()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var manager = game.Find<GameManager>();

        // The scene is live and drawn; its first-activation step comes with the next frame.
        game.Step(2);
        Assert.Equal(GameState.Landing, manager.CurrentGameState);
        game.Step();

        Assert.Equal(GameState.Playing, manager.CurrentGameState);
        Assert.Equal(1, game.Logged(LandingController.PlayMessage));
        // No input is waiting, so the start did not come from a simulated tap.
        Assert.Equal(0, game.Input.PendingCount);
        Assert.False(game.Find<HUDController>().levelLabelText!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Waiting_for_a_tap_the_landing_starts_nothing_by_itself_and_starts_the_level_as_the_finger_touches_play()
    {
        using var game = GameHarness.WithPlainLevel().Start(autoStart: false);
        var manager = game.Find<GameManager>();
        // Three seconds is far more than the few frames in which a game that starts by itself
        // would have begun.
        game.StepSeconds(3f);
        Assert.Equal(GameState.Landing, manager.CurrentGameState);
        Assert.Equal(0, game.Logged("Game Started!"));

        var play = game.Find<LandingController>().playButton!;
        // Only a press is sent: the level must start on the touch itself, before the finger is
        // lifted.
        game.Input.Press(play.SceneObject.GetComponent<RectTransform>()!.GetScreenRect().Center);
        game.Step();

        Assert.Equal(GameState.Playing, manager.CurrentGameState);
        Assert.Equal(1, game.Logged("Game Started!"));
        game.Input.Release();
        game.Step();
        // Lifting the finger is the second half of the same touch and must not start the level
        // again.
        Assert.Equal(1, game.Logged("Game Started!"));
    }

    [Fact]
    public void A_touch_on_the_landing_starts_the_level_and_draws_no_path_even_over_a_battalion()
    {
        using var game = GameHarness.WithLevels([OneBattalion]).Start(autoStart: false);
        game.Step();
        var battalion = game.Find<Battalions.MinionBattalionController>();

        // The drag begins on the battalion's centre and runs 6 units along z, a gesture that would
        // suit the drawing of a path. As it begins on the landing, it may only start the level.
        game.DragAlongWorld(battalion.GetBattalionCenter(), battalion.GetBattalionCenter() + new System.Numerics.Vector3(0f, 0f, 3f), battalion.GetBattalionCenter() + new System.Numerics.Vector3(0f, 0f, 6f));
        game.StepThroughInput();

        Assert.Equal(GameState.Playing, game.Find<GameManager>().CurrentGameState);
        Assert.False(battalion.HasPath());
        // No path at the end could also mean a drawing that was dropped; the missing message shows
        // that none was begun.
        Assert.Equal(0, game.Logged("Starting to draw"));
    }

    [Fact]
    public void Pressing_pause_twice_brings_back_the_pause_icon_hides_retry_again_and_restores_the_time_scale()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        // The level starts by itself only after some frames, and the pause button belongs to play,
        // so the test waits for that state.
        game.StepUntil(() => game.Find<GameManager>().CurrentGameState == GameState.Playing);
        var hud = game.Find<HUDController>();

        game.Tap(hud.pauseButton!);
        game.StepThroughInput();
        // Paused, retry shown, pause icon off, resume icon on, time stopped. The second press must
        // turn each of the five values back.
        Assert.Equal((true, true, false, true, 0f), Icons(hud));

        game.Tap(hud.pauseButton!);
        game.StepThroughInput();
        Assert.Equal((false, false, true, false, 1f), Icons(hud));
        Assert.False(game.Find<PausedPanelController>().pausedPanel!.ActiveInHierarchy);
        // The message is logged for each press, the one that resumes included, hence 2.
        Assert.Equal(2, game.Logged(PebbleGameManager<GameManager>.PausedMessage));
    }

    [Fact]
    public void The_paused_panel_resumes_the_level_or_plays_it_again_from_the_normal_time_scale()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        game.StepUntil(() => game.Find<GameManager>().CurrentGameState == GameState.Playing);
        var hud = game.Find<HUDController>();
        game.Tap(hud.pauseButton!);
        game.StepThroughInput();
        // The button is picked by name among all buttons; Single fails if two share it.
        var resume = game.FindAll<Button>().Single(button => button.Name == "Resume Button");
        // The panel grows as it opens, so its button is tapped only once it has its full size.
        game.Step(PopInFrames);

        game.Tap(resume);
        game.StepThroughInput();
        Assert.Equal((false, false, true, false, 1f), Icons(hud));

        game.Tap(hud.pauseButton!);
        game.StepThroughInput();
        game.Step(PopInFrames);
        game.Tap(hud.retryButton!);
        game.StepThroughInput();
        // The retry brings up the scene anew, and this further step lets the new objects come into
        // being before they are looked up.
        game.Step();
        // Retry was pressed at time scale 0. Unless that is reset, the replayed level would stand
        // still.
        Assert.Equal(1f, Time.TimeScale);
        // A different HUD object proves that the scene was built again and not merely resumed.
        Assert.NotSame(hud, game.World.FindFirst<HUDController>());
        Assert.Equal(1, game.Find<GameManager>().GetCurrentFakeLevel());
    }

    [Theory]
    [InlineData(1, "LEVEL 1")]
    [InlineData(12, "LEVEL 12")]
    public void The_level_label_reads_level_and_the_number_shown_to_the_player(int shownLevel, string label)
    {
        using var game = GameHarness.WithPlainLevel();
        // For level 1 the preference is left unset, so that case also checks the number a new
        // player sees.
        if (shownLevel != 1)
        {
            // The number has to be stored before the start, because the label is filled in as the
            // scene comes up.
            game.Prefs.SetInt("Current Fake Level", shownLevel);
        }

        game.Start(autoStart: false);
        game.Step();

        Assert.Equal(label, game.Find<HUDController>().levelLabelText!.Value);
    }

    [Fact]
    public void A_win_shows_the_coins_earned_in_the_level_and_next_plays_the_following_level()
    {
        // Two levels are needed so that there is one to follow the first.
        using var game = GameHarness.WithLevels([GameHarness.Level("One"), GameHarness.Level("Two")]).Start();
        game.StepUntil(() => game.Find<GameManager>().CurrentGameState == GameState.Playing);
        CurrencyManager.get.AddCoins(7);

        GameManager.get.GameEnd(win: true);
        var results = game.Find<ResultsController>();
        Assert.True(results.winPanel!.ActiveInHierarchy);
        // The label shows what this level brought in, 7, and not the whole balance, which also
        // holds the coins the player began with.
        Assert.Equal("+7 coins", game.Find<CoinsEarnedController>().coinsEarnedText!.Value);

        game.StepSeconds(0.5f);
        game.Tap(results.nextButton!);
        game.StepThroughInput();
        // One more step lets the next level's scene replace this one; the manager and HUD below
        // are therefore looked up anew.
        game.Step();
        Assert.Equal(2, game.Find<GameManager>().GetCurrentFakeLevel());
        Assert.Equal("LEVEL 2", game.Find<HUDController>().levelLabelText!.Value);
    }

    /// <summary>
    /// The buttons depend on two things, a development game and the Playing state: they appear once
    /// play begins and go when the level ends.
    /// </summary>
    [Fact]
    public void In_development_the_debug_buttons_show_during_play_and_win_or_lose_the_level()
    {
        using var game = GameHarness.WithPlainLevel(development: true).Start();
        var hud = game.Find<HUDController>();
        Assert.True(hud.showDebugWinLooseButtons);
        game.StepUntil(() => game.Find<GameManager>().CurrentGameState == GameState.Playing);
        Assert.True(hud.debugWinButton!.ActiveInHierarchy);
        Assert.True(hud.debugLoseButton!.ActiveInHierarchy);

        // The HUD keeps this one as a scene object, so its button component has to be fetched
        // before it can be tapped.
        game.Tap(hud.debugLoseButton.GetComponent<Button>()!);
        game.StepThroughInput();

        Assert.Equal(1, game.Logged("You Lost!"));
        Assert.False(hud.debugWinButton.ActiveInHierarchy);
        Assert.True(game.Find<ResultsController>().loosePanel!.ActiveInHierarchy);
    }

    [Fact]
    public void The_development_panel_exists_only_in_development_and_its_button_shows_and_hides_it()
    {
        // The shipped game is disposed at the end of this block, before the development game is
        // built, so the two do not run side by side.
        using (var shipped = GameHarness.WithPlainLevel().Start())
        {
            Assert.DoesNotContain(shipped.FindAll<Button>(), button => button.Name == "Dev Panel Button");
        }

        using var game = GameHarness.WithLevels([GameHarness.Level("One"), GameHarness.Level("Two")], development: true).Start();
        var toggle = game.FindAll<Button>().Single(button => button.Name == "Dev Panel Button");
        game.Tap(toggle);
        game.StepThroughInput();
        var panel = game.Find<DevPanelController>();
        // The panel must hold the very button that opened it, not a second one of the same name.
        Assert.Same(toggle, panel.devPanelButton);
        game.Step(PopInFrames);

        // The search stays within the panel, so a button called "Unlock" elsewhere could not be
        // hit by mistake.
        game.Tap(panel.SceneObject.GetComponentsInChildren<Button>().Single(button => button.Name == "Unlock"));
        game.StepThroughInput();
        Assert.Equal(1, game.Logged(DevPanelController.UnlockMessage));

        game.Tap(toggle);
        game.StepThroughInput();
        // ActiveSelf is the panel's own switch, so this shows that the panel itself was turned off
        // and not just a parent.
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Gathers the missing texts first and fails once at the end, so a single run lists all the
    /// gaps.
    /// </summary>
    [Fact]
    public void Every_label_of_the_screens_and_overlays_has_a_text_in_every_language_the_game_ships()
    {
        using var game = GameHarness.WithPlainLevel(development: true).Start(autoStart: false);
        var canvas = game.World.FindAll<Canvas>().Single(found => found.Name == "Screen Canvas");
        // On the landing the other panels are hidden, and without the inactive ones their labels
        // would go unchecked.
        var labels = canvas.GetComponentsInChildren<AutoLocalizedText>(includeInactive: true);
        // This guards against an empty pass: had the search found no labels, the loop below would
        // have nothing to report.
        Assert.True(labels.Length >= 25, $"only {labels.Length} localised labels were found");

        var rows = PersistentSingleton<DbManager>.get.GetTable<LocalizedText>("")!;
        var missing = new List<string>();
        foreach (var label in labels)
        {
            // A key without a row gives null here, and then counts as missing in each of the 11
            // languages.
            var row = rows.FirstOrDefault(text => text.key == label.localizedKey);
            foreach (var column in new[] { "en", "es", "zhs", "zhh", "fr", "de", "it", "ru", "pt", "ja", "cat" })
            {
                if (string.IsNullOrEmpty(row?.TextIn(column)))
                {
                    missing.Add($"{label.Name}: {label.localizedKey} in {column}");
                }
            }
        }

        // Labels with the same name and key give the same lines, which Distinct reduces to one.
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }

    [Fact]
    public void The_screens_ask_for_sixty_frames_a_second_and_the_safe_area_key_works_only_in_development()
    {
        foreach (var development in new[] { false, true })
        {
            using var game = GameHarness.WithPlainLevel(development: development);
            // Starting from 30 makes the check below meaningful: the rate can only match if the
            // screens set it.
            game.World.App.TargetFrameRate = 30;
            game.Start(autoStart: false);
            game.Step();
            Assert.Equal(FrameRate.TargetFrameRate, App.TargetFrameRate);
            var overlay = game.Find<SafeAreaRender>().safeAreaRenderObject!;
            Assert.False(overlay.ActiveSelf);

            game.Input.TapKey(Key.P);
            game.StepThroughInput();

            // The expected value is the mode itself: the key shows the overlay in development and
            // leaves it hidden in the shipped game.
            Assert.Equal(development, overlay.ActiveSelf);
        }
    }

    /// <summary>Frames for a panel to pop in to its full size (the pop runs on real time, paused or not).</summary>
    private const int PopInFrames = 20;

    /// <summary>
    /// Takes the pause-related values in one go, so a test can compare them in one assertion. The
    /// pause icon is judged by whether its image is enabled, the retry button and resume icon by
    /// whether their objects are active, since the HUD hides them in these different ways.
    /// </summary>
    private static (bool Paused, bool Retry, bool PauseIcon, bool ResumeIcon, float TimeScale) Icons(HUDController hud)
        => (hud.isPausedMode, hud.retryButton!.SceneObject.ActiveInHierarchy, hud.pauseImage!.Enabled, hud.playImage!.SceneObject.ActiveInHierarchy, Time.TimeScale);

    /// <summary>
    /// The two battalions stand 15 apart along z, so the 6-unit drag of the landing test cannot
    /// reach from one to the other.
    /// </summary>
    private const string OneBattalion = """
        {
          "name": "One",
          "ground": { "width": 20, "depth": 40 },
          "battalions": [
            { "position": { "x": 0, "z": -3 }, "minions": 2 },
            { "position": { "x": 0, "z": 12 }, "minions": 2, "team": 1 }
          ]
        }
        """;
}
