/*
 * Drives whole levels through the game harness and checks what changes as the draw phase gives way
 * to combat and combat to a result. A test loads a small JSON level, waits until the log shows
 * that the draw phase has started, draws paths with ShippedLevel, then starts combat by tapping
 * play or through ShippedLevel.StartCombat. The wait matters: battalions and controllers are
 * looked up in the scene after it. Taps are followed by stepping through the input before their
 * effect is read.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

/// <summary>A level from its start to its result, as a player goes through it: draw, press play, fight, win or lose.</summary>
public sealed class PhaseFlowTests
{
    /// <summary>
    /// The cannon at z = 2 reaches 12 units, so the battalion at z = -3 stands 5 away and is in
    /// range from the start, and the shot count below need not wait for a long march. The battalion
    /// without a team is the player's; team 1 is the enemy.
    /// </summary>
    private const string Level = """
        {
          "name": "Flow",
          "ground": { "width": 20, "depth": 40 },
          "hero": { "position": { "x": 3, "z": -9 } },
          "battalions": [
            { "position": { "x": 0, "z": -3 }, "minions": 2 },
            { "position": { "x": -3, "z": 10 }, "minions": 2, "team": 1 }
          ],
          "towers": [{ "kind": "cannon", "position": { "x": 0, "z": 2 }, "attackRange": 12 }]
        }
        """;

    [Fact]
    public void The_game_starts_itself_into_the_draw_phase_with_the_play_button_grey_and_the_hero_away()
    {
        using var game = Flow(out _);

        Assert.True(game.Find<DrawPathsManager>().isDrawingEnabled);
        Assert.True(game.Find<BattalionSelectionManager>().activatedTeamSelection);
        var gui = game.Find<DrawPhaseGUIController>();
        Assert.True(gui.grayPlayButton!.SceneObject.ActiveInHierarchy);
        // The combat phase already holds a hero controller at this point, as the next test reads
        // it before play is pressed; the scene search does not find it until combat brings the
        // hero in.
        Assert.Null(game.World.FindFirst<Hero.HeroCharacterController>());
        Assert.Equal(["level_started"], game.AnalyticsEvents().Select(e => e.GetProperty("event").GetString()));
    }

    [Fact]
    public void A_drawn_path_makes_the_play_button_live_and_pressing_it_starts_the_combat_with_the_gameplay_camera_and_the_hero()
    {
        using var game = Flow(out var battalion);
        // The draw camera and the hero's scale are taken before play is pressed, because the start
        // of combat changes both and the checks below need the earlier values.
        var drawCamera = Camera.Main;
        var combat = game.Find<CombatPhase>();
        var hero = combat.heroController!;
        var scale = hero.Transform.LocalScale;
        var shots = 0;
        game.Find<AttackingTowerController>().OnTowerShoot.AddListener(() => shots++);

        ShippedLevel.DrawUpTheField(game, battalion);
        var gui = game.Find<DrawPhaseGUIController>();
        Assert.False(gui.grayPlayButton!.SceneObject.ActiveInHierarchy);
        game.Tap(gui.playButton!);
        game.StepThroughInput();

        Assert.True(hero.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(3f, 0f, -9f), hero.Transform.Position);
        // Read shortly after the press, while the hero is still growing; the same scale is
        // compared for equality four seconds later.
        Assert.True(hero.Transform.LocalScale.X < scale.X, "the hero grows in from nothing");
        Assert.NotSame(drawCamera, Camera.Main);
        Assert.True(combat.playerControlsManager!.characterCanMove);
        Assert.False(game.Find<DrawPathsManager>().isDrawingEnabled);
        Assert.False(gui.playButtons!.SceneObject.ActiveInHierarchy);
        game.Step();
        // The minions hold their path one frame after combat has begun, hence the extra step
        // before this check.
        Assert.All(battalion.battalionMinions, minion => Assert.NotNull(minion.currentPathController));
        game.StepSeconds(4f);
        Assert.Equal(scale, hero.Transform.LocalScale);
        Assert.True(shots > 0, "the cannon fires once the combat has begun");
    }

    /// <summary>
    /// Two battalions get a path each. The first undo still leaves one that can march, so play
    /// stays live; the second leaves none and greys it.
    /// </summary>
    [Fact]
    public void The_play_button_greys_again_only_when_an_undo_leaves_no_battalion_with_a_path()
    {
        using var game = GameHarness.WithLevels([TwoBattalions]).Start();
        game.StepUntil(() => game.Logged(DrawPhase.StartedMessage) == 1);
        var battalions = game.Find<BattalionsManager>().minionTeamControllers;
        var gui = game.Find<DrawPhaseGUIController>();
        var undo = game.Find<DrawPathsGUIController>().undoButton!;
        ShippedLevel.DrawUpTheField(game, battalions[0]);
        ShippedLevel.DrawUpTheField(game, battalions[1]);
        Assert.False(gui.grayPlayButton!.SceneObject.ActiveSelf);

        game.Tap(undo);
        game.StepThroughInput();
        Assert.False(gui.grayPlayButton.SceneObject.ActiveSelf);
        Assert.NotNull(gui.highlightAnimation);

        game.Tap(undo);
        game.StepThroughInput();
        Assert.True(gui.grayPlayButton.SceneObject.ActiveSelf);
        // The highlight animates the button, so greying it must also bring back its original scale
        // and not leave it at whatever size the animation had reached.
        Assert.Equal(gui.playButtonOriginalScale, gui.playButton!.Transform.LocalScale);
    }

    [Fact]
    public void Play_starts_the_combat_while_drawing_is_still_on_and_the_banner_shrinks_out_two_seconds_later()
    {
        using var game = Flow(out var battalion);
        var drawingWhenCombatStarted = false;
        // The flag has to be read inside the start event. Drawing is off once the transition is
        // over, so a check after StartCombat would see false whatever the order was.
        game.Find<CombatPhase>().OnPhaseStartEvent.AddListener(() => drawingWhenCombatStarted = game.Find<DrawPathsManager>().isDrawingEnabled);
        var banner = game.Find<CombatPhaseGUIController>().combatText!;
        var hero = game.Find<CombatPhase>().heroController!;
        // The pool is fetched before combat starts so that the effects spawned by the start can be
        // read from it afterwards.
        var spawns = TowerStage.Pool(game, GameEffects.Current.HeroSpawn);
        ShippedLevel.DrawUpTheField(game, battalion);

        ShippedLevel.StartCombat(game);

        Assert.True(drawingWhenCombatStarted);
        // Exactly one spawn effect is expected, one unit above the hero's feet.
        Assert.Equal([hero.Transform.Position + Vector3.UnitY], TowerStage.Spawned(spawns));
        Assert.True(banner.ActiveSelf);
        // The times add up around the two-second mark: at 1.9 s the banner has its full size, at
        // 2.1 s it is shrinking and at 2.4 s it is inactive.
        game.StepSeconds(CombatPhase.CombatTextSeconds - 0.1f);
        Assert.Equal(Vector3.One, banner.Transform.LocalScale);
        game.StepSeconds(0.2f);
        Assert.True(banner.Transform.LocalScale.X < 1f, "the banner shrinks out");
        game.StepSeconds(0.3f);
        Assert.False(banner.ActiveSelf);
    }

    /// <summary>
    /// A win moves the shown level from 1 to 2 through the next button; a loss stays on 1 through
    /// the retry button.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_first_outcome_shows_its_panel_and_its_button_moves_on_or_retries(bool win, int shownLevelAfter)
    {
        using var game = Flow(out var battalion);
        ShippedLevel.DrawUpTheField(game, battalion);
        ShippedLevel.StartCombat(game);
        var registry = game.Find<CombatManager>();
        var hero = game.Find<CombatPhase>().heroController!;

        if (win)
        {
            // Loops over a copy, because a death may take the enemy out of the registry's list,
            // and changing a list during its own foreach throws.
            foreach (var enemy in registry.enemies.ToArray())
            {
                // A positive amount takes health away here, and a million is far more than a unit
                // of this level has.
                enemy.GetCombatDamageableData().ModifyHealth(1_000_000);
            }
        }
        else
        {
            hero.damageableData.ModifyHealth(1_000_000);
        }

        var results = game.Find<ResultsController>();
        var shown = win ? results.winPanel! : results.loosePanel!;
        game.StepUntil(() => shown.ActiveSelf);
        if (win)
        {
            // Kills the hero after the win has been shown. This second outcome must open no other
            // panel and report no second result.
            hero.damageableData.ModifyHealth(1_000_000);
        }

        game.StepSeconds(0.5f);
        Assert.False((win ? results.loosePanel! : results.winPanel!).ActiveSelf, "only the outcome's own panel shows");

        // The phase ended well within the banner's two seconds: its end shrank the banner out.
        Assert.False(game.Find<CombatPhaseGUIController>().combatText!.ActiveSelf);
        Assert.False(game.Find<CombatPhase>().playerControlsManager!.characterCanMove);
        // Picks out the analytics events that carry a win property and expects a single one with
        // the right value, so a result reported twice fails.
        Assert.Equal([win], game.AnalyticsEvents().Where(e => e.TryGetProperty("win", out _)).Select(e => e.GetProperty("win").GetBoolean()));

        game.Tap(win ? results.nextButton! : results.retryButton!);
        game.StepThroughInput();
        game.Step();
        Assert.Equal(shownLevelAfter, game.Find<GameManager>().GetCurrentFakeLevel());
    }

    /// <summary>
    /// The lesson depends on the level number the player sees, not on which level is loaded: 3 is
    /// beyond the two levels supplied here and must still not teach. With no lesson showing, the
    /// last check merely confirms that drawing does not bring it up.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void Only_the_first_level_the_player_sees_teaches_drawing_and_the_first_stroke_hides_the_lesson(int shownLevel, bool taught)
    {
        // Left unstarted on purpose: the saved level number has to be in the preferences before
        // Start, or the game would begin at its default level.
        using var game = GameHarness.WithLevels([Level, Level.Replace("Flow", "Next")]);
        game.Prefs.SetInt("Current Fake Level", shownLevel);
        game.Start();
        game.StepUntil(() => game.Logged(DrawPhase.StartedMessage) == 1);
        var tutorial = game.Find<TutorialManager>().tutorialPack!;
        Assert.Equal(taught, tutorial.ActiveSelf);

        ShippedLevel.DrawUpTheField(game, game.Find<BattalionsManager>().minionTeamControllers[0]);
        Assert.False(tutorial.ActiveSelf);
    }

    /// <summary>
    /// Two battalions of the player, so that one undo can leave a path standing. It has neither
    /// hero nor tower, as the test never gets to combat.
    /// </summary>
    private const string TwoBattalions = """
        {
          "name": "Two",
          "ground": { "width": 20, "depth": 40 },
          "battalions": [
            { "position": { "x": -3, "z": -3 }, "minions": 2 },
            { "position": { "x": 3, "z": -3 }, "minions": 2 },
            { "position": { "x": 0, "z": 12 }, "minions": 2, "team": 1 }
          ]
        }
        """;

    /// <summary>
    /// Starts the game and hands it over in the draw phase, with the player's battalion, the first
    /// in the list. The second level is the same layout under another name, so that moving on after
    /// a win has somewhere to go. The caller has to dispose of the harness.
    /// </summary>
    private static GameHarness Flow(out MinionBattalionController battalion)
    {
        var game = GameHarness.WithLevels([Level, Level.Replace("Flow", "Next")]).Start();
        game.StepUntil(() => game.Logged(DrawPhase.StartedMessage) == 1);
        battalion = game.Find<BattalionsManager>().minionTeamControllers[0];
        return game;
    }
}
