/*
 * Checks that a whole battalion walking one path ends as a standing group on free ground. The test
 * builds a level, a wall and a battalion, steps the game until the minions have finished the path,
 * then steps on and looks again. Wall supplies the obstacle, and AssertOnGround is run during the
 * walk as well as after it, so a minion that only passes through the wall on its way is caught
 * too.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

public sealed class MinionGatheringTests
{
    private const float GroundWidth = 40f;
    private const float GroundDepth = 40f;

    private static readonly Vector3 s_start = new(0f, 0f, -12f);

    [Theory]
    [InlineData(6, 0f)]
    [InlineData(12, 0f)]
    [InlineData(30, 0f)]
    [InlineData(12, 3f)]
    public void A_battalion_sent_to_one_point_gathers_round_it_and_every_minion_stops_walking(int count, float wallYaw)
    {
        using var game = GameHarness.WithLevels([GameHarness.Level("Field", GroundWidth, GroundDepth)]).Start();

        // The path ends a metre short of a wall, so the group has to form on one side of its end.
        var end = new Vector3(0f, 0f, 6f);
        var wall = Wall(new Vector3(0f, 0f, 7.5f), new Vector3(10f, 2f, 1f), wallYaw);
        var battalion = MinionScene.Battalion(MinionScene.Template(), count, s_start);
        battalion.AddPath(MinionScene.Path(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 0f), end));
        game.Step();
        battalion.StartBattalionAttack();

        var minions = battalion.battalionMinions;
        game.StepUntil(() =>
        {
            for (var i = 0; i < minions.Count; i++)
            {
                AssertOnGround(wall, minions[i]);
            }

            // The path has three points, so index 2 is the last one; a minion that gave up at an
            // earlier point would not end the wait.
            return minions.TrueForAll(minion => minion.pathFinished && minion.currentPathIndex == 2);
        }, maxFrames: 60 * 20);

        // The further 120 frames show that the group stays at rest, not merely that each minion
        // once reported its path finished.
        game.Step(120);
        for (var i = 0; i < minions.Count; i++)
        {
            var minion = minions[i];
            AssertOnGround(wall, minion);
            Assert.True(minion.pathFinished);
            Assert.False(minion.Running(), $"{minion.Name} {i} is still walking");
            Assert.True(minion.navigationAgent!.IsStopped);
            // The room a group needs grows with its count, so its radius grows with the square
            // root: 6 minions may stand about 2.5 from the end, 30 about 4.3.
            Assert.True(Vector3.Distance(minion.Transform.Position, end) < 0.6f * MathF.Sqrt(count) + 1f, $"minion {i} stands away from the group at {minion.Transform.Position}");
        }
    }

    private static NavObstacle Wall(Vector3 position, Vector3 size, float yaw)
    {
        var block = new SceneObject("Wall");
        block.Transform.Position = position;
        block.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        var obstacle = block.AddComponent<NavObstacle>();
        obstacle.Size = size;
        return obstacle;
    }

    private static void AssertOnGround(NavObstacle wall, MinionController minion)
    {
        var position = minion.Transform.Position;
        // Taking the position into the wall's own axes lets the half-size test hold for a turned
        // wall. Height plays no part in it.
        var local = wall.Transform.InverseTransformPoint(position);
        Assert.False(MathF.Abs(local.X) < wall.Size.X * 0.5f && MathF.Abs(local.Z) < wall.Size.Z * 0.5f, $"{minion.Name} went into the wall at {position}");
        Assert.InRange(position.X, -GroundWidth * 0.5f, GroundWidth * 0.5f);
        Assert.InRange(position.Z, -GroundDepth * 0.5f, GroundDepth * 0.5f);
        Assert.Equal(0f, position.Y);
    }
}
