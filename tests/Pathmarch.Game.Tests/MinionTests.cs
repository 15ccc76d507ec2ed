/*
 * Drives single minions, and one small battalion, through walking, holding, class changes and
 * death, frame by frame. MinionScene spawns the units with probe classes and avatars, which record
 * cycle starts and reactions for the asserts to read. Most tests step the game once after spawning
 * and before they give an order, then count frames exactly, because the frame in which a change
 * shows is part of what they check. Paths are handed over through ActivatePath, and progress is
 * read from currentPathIndex and pathFinished.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

public sealed class MinionTests
{
    private static readonly Vector3 s_start = new(0f, 0f, -8f);

    private static readonly Vector3[] s_points =
    [
        new(0f, 0f, -5f),
        new(2.5f, 0f, -3f),
        new(2.5f, 0f, 0.5f),
        new(-1f, 0f, 2f),
    ];

    [Fact]
    public void A_minion_reaches_every_point_in_order_and_stops_at_the_last()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var minion = MinionScene.Spawn(MinionScene.Template(), s_start);
        var path = MinionScene.Path(s_points);
        game.Step();
        // A minion that has not yet been given a path counts as finished, so waiting on
        // pathFinished means something only after the walk has begun.
        Assert.True(minion.pathFinished);

        minion.ActivatePath(path);
        // The start is spread over two frames: after the first the path is under way but the
        // avatar still stands, and after the second it runs.
        game.Step();
        Assert.False(minion.pathFinished);
        Assert.False(minion.Running());
        game.Step();
        Assert.True(minion.Running());

        var visited = new List<int>();
        var closest = new float[s_points.Length];
        Array.Fill(closest, float.MaxValue);
        game.StepUntil(() =>
        {
            var index = minion.currentPathIndex;
            // An index is noted only when it differs from the last one noted, so a skipped point
            // or a step back would change the list from 0, 1, 2, 3.
            if (visited.Count == 0 || visited[^1] != index)
            {
                visited.Add(index);
            }

            // The distance is booked under the point the minion is heading for at that moment. If
            // the index moved on too early, that point's entry would stay at or above
            // minDistanceToPoint, and a point never headed for would keep float.MaxValue.
            closest[index] = MathF.Min(closest[index], Vector3.Distance(minion.Transform.Position, s_points[index]));
            return minion.pathFinished;
        });

        Assert.Equal([0, 1, 2, 3], visited);
        Assert.All(closest, distance => Assert.True(distance < MinionController.minDistanceToPoint, $"closest approach {distance}"));
        Assert.False(minion.Running());
        Assert.True(minion.navigationAgent!.IsStopped);
        Assert.Equal(s_points[^1], minion.currentDestination);
        Assert.Equal(0f, minion.Transform.Position.Y);
        Assert.DoesNotContain(game.Log.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void Stopping_holds_the_minion_at_its_point_and_resuming_heads_for_the_same_destination()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var minion = MinionScene.Spawn(MinionScene.Template(), s_start);
        var path = MinionScene.Path(new Vector3(0f, 0f, -6f), new Vector3(0f, 0f, 4f), new Vector3(4f, 0f, 4f));
        game.Step();
        minion.ActivatePath(path);
        game.StepUntil(() => minion.currentPathIndex == 1);
        game.Step(10);

        minion.StopNavMesh();
        var held = minion.Transform.Position;
        game.Step(30);

        // The position must be exactly equal after 30 frames, so even a slight drift fails. The
        // index and destination must also survive the hold, since resuming depends on them.
        Assert.Equal(held, minion.Transform.Position);
        Assert.Equal(1, minion.currentPathIndex);
        Assert.False(minion.pathFinished);
        Assert.Equal(path.pathPoints[1], minion.currentDestination);
        Assert.Equal(path.pathPoints[1], minion.navigationAgent!.Destination);

        minion.ContinueNavMesh();
        game.Step(5);
        Assert.True(minion.Transform.Position.Z > held.Z, "the minion walks on towards the point it was held short of");
        game.StepUntil(() => minion.pathFinished);
        Assert.True(Vector3.Distance(minion.Transform.Position, path.pathPoints[2]) < 1f);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1f, false)]
    public void A_held_minion_put_beside_its_point_by_something_else_goes_on_in_the_next_frame_only_when_within_reach(float offset, bool goesOn)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var minion = MinionScene.Spawn(MinionScene.Template(), s_start);
        var path = MinionScene.Path(new Vector3(0f, 0f, 4f), new Vector3(4f, 0f, 4f));
        game.Step();
        minion.ActivatePath(path);
        game.Step(20);
        minion.StopNavMesh();
        // Sixty held frames with the index still at 0 show that time alone does not advance the
        // path; only the change of place below can.
        game.Step(60);
        Assert.Equal(0, minion.currentPathIndex);

        // Writing the position directly puts the minion near its point without any walking. An
        // offset of 0.5 lies within reach and moves the index to 1, while exactly 1 does not,
        // because the limit itself is outside.
        minion.Transform.Position = path.pathPoints[0] + new Vector3(offset, 0f, 0f);
        game.Step();

        Assert.Equal(goesOn ? 1 : 0, minion.currentPathIndex);
        Assert.Equal(goesOn ? path.pathPoints[1] : path.pathPoints[0], minion.currentDestination);
    }

    [Fact]
    public void A_path_without_points_ends_the_walk_as_soon_as_it_has_begun()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var minion = MinionScene.Spawn(MinionScene.Template(), s_start);
        var path = MinionScene.Path();
        game.Step();

        minion.ActivatePath(path);
        // Two frames match the two-frame start of an ordinary walk, so the minion is checked at
        // the time it would otherwise begin to run.
        game.Step(2);

        Assert.True(minion.pathFinished);
        Assert.False(minion.Running());
        Assert.True(minion.navigationAgent!.IsStopped);
    }

    /// <summary>
    /// The diagonal rows separate true distance from a test per axis: (0.7, 0, 0.7) is about 0.99
    /// away and counts, while (0.8, 0.7, 0) is about 1.06 away and does not, though each of its
    /// coordinates is below 1.
    /// </summary>
    [Theory]
    [InlineData(0.999f, 0f, 0f, true)]
    [InlineData(0.7f, 0f, 0.7f, true)]
    [InlineData(1f, 0f, 0f, false)]
    [InlineData(0f, 0f, -1f, false)]
    [InlineData(0f, 1f, 0f, false)]
    [InlineData(0.8f, 0.7f, 0f, false)]
    public void A_point_counts_as_reached_only_strictly_within_one_unit_height_included(float x, float y, float z, bool reached)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var minion = MinionScene.Spawn(MinionScene.Template(), Vector3.Zero);

        Assert.Equal(reached, minion.NavigationAgentFinished(new Vector3(x, y, z)));
    }

    [Fact]
    public void A_class_change_restarts_the_attack_loop_and_leaves_the_walk_going_at_the_same_point()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var archer = MinionScene.ProbeClass("Archer", range: 6f);
        var minion = MinionScene.Spawn(MinionScene.Template(), s_start);
        var path = MinionScene.Path(s_points);
        game.Step();
        minion.ActivatePath(path);
        game.StepUntil(() => minion.currentPathIndex == 1);
        var oldClass = minion.Probe();
        var oldLoop = minion.attackRoutine!;
        var position = minion.Transform.Position;

        minion.ChangeMinionClassTo(archer);
        // No frame is stepped between the change and this reading, so the new class must have
        // started its first cycle inside the call itself.
        var changed = Time.FrameCount;

        var newClass = minion.Probe();
        Assert.NotSame(oldClass, newClass);
        Assert.Equal([changed], newClass.cycleStarts);
        Assert.False(oldLoop.IsRunning);
        Assert.True(minion.attackRoutine!.IsRunning);
        Assert.Same(archer, minion.currentClassConfiguration);
        Assert.Same(archer, minion.Look().currentMinionClass);
        Assert.Equal(6f, minion.combatAttackerData.GetAttackRange());
        Assert.Equal(1, minion.currentPathIndex);

        // The old class object is gone only after a step, so until then both exist; the loop, by
        // contrast, has to be stopped at once.
        game.Step();
        Assert.True(oldClass.IsDestroyed);
        Assert.Same(minion.Transform, newClass.Transform.Parent);
        Assert.NotEqual(position, minion.Transform.Position);
        Assert.True(minion.Running());

        game.StepUntil(() => minion.pathFinished);
        Assert.Equal(3, minion.currentPathIndex);

        // One loop, the new one, a cycle per attack period of one second.
        var starts = newClass.cycleStarts;
        Assert.True(starts.Count >= 2);
        // With a change in frame 100 the starts must be 100, 160, 220 and so on. A second loop
        // left running on the new class, or one restarted during the walk, would add entries
        // between them.
        Assert.Equal(Enumerable.Range(0, starts.Count).Select(i => changed + (60 * i)), starts);
    }

    [Fact]
    public void A_class_whose_cycle_never_waits_is_run_once_a_frame_instead_of_holding_up_the_frame()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var minion = MinionScene.Spawn(MinionScene.Template(minionClass: MinionScene.ProbeClass("Restless", waits: false)), s_start);
        // The minion is spawned between frames, so its loop can first run in the frame that
        // follows. Five steps must then give five starts in consecutive frames.
        var first = Time.FrameCount + 1;

        game.Step(5);

        Assert.Equal([first, first + 1, first + 2, first + 3, first + 4], minion.Probe().cycleStarts);
    }

    [Fact]
    public void A_death_hides_the_bar_plays_the_avatar_death_leaves_the_battalion_at_once_and_removes_the_minion_two_frames_later()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var battalion = MinionScene.Battalion(MinionScene.Template(), 3, s_start);
        game.Step();
        var victim = battalion.battalionMinions[1];
        // The class and avatar objects are fetched while the minion is alive, so that their own
        // removal can be checked after it is destroyed.
        var classObject = victim.minionClassParent!.SceneObject;
        var avatarObject = victim.minionAvatarParent!.SceneObject;

        // The first hit is survived and the second kills. The killing hit is still reported as
        // damage before the death, which gives two "damaged" entries and then "death".
        victim.combatDamageableData.ModifyHealth(40);
        victim.combatDamageableData.ModifyHealth(500);

        Assert.DoesNotContain(victim, battalion.battalionMinions);
        Assert.Equal(2, battalion.battalionMinions.Count);
        Assert.False(victim.healthBar!.SceneObject.ActiveSelf);
        Assert.Equal(["damaged", "damaged", "death"], victim.Look().reactions);
        Assert.False(avatarObject.ActiveSelf);

        // The minion has left the battalion's list already but its object must outlast this frame;
        // the next one removes it along with its class and avatar.
        game.Step();
        Assert.False(victim.IsDestroyed);

        game.Step();
        Assert.True(victim.IsDestroyed);
        Assert.False(victim.attackRoutine!.IsRunning);
        Assert.True(classObject.IsDestroyed);
        Assert.True(avatarObject.IsDestroyed);
        Assert.All(battalion.battalionMinions, minion => Assert.False(minion.IsDestroyed));
    }
}
