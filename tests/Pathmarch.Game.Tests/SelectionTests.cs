/*
 * Checks how touches select battalions and how selection ties in with path drawing, markers,
 * announcements and the start of combat. The tests work on a prepared scene of three battalions,
 * moving a simulated pointer over world positions and stepping the game between moves. Selection
 * is held in two places, a flag on the battalion and the selector's current battalion, and several
 * tests pin down moments when the two disagree. Where selection has to be seen alone, drawing is
 * switched off first, since otherwise a touch on a waiting battalion starts a path as well.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Content;

namespace Pathmarch.Game.Tests;

public sealed class SelectionTests
{
    [Fact]
    public void Sliding_from_empty_ground_onto_a_waiting_battalion_selects_it_during_the_press_and_the_path_starts_there()
    {
        using var scene = DrawingScene.Start();
        var battalion = scene.Battalions[0];
        var onto = battalion.Transform.Position;
        // The press begins on empty ground and slides to another empty spot, so neither the press
        // nor the first move may select or draw anything.
        scene.Game.PressAtWorld(new Vector3(-4f, 0f, 5f));
        scene.Game.MoveToWorld(new Vector3(-4f, 0f, 1f));
        scene.Game.StepThroughInput();
        Assert.False(battalion.IsSelected());
        Assert.False(scene.Drawing.isDrawing);

        scene.Game.MoveToWorld(onto);
        scene.Game.Step();

        Assert.True(battalion.IsSelected());
        Assert.False(scene.MarkerOf(0).ActiveSelf);
        Assert.True(scene.Drawing.isDrawing);
        // The path has to begin at the battalion, within 0.01 units, and not at (-4, 0, 5) where
        // the pointer went down.
        Assert.True(Vector3.Distance(onto, scene.Drawing.currentPath!.pathPoints[0]) < 0.01f);

        scene.Game.MoveToWorld(onto + new Vector3(0f, 0f, 2f));
        scene.Game.Input.Release();
        scene.Game.StepThroughInput();

        Assert.Same(scene.Drawing.currentPath, battalion.GetPath());
        // One point at the battalion and one from the move 2 units further on. Releasing hands the
        // path to the battalion and empties the current selection.
        Assert.Equal(2, battalion.GetPath()!.pathPoints.Count);
        Assert.Null(scene.Selection.currentSelectedMinionTeam);
    }

    [Fact]
    public void A_battalion_with_a_path_cannot_be_selected_again_and_keeps_its_done_look()
    {
        using var scene = DrawingScene.Start();
        var path = scene.DrawFrom(1);
        var battalion = scene.Battalions[1];
        Assert.True(battalion.IsSelected(), "a battalion with its path keeps its selected look");
        Assert.False(scene.MarkerOf(1).ActiveSelf);

        // Repeats a full drag from a battalion that already has its path. The same path object, a
        // single drawn path and a single "Starting to draw" line together show that no second
        // drawing began, not even one that was dropped later.
        scene.Game.DragAlongWorld(battalion.Transform.Position, battalion.Transform.Position + new Vector3(2f, 0f, 2f));
        scene.Game.StepThroughInput();

        Assert.Null(scene.Selection.currentSelectedMinionTeam);
        Assert.True(battalion.IsSelected());
        Assert.Same(path, battalion.GetPath());
        Assert.Same(path, Assert.Single(scene.Drawing.drawnPaths));
        Assert.Equal(1, scene.Game.Logged("Starting to draw"));
        Assert.False(scene.MarkerOf(1).ActiveSelf);
    }

    [Fact]
    public void Each_path_announces_one_battalion_and_the_last_announces_every_battalion_first()
    {
        using var scene = DrawingScene.Start();
        var heard = new List<string>();
        // Both listeners write to one list, so it records the order between the two events as well
        // as their counts.
        scene.Selection.OnAllBattalionsCompleted.AddListener(() => heard.Add("all"));
        scene.Selection.OnOneBattalionHasPath.AddListener(() => heard.Add("one"));

        scene.DrawFrom(0);
        Assert.Equal(["one"], heard);
        // The paths are drawn in the order 0, 2, 1, so completion has to come from the number of
        // battalions with a path, not from reaching the last index. The third path adds "all" and
        // then "one".
        scene.DrawFrom(2);
        Assert.Equal(["one", "one"], heard);
        scene.DrawFrom(1);
        Assert.Equal(["one", "one", "all", "one"], heard);

        // Undo makes no announcement and does not take back the one already made.
        scene.Drawing.UndoPath();
        // The step gives a late announcement the chance to show up before the list is compared
        // again. Three paths less the undone one leave two.
        scene.Game.Step();
        Assert.Equal(["one", "one", "all", "one"], heard);
        Assert.Equal(2, scene.Selection.BattalionsWithPath());
    }

    [Fact]
    public void A_selected_battalion_is_deselected_when_the_pointer_moves_off_every_battalion_and_its_marker_comes_back()
    {
        using var scene = DrawingScene.Start();

        // Without drawing a touch only selects, so the selection can be watched on its own.
        scene.Drawing.isDrawingEnabled = false;
        var battalion = scene.Battalions[2];
        var selected = 0;
        var deselected = 0;
        battalion.OnBattalionSelectedEvent.AddListener(() => selected++);
        battalion.OnBattalionDeselectedEvent.AddListener(() => deselected++);
        scene.Game.PressAtWorld(battalion.Transform.Position);
        scene.Game.Step();

        Assert.True(battalion.IsSelected());
        Assert.True(scene.Selection.IsTeamSelected());
        Assert.Same(battalion, scene.Selection.currentSelectedMinionTeam);
        Assert.False(scene.MarkerOf(2).ActiveSelf);
        Assert.True(scene.MarkerOf(0).ActiveSelf);

        scene.Game.MoveToWorld(new Vector3(4f, 0f, 4f));
        scene.Game.Step(3);

        Assert.False(battalion.IsSelected());
        Assert.False(scene.Selection.IsTeamSelected());
        // The selector still refers to the battalion after the pointer has left it, although the
        // battalion's flag is cleared. A non-null current battalion therefore does not mean that a
        // team is selected; IsTeamSelected gives false here.
        Assert.Same(battalion, scene.Selection.currentSelectedMinionTeam);
        Assert.True(scene.MarkerOf(2).ActiveSelf);
        Assert.Equal((1, 1), (selected, deselected));
    }

    [Fact]
    public void A_press_held_on_a_battalion_selected_earlier_in_it_empties_the_current_battalion_but_leaves_its_flag()
    {
        using var scene = DrawingScene.Start();
        scene.Drawing.isDrawingEnabled = false;
        var battalion = scene.Battalions[0];
        scene.Game.PressAtWorld(battalion.Transform.Position);
        scene.Game.Step();
        Assert.Same(battalion, scene.Selection.currentSelectedMinionTeam);

        // A second step with the pointer held still is enough to empty the current battalion. This
        // is the reverse of moving off: the reference is gone and the flag stays, and
        // IsTeamSelected is again false.
        scene.Game.Step();

        Assert.Null(scene.Selection.currentSelectedMinionTeam);
        Assert.True(battalion.IsSelected());
        Assert.False(scene.Selection.IsTeamSelected());
    }

    [Fact]
    public void With_selection_switched_off_a_touch_selects_nothing_and_draws_nothing()
    {
        using var scene = DrawingScene.Start();
        scene.Selection.activatedTeamSelection = false;

        // Makes the same gesture that gives a battalion its path in the other tests, so the
        // missing path is due to the switch alone.
        scene.DrawFrom(1);

        Assert.All(scene.Battalions, battalion => Assert.False(battalion.IsSelected()));
        Assert.Empty(scene.Game.FindAll<PathController>());
        Assert.All(scene.Markers.battalionMarkers, marker => Assert.True(marker.ActiveSelf));
    }

    [Fact]
    public void Every_battalion_gets_a_marker_over_its_centre_in_battalion_order_and_the_selection_collider_names_its_battalion()
    {
        using var scene = DrawingScene.Start();

        // Compares element by element, so the selector and the markers must hold the battalions in
        // the same order. The loop below relies on this when it pairs marker i with battalion i.
        Assert.Equal(scene.Battalions, scene.Selection.minionTeamControllers);
        Assert.Equal(scene.Battalions, scene.Markers.minionTeamControllers);
        Assert.Equal(scene.Battalions.Length, scene.Markers.battalionMarkers.Count);
        for (var i = 0; i < scene.Battalions.Length; i++)
        {
            var battalion = scene.Battalions[i];
            var marker = scene.MarkerOf(i);
            Assert.Equal(battalion.GetBattalionCenter(), marker.Transform.Position);
            Assert.Null(marker.Transform.Parent);
            Assert.True(marker.ActiveSelf);
            Assert.NotNull(marker.GetComponent<BattalionMarker>());
            var selector = battalion.SceneObject.GetComponentInChildren<TeamSelectorCollider>()!;
            Assert.Same(battalion, selector.minionTeamController);
            Assert.Equal(Layers.BattalionSelection, selector.SceneObject.Layer);
            Assert.NotNull(selector.SceneObject.GetComponent<Collider>());
            Assert.Equal(DrawingScene.MinionsPerBattalion, battalion.battalionMinions.Count);
        }
    }

    [Fact]
    public void The_marker_arrow_bobs_over_its_battalion()
    {
        using var scene = DrawingScene.Start();
        var arrow = scene.MarkerOf(0).GetComponent<BattalionMarker>()!.arrow!;
        var heights = new List<float>();
        // Samples the height over 90 steps, because a single reading could not tell a moving arrow
        // from a still one. The lowest sample must clear the centre by 2 units and the spread must
        // exceed 0.3.
        for (var i = 0; i < 90; i++)
        {
            scene.Game.Step();
            heights.Add(arrow.Position.Y);
        }

        Assert.True(heights.Min() > DrawingScene.Centers[0].Y + 2f, "the arrow floats above the minions");
        Assert.True(heights.Max() - heights.Min() > 0.3f, "the arrow bobs");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_marker_ends_hidden_when_the_combat_phase_starts_and_every_battalion_with_a_path_sets_off(bool midSelection)
    {
        IdlePhase? phase = null;
        // The phase has to be in place before the scene starts, so it is created and assigned in
        // the callback. The last assert, that the message about a missing combat phase was not
        // logged, confirms that it was found.
        using var scene = DrawingScene.Start(beforeStart: game =>
        {
            phase = new SceneObject("Combat Phase").AddComponent<IdlePhase>();
            game.Find<BattalionsManager>().attackingPhase = phase;
        });
        var path = scene.DrawFrom(0);
        if (midSelection)
        {
            // With drawing off, the press leaves battalion 1 selected but without a path, so the
            // phase starts while a selection is still open.
            scene.Drawing.isDrawingEnabled = false;
            scene.Game.PressAtWorld(scene.Battalions[1].Transform.Position);
            scene.Game.Step();
            Assert.True(scene.Battalions[1].IsSelected());
        }

        phase!.StartPhase(() => { });

        Assert.All(scene.Markers.battalionMarkers, marker => Assert.False(marker.ActiveSelf));
        // This includes battalion 0, which kept its selected look from the moment it got its path.
        Assert.All(scene.Battalions, battalion => Assert.False(battalion.IsSelected()));
        scene.Game.Step();
        // Minions of battalion 0 hold the very path that was drawn, while those of battalion 1
        // have none, even when their battalion was selected at the start.
        Assert.All(scene.Battalions[0].battalionMinions, minion => Assert.Same(path, minion.currentPathController));
        Assert.All(scene.Battalions[1].battalionMinions, minion => Assert.Null(minion.currentPathController));
        Assert.Equal(0, scene.Game.Logged(BattalionsManager.NoCombatPhaseMessage));
    }

    [Fact]
    public void The_access_point_is_the_first_manager_of_the_loaded_scene_and_a_second_one_removes_itself()
    {
        using var scene = DrawingScene.Start();
        var first = scene.Markers;
        Assert.Same(first, BattalionsManager.get);

        var second = new SceneObject("Second Battalions Manager").AddComponent<BattalionsManager>();
        scene.Game.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, BattalionsManager.get);

        // Loading the scene destroys the first manager, so the access point must move on to the
        // new one instead of keeping the destroyed object.
        SceneManager.LoadScene(GameScene.BuildIndex);
        scene.Game.Step(2);

        Assert.True(first.IsDestroyed);
        Assert.Same(scene.Game.Find<BattalionsManager>(), BattalionsManager.get);
    }
}
