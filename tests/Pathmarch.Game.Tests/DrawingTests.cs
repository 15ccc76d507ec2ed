/*
 * Drives the drawing of battalion paths with simulated pointer input on the scene that
 * DrawingScene sets up. A press on a battalion selects it and starts a path, moves add ground
 * points, and the release stacks the path in drawnPaths and hands it to the battalion. The tests
 * follow that route and its edges: the spacing of points, drags that begin or pass off their
 * target, undo, and drawing switched off in mid-drag. Input takes effect as frames run, so each
 * test steps the game before it looks at the result.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;

namespace Pathmarch.Game.Tests;

public sealed class DrawingTests
{
    [Fact]
    public void A_drag_from_a_battalion_lays_ground_points_more_than_the_interval_apart_and_gives_the_path_to_it_on_release()
    {
        using var scene = DrawingScene.Start();
        var battalion = scene.Battalions[1];
        var events = new List<string>();
        scene.Drawing.OnStartDrawingEvent.AddListener(() => events.Add("start"));
        scene.Drawing.OnStopDrawingEvent.AddListener(() => events.Add("stop"));
        var start = battalion.Transform.Position;

        // Steps of 0.25: every other one is far enough from the last point taken.
        var drag = Enumerable.Range(0, 9).Select(i => start + new Vector3(0f, 0f, 0.25f * i)).ToArray();
        // The press alone selects the battalion and starts the path, before the pointer has moved.
        scene.Game.PressAtWorld(drag[0]);
        scene.Game.Step();
        Assert.True(scene.Drawing.isDrawing);
        Assert.False(scene.Selection.noSelectedTeam);
        foreach (var point in drag[1..])
        {
            scene.Game.MoveToWorld(point);
        }

        scene.Game.Input.Release();
        scene.Game.StepThroughInput();

        var path = Assert.Single(scene.Game.FindAll<PathController>());
        Assert.Same(path, scene.Drawing.currentPath);
        // Nine pointer positions leave five points. They are rounded because each point comes from
        // a ray through a screen position and can differ slightly from the position asked for.
        Assert.Equal([0f, 0.5f, 1f, 1.5f, 2f], path.pathPoints.Select(point => MathF.Round(point.Z - start.Z, 2)));
        Assert.All(path.pathPoints, point =>
        {
            Assert.Equal(0f, point.Y, 4);
            Assert.Equal(start.X, point.X, 2);
        });
        Assert.Equal(path.pathPoints, path.pathLine!.Positions.ToArray());
        // Without a parent the path stays where it was drawn when its battalion moves.
        Assert.Null(path.Transform.Parent);
        Assert.Same(path, battalion.GetPath());
        Assert.Same(path, Assert.Single(scene.Drawing.drawnPaths));
        Assert.False(scene.Drawing.isDrawing);
        Assert.True(scene.Selection.noSelectedTeam);
        Assert.Equal(["start", "stop"], events);
        Assert.Equal(1, scene.Game.Logged("Starting to draw"));
    }

    /// <summary>
    /// The cases close in on an interval between 0.39 and 0.41. The step of 2.5 still adds one
    /// point: a long jump is not filled with points in between.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.39f, false)]
    [InlineData(0.41f, true)]
    [InlineData(2.5f, true)]
    public void A_point_is_added_only_when_it_is_farther_than_the_interval_from_the_last_one(float step, bool added)
    {
        using var scene = DrawingScene.Start();
        var start = scene.Battalions[0].Transform.Position;

        scene.Game.DragAlongWorld(start, start + new Vector3(step, 0f, 0f));
        scene.Game.StepThroughInput();

        // The press itself lays the first point, so a refused second one leaves a count of 1.
        Assert.Equal(added ? 2 : 1, scene.Drawing.currentPath!.pathPoints.Count);
    }

    [Fact]
    public void A_point_exactly_the_interval_from_the_last_one_is_not_added()
    {
        using var scene = DrawingScene.Start();
        var start = scene.Battalions[0].Transform.Position;
        var next = start + new Vector3(0f, 0f, 1f);
        scene.Game.PressAtWorld(start);
        scene.Game.Step();
        var first = scene.Drawing.currentPath!.GetLastPosition();

        // The interval becomes exactly the distance to the point the draw ray will find for the next pointer position.
        scene.Game.MoveToWorld(next);
        scene.Game.Step();
        Assert.Equal(2, scene.Drawing.currentPath.pathPoints.Count);
        var second = scene.Drawing.currentPath.GetLastPosition();
        // With the second point gone, the first is the last one again, and the next move is
        // measured from it.
        scene.Drawing.currentPath.pathPoints.RemoveAt(1);
        // Measured between the two points found rather than set to 1, since the ray may not land
        // exactly 1 away and the equality would be lost.
        scene.Drawing.pathInterval = Vector3.Distance(second, first);
        // Going back to the start makes the next move a real one. It adds nothing itself, being at
        // no distance from the last point, and the move to next then lies exactly the interval
        // away.
        scene.Game.MoveToWorld(start);
        scene.Game.MoveToWorld(next);
        scene.Game.StepThroughInput();

        Assert.Single(scene.Drawing.currentPath.pathPoints);
    }

    [Fact]
    public void A_press_without_movement_makes_a_path_of_one_point_and_its_battalion_counts_as_having_a_path()
    {
        using var scene = DrawingScene.Start();
        var announced = 0;
        scene.Selection.OnOneBattalionHasPath.AddListener(() => announced++);

        scene.Game.PressAtWorld(scene.Battalions[2].Transform.Position);
        // Frames with the pointer held still add no points, as the distance to the last one stays
        // zero.
        scene.Game.Step(5);
        scene.Game.Input.Release();
        scene.Game.Step();

        var path = scene.Battalions[2].GetPath()!;
        Assert.Single(path.pathPoints);
        Assert.Equal(1, path.pathLine!.PositionCount);
        Assert.True(scene.Battalions[2].HasPath());
        Assert.Equal(1, scene.Selection.BattalionsWithPath());
        // The event comes once for the path, not once for each frame the pointer is held.
        Assert.Equal(1, announced);
    }

    [Fact]
    public void Nothing_is_drawn_on_the_ground_while_no_battalion_is_selected()
    {
        using var scene = DrawingScene.Start();

        // The drag starts and stays at least 5 units beyond the row of battalions at z = -3, so it
        // never touches one that it could select.
        scene.Game.DragAlongWorld(new Vector3(-6f, 0f, 2f), new Vector3(-3f, 0f, 4f), new Vector3(0f, 0f, 6f), new Vector3(3f, 0f, 8f));
        scene.Game.StepThroughInput();

        Assert.Empty(scene.Game.FindAll<PathController>());
        Assert.Empty(scene.Drawing.drawnPaths);
        Assert.False(scene.Drawing.isDrawing);
        Assert.Equal(0, scene.Game.Logged("Starting to draw"));
        Assert.All(scene.Battalions, battalion => Assert.False(battalion.IsSelected()));
    }

    [Fact]
    public void Off_the_ground_a_drag_adds_nothing_and_goes_on_from_its_last_point_when_the_ground_is_under_the_pointer_again()
    {
        using var scene = DrawingScene.Start();
        var start = scene.Battalions[1].Transform.Position;
        scene.Game.PressAtWorld(start);
        scene.Game.MoveToWorld(start + new Vector3(0f, 0f, 1f));

        // The top of the screen shows the sky: the draw ray meets no ground there.
        scene.Game.Input.Move(new Vector2(270f, 955f));
        scene.Game.Input.Move(new Vector2(20f, 950f));
        // The last point lies at 1, so 1.3 is only 0.3 away and is refused, while 1.5 is 0.5 away
        // and is taken.
        scene.Game.MoveToWorld(start + new Vector3(0f, 0f, 1.3f));
        scene.Game.MoveToWorld(start + new Vector3(0f, 0f, 1.5f));
        scene.Game.Input.Release();
        scene.Game.StepThroughInput();

        var path = scene.Battalions[1].GetPath()!;
        Assert.Equal([0f, 1f, 1.5f], path.pathPoints.Select(point => MathF.Round(point.Z - start.Z, 2)));
        // A ray that misses must not leave a default position in the path. The drag runs from z =
        // -3 to -1.5, so the origin cannot appear by right.
        Assert.DoesNotContain(Vector3.Zero, path.pathPoints);
    }

    [Fact]
    public void Undo_takes_paths_back_in_reverse_order_and_deselects_their_battalions_which_can_then_be_given_a_new_path()
    {
        using var scene = DrawingScene.Start();
        var undos = 0;
        scene.Drawing.OnUndoEvent.AddListener(() => undos++);
        var first = scene.DrawFrom(0);
        var second = scene.DrawFrom(2);

        // The path of battalion 2 was drawn last, so it goes first and battalion 0 keeps its own.
        scene.Drawing.UndoPath();

        Assert.Equal(1, undos);
        Assert.False(scene.Battalions[2].HasPath());
        Assert.False(scene.Battalions[2].IsSelected());
        Assert.True(scene.MarkerOf(2).ActiveSelf);
        Assert.Same(first, scene.Battalions[0].GetPath());
        Assert.Equal(1, scene.Selection.BattalionsWithPath());
        // The battalion loses its path at once, but the object lives until the frame ends, so code
        // in the same frame can still meet it.
        Assert.False(second.IsDestroyed, "the undone path goes at the end of the frame");
        scene.Game.Step();
        Assert.True(second.IsDestroyed);

        scene.Drawing.UndoPath();
        scene.Game.Step();

        Assert.Equal(2, undos);
        Assert.True(first.IsDestroyed);
        Assert.False(scene.Battalions[0].IsSelected());
        Assert.Equal(0, scene.Selection.BattalionsWithPath());
        Assert.Empty(scene.Game.FindAll<PathController>());

        // With no paths left, undo does nothing and raises no event.
        scene.Drawing.UndoPath();
        Assert.Equal(2, undos);

        // A new path needs a new selection, which works because undo deselected the battalion.
        var again = scene.DrawFrom(2);
        Assert.Same(again, scene.Battalions[2].GetPath());
        Assert.Same(again, Assert.Single(scene.Drawing.drawnPaths));
    }

    [Fact]
    public void Undo_during_a_drag_is_refused()
    {
        using var scene = DrawingScene.Start();
        // A finished path gives undo something to take, so the refusal below comes from the
        // running drag and not from an empty stack.
        var finished = scene.DrawFrom(0);
        var undos = 0;
        scene.Drawing.OnUndoEvent.AddListener(() => undos++);
        var start = scene.Battalions[1].Transform.Position;
        scene.Game.PressAtWorld(start);
        scene.Game.MoveToWorld(start + new Vector3(0f, 0f, 1f));
        scene.Game.StepThroughInput();

        scene.Drawing.UndoPath();
        scene.Game.Step();

        Assert.Equal(0, undos);
        Assert.False(finished.IsDestroyed);
        Assert.Same(finished, scene.Battalions[0].GetPath());
        // The refused undo leaves the running drag whole, with its points at 0 and 1.
        Assert.Equal(2, scene.Drawing.currentPath!.pathPoints.Count);
    }

    [Fact]
    public void A_drag_frozen_by_switching_drawing_off_keeps_its_points_but_is_neither_stacked_nor_given_away_and_undo_stays_refused()
    {
        using var scene = DrawingScene.Start();
        var finished = scene.DrawFrom(0);
        var start = scene.Battalions[1].Transform.Position;
        scene.Game.PressAtWorld(start);
        scene.Game.MoveToWorld(start + new Vector3(0f, 0f, 1f));
        scene.Game.StepThroughInput();
        var frozen = scene.Drawing.currentPath!;

        scene.Drawing.isDrawingEnabled = false;
        // Both moves go farther than the interval, so the count staying at 2 is owed to the
        // switch.
        scene.Game.MoveToWorld(start + new Vector3(0f, 0f, 2f));
        scene.Game.MoveToWorld(start + new Vector3(0f, 0f, 3f));
        scene.Game.Input.Release();
        scene.Game.StepThroughInput();
        scene.Drawing.UndoPath();
        scene.Game.Step();

        // The release came while drawing was off, so it did not end the drag. It still counts as
        // running, which is why undo leaves the finished path alone.
        Assert.True(scene.Drawing.isDrawing);
        Assert.Equal(2, frozen.pathPoints.Count);
        Assert.False(frozen.IsDestroyed);
        Assert.Same(finished, Assert.Single(scene.Drawing.drawnPaths));
        Assert.False(scene.Battalions[1].HasPath());
        Assert.False(finished.IsDestroyed);
        Assert.Same(finished, scene.Battalions[0].GetPath());
        Assert.Equal(1, scene.Selection.BattalionsWithPath());
    }
}
