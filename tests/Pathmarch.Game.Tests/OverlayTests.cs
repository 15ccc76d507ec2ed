using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

public sealed class OverlayTests
{
    /// <summary>Frames of the 0.3 s pop-in and shrink-out.</summary>
    private const int PopFrames = 18;

    /// <summary>
    /// ActiveSelf is an object's own flag, whatever its parents do. That is how both play buttons
    /// can be switched on here while the PlayButtons group is off.
    /// </summary>
    [Fact]
    public void Before_the_draw_phase_starts_its_buttons_are_hidden_and_the_grey_play_button_waits_in_place()
    {
        using var scene = OverlayScene.Start();

        Assert.False(scene.PlayButtons.ActiveSelf);
        Assert.False(scene.UndoButton.SceneObject.ActiveSelf);
        Assert.True(scene.GrayPlayButton.SceneObject.ActiveSelf);
        Assert.True(scene.PlayButton.SceneObject.ActiveSelf);
        Assert.False(scene.Overlays.Combat.combatText!.ActiveSelf);
        Assert.False(scene.Overlays.Tutorial.tutorialPack!.ActiveSelf);
        Assert.False(scene.Overlays.Tutorial.dragToMove!.ActiveSelf);
    }

    /// <summary>
    /// At frame 0 the buttons are already active but have no size. Frame 9 is half of the 18, and
    /// 0.75 there instead of 0.5 shows that the growth is fast at first and slows towards the end.
    /// The last case runs 30 frames longer to show that the scale settles at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(9, 0.75f)]
    [InlineData(PopFrames, 1f)]
    [InlineData(PopFrames + 30, 1f)]
    public void The_draw_phase_start_pops_the_play_buttons_and_the_undo_button_in_from_nothing(int frames, float scale)
    {
        using var scene = OverlayScene.Start();

        scene.StartPhase();
        scene.Game.Step(frames);

        Assert.True(scene.PlayButtons.ActiveInHierarchy);
        Assert.True(scene.UndoButton.SceneObject.ActiveInHierarchy);
        AssertNear(new Vector3(scale), scene.PlayButtons.Transform.LocalScale, 1e-4f);
        AssertNear(new Vector3(scale), scene.UndoButton.Transform.LocalScale, 1e-4f);
    }

    /// <summary>
    /// The phase ends 5 frames into the 18, with the buttons only partly grown. No frame is stepped
    /// before the flags are read, so hiding can't depend on an animation. The second start must
    /// grow to exactly 1, which fails if the partial size was kept as the full one.
    /// </summary>
    [Fact]
    public void The_draw_phase_end_hides_its_buttons_at_once_even_half_way_through_the_pop_in_and_a_later_start_shows_them_full_size()
    {
        using var scene = OverlayScene.Start();
        scene.StartPhase();
        scene.Game.Step(5);

        scene.Phase.EndPhase();

        Assert.False(scene.PlayButtons.ActiveSelf);
        Assert.False(scene.UndoButton.SceneObject.ActiveSelf);
        scene.StartPhase();
        scene.Game.Step(PopFrames);
        Assert.Equal(Vector3.One, scene.PlayButtons.Transform.LocalScale);
        Assert.Equal(Vector3.One, scene.UndoButton.Transform.LocalScale);
    }

    [Fact]
    public void A_tap_on_the_live_play_button_ends_the_draw_phase_and_a_tap_on_the_grey_one_does_nothing()
    {
        using var scene = OverlayScene.Start();
        scene.StartPhase();
        scene.Game.Step(PopFrames);

        // The grey button is on show until the highlight replaces it with the live one, so the
        // order of the two taps matters. PhaseEnds counts calls of the callback given to
        // StartPhase and must still be 0 after this tap.
        scene.Tap(scene.GrayPlayButton);
        Assert.Equal(0, scene.PhaseEnds);

        scene.Overlays.Draw.HightlightPlayButton();
        scene.Tap(scene.PlayButton);

        Assert.Equal(1, scene.PhaseEnds);
        Assert.False(scene.PlayButtons.ActiveSelf);
    }

    [Fact]
    public void A_second_highlight_while_the_play_button_pulses_changes_nothing()
    {
        using var scene = OverlayScene.Start();
        scene.StartPhase();
        scene.Game.Step(PopFrames);
        var draw = scene.Overlays.Draw;
        draw.HightlightPlayButton();
        var pulse = draw.highlightAnimation;
        // Twenty frames take the button away from its resting scale. A second highlight that
        // recorded the scale again would then store the enlarged value, and the check of
        // playButtonOriginalScale below would fail.
        scene.Game.Step(20);
        var scale = scene.PlayButton.Transform.LocalScale;

        draw.HightlightPlayButton();

        Assert.Same(pulse, draw.highlightAnimation);
        Assert.Equal(Vector3.One, draw.playButtonOriginalScale);
        // No frame passes between the two readings, so the scales must match exactly; a restarted
        // pulse would jump.
        Assert.Equal(scale, scene.PlayButton.Transform.LocalScale);
        Assert.False(scene.GrayPlayButton.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each leg of the pulse lasts 30 frames: 1.12 at frame 30, 1 at frame 60 and 1.12 again at
    /// frame 90. The third reading shows that the pulse repeats instead of stopping after one round
    /// trip.
    /// </summary>
    [Fact]
    public void The_pulse_grows_the_play_button_by_a_little_over_half_a_second_and_back()
    {
        using var scene = OverlayScene.Start();
        scene.StartPhase();
        scene.Game.Step(PopFrames);

        scene.Overlays.Draw.HightlightPlayButton();

        scene.Game.Step(30);
        AssertNear(new Vector3(1.12f), scene.PlayButton.Transform.LocalScale, 1e-4f);
        scene.Game.Step(30);
        AssertNear(Vector3.One, scene.PlayButton.Transform.LocalScale, 1e-4f);
        scene.Game.Step(30);
        AssertNear(new Vector3(1.12f), scene.PlayButton.Transform.LocalScale, 1e-4f);
    }

    [Fact]
    public void Stopping_a_highlight_that_never_started_only_shows_the_grey_button_again()
    {
        using var scene = OverlayScene.Start();
        scene.StartPhase();
        scene.Game.Step(PopFrames);
        scene.GrayPlayButton.SceneObject.SetActive(false);
        // An odd scale reveals any write by the stop call. With no highlight begun there is no
        // recorded scale to restore, so 0.9 must survive.
        scene.PlayButton.Transform.LocalScale = new Vector3(0.9f);

        scene.Overlays.Draw.StopHightlightPlayButton();

        Assert.True(scene.GrayPlayButton.SceneObject.ActiveSelf);
        Assert.Null(scene.Overlays.Draw.highlightAnimation);
        Assert.Equal(new Vector3(0.9f), scene.PlayButton.Transform.LocalScale);
    }

    /// <summary>
    /// The frames pick different moments of the pulse: before any step, just after the start,
    /// growing (13), at the peak (30), shrinking (47) and growing for the second time (75, which is
    /// 15 frames past the first round trip).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(13)]
    [InlineData(30)]
    [InlineData(47)]
    [InlineData(75)]
    public void Stopping_the_pulse_anywhere_gives_the_play_button_back_exactly_its_scale_from_before(int frames)
    {
        using var scene = OverlayScene.Start();
        scene.StartPhase();
        scene.Game.Step(PopFrames);
        // Three different components show that the stored scale itself comes back; a reset to one,
        // or to a uniform scale, would fail.
        var before = new Vector3(0.8f, 0.9f, 1f);
        scene.PlayButton.Transform.LocalScale = before;
        var draw = scene.Overlays.Draw;
        draw.HightlightPlayButton();
        scene.Game.Step(frames);

        draw.StopHightlightPlayButton();

        Assert.Equal(before, scene.PlayButton.Transform.LocalScale);
        Assert.True(scene.GrayPlayButton.SceneObject.ActiveSelf);
        // Stepping on after the stop catches an animation that is still running and would write to
        // the scale again.
        scene.Game.Step(40);
        Assert.Equal(before, scene.PlayButton.Transform.LocalScale);

        // A stop must leave the button ready for a new highlight, which records the scale afresh
        // and gets its own animation.
        draw.HightlightPlayButton();
        Assert.NotNull(draw.highlightAnimation);
        Assert.Equal(before, draw.playButtonOriginalScale);
    }

    /// <summary>
    /// Battalion 0 draws first and battalion 2 second, so undo must remove the path of battalion 2
    /// and leave the other. Both the list of drawn paths and the battalions themselves are checked,
    /// since each keeps its own record.
    /// </summary>
    [Fact]
    public void The_undo_button_takes_back_the_most_recent_path()
    {
        using var scene = OverlayScene.Start();
        scene.StartPhase();
        scene.Game.Step(PopFrames);
        scene.Drawing.DrawFrom(0);
        scene.Drawing.DrawFrom(2);
        Assert.Equal(2, scene.Drawing.Drawing.drawnPaths.Count);

        scene.Tap(scene.UndoButton);

        Assert.Single(scene.Drawing.Drawing.drawnPaths);
        Assert.True(scene.Drawing.Battalions[0].HasPath());
        Assert.False(scene.Drawing.Battalions[2].HasPath());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_on_a_play_button_over_a_battalion_draws_no_path_and_selects_nothing(bool live)
    {
        using var scene = OverlayScene.Start();
        scene.StartPhase();
        scene.Game.Step(PopFrames);
        var battalion = scene.Drawing.Battalions[1];
        // Moves the battalion to the ground point seen behind the button, so one press could hit
        // both. Without this, the test would pass merely because nothing lay under the pointer.
        battalion.Transform.Position = OverlayScene.GroundUnder(OverlayScene.CentreOf(scene.PlayButton));
        if (live)
        {
            scene.Overlays.Draw.HightlightPlayButton();
        }

        var point = OverlayScene.CentreOf(scene.PlayButton);
        scene.Game.Input.Press(point);
        // The pointer is held for a few frames so that drawing has a chance to begin, and the
        // state is read before the release could end it.
        scene.Game.Step(3);
        Assert.False(scene.Drawing.Drawing.isDrawing);
        Assert.False(battalion.IsSelected());
        scene.Game.Input.Release(point);
        scene.Game.StepThroughInput();

        Assert.Empty(scene.Game.FindAll<PathController>());
        Assert.Empty(scene.Drawing.Drawing.drawnPaths);
        Assert.False(battalion.HasPath());
        // The press blocked from the ground must still reach the button: the live one ends the
        // phase once, the grey one doesn't.
        Assert.Equal(live ? 1 : 0, scene.PhaseEnds);
    }

    /// <summary>
    /// Counterpart to the test above: with the same overlays on screen, a press away from the
    /// buttons must still reach the battalions.
    /// </summary>
    [Fact]
    public void A_press_on_the_ground_beside_the_buttons_still_selects_and_draws()
    {
        using var scene = OverlayScene.Start();
        scene.StartPhase();
        scene.Game.Step(PopFrames);

        var path = scene.Drawing.DrawFrom(1);

        Assert.Same(path, scene.Drawing.Battalions[1].GetPath());
    }

    [Fact]
    public void The_combat_banner_shrinks_out_and_comes_back_full_size_on_the_next_pop_in()
    {
        using var scene = OverlayScene.Start();
        var combat = scene.Overlays.Combat;
        var banner = combat.combatText!;
        combat.ShowCombatText();
        scene.Game.Step(PopFrames);

        combat.HideCombatText();
        scene.Game.Step(9);
        Assert.True(banner.ActiveSelf);
        // Half way through the shrink the scale is 0.25, the pop-in's 0.75 run backwards. After
        // the remaining 9 frames the banner is inactive and its scale is already back at 1, ready
        // for the next showing.
        AssertNear(new Vector3(0.25f), banner.Transform.LocalScale, 1e-4f);
        scene.Game.Step(PopFrames - 9);
        Assert.False(banner.ActiveSelf);
        Assert.Equal(Vector3.One, banner.Transform.LocalScale);

        combat.ShowCombatText();
        Assert.True(banner.ActiveSelf);
        scene.Game.Step(PopFrames);
        Assert.Equal(Vector3.One, banner.Transform.LocalScale);
    }

    /// <summary>
    /// The first hide comes 4 frames into the pop-in and the second 6 frames into the shrink, so
    /// both meet a partial scale that must not be taken for the full size. The 36 frames that
    /// follow are enough for an 18-frame shrink counted from either call.
    /// </summary>
    [Fact]
    public void Hiding_the_combat_banner_twice_or_in_the_middle_of_its_pop_in_still_leaves_it_full_size_for_later()
    {
        using var scene = OverlayScene.Start();
        var combat = scene.Overlays.Combat;
        var banner = combat.combatText!;
        combat.ShowCombatText();
        scene.Game.Step(4);
        combat.HideCombatText();
        scene.Game.Step(6);
        combat.HideCombatText();
        scene.Game.Step(PopFrames * 2);
        Assert.False(banner.ActiveSelf);

        combat.ShowCombatText();
        scene.Game.Step(PopFrames);

        Assert.Equal(Vector3.One, banner.Transform.LocalScale);
    }

    [Fact]
    public void Hiding_the_drag_to_move_hint_again_leaves_it_hidden_and_a_later_showing_is_full_size()
    {
        using var scene = OverlayScene.Start();
        var tutorial = scene.Overlays.Tutorial;
        var hint = tutorial.dragToMove!;
        tutorial.ShowDragToMove();
        scene.Game.Step(PopFrames);

        tutorial.HideDragToMove();
        scene.Game.Step(PopFrames);
        Assert.False(hint.ActiveSelf);
        // The hint is already inactive here. A repeated hide must not switch it on again to play
        // another shrink, neither at once nor during the next 36 frames.
        tutorial.HideDragToMove();
        scene.Game.Step(PopFrames * 2);
        Assert.False(hint.ActiveSelf);

        tutorial.ShowDragToMove();
        scene.Game.Step(PopFrames);
        Assert.True(hint.ActiveSelf);
        Assert.Equal(Vector3.One, hint.Transform.LocalScale);
    }

    [Fact]
    public void The_draw_tutorial_shows_and_hides_at_once_and_its_hand_travels_up_the_curve_and_back()
    {
        using var scene = OverlayScene.Start();
        var tutorial = scene.Overlays.Tutorial;
        // The tutorial pack is still hidden at this point, so the search has to include inactive
        // objects.
        var loop = tutorial.tutorialPack!.GetComponentInChildren<TutorialHandLoop>(includeInactive: true)!;
        // Rounding guards against a product that lands just below a whole number, which a plain
        // cast would cut to one frame too few.
        var legFrames = (int)MathF.Round(loop.secondsPerLeg * 60f);

        tutorial.ShowTutorial();
        Assert.True(tutorial.tutorialPack.ActiveSelf);
        // Showing puts the hand at its starting point before any frame runs, so this comparison is
        // exact. The later ones allow half a unit, as they depend on where the stepped animation
        // lands.
        Assert.Equal(loop.from, loop.hand!.AnchoredPosition);
        scene.Game.Step(legFrames);
        AssertNear(loop.to, loop.hand.AnchoredPosition, 0.5f);
        scene.Game.Step(legFrames);
        AssertNear(loop.from, loop.hand.AnchoredPosition, 0.5f);

        tutorial.HideTutorial();
        Assert.False(tutorial.tutorialPack.ActiveSelf);
    }

    /// <summary>
    /// The tolerance applies to the distance over the three axes together. For a uniform scale,
    /// 1e-4 therefore allows an error of only about 0.00006 per axis.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}
