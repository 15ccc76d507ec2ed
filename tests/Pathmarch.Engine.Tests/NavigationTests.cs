/*
 * Tests navigation as a whole: surfaces bake a walkable area from their size and the obstacles,
 * agents plan paths on it, walk them and push each other apart. Most tests build a scene with the
 * Surface, Obstacle and Agent helpers, give destinations, step a TestWorld and check positions,
 * often in every frame. Checks on overlap use the plain geometry in Inside and AssertApart and not
 * the engine's own queries. State set on an agent is generally given a step to take effect before
 * a position is recorded as the one it must keep.
 */
using System.Collections;
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class NavigationTests
{
    /// <summary>
    /// Slack for rounding, used for lengths as well as for speeds.
    /// </summary>
    private const float Eps = 1e-3f;

    /// <summary>
    /// Walks one agent over an empty raised surface and checks height, line, speed, acceleration
    /// and turning as it goes. The cases cover a long walk, one with a stopping distance, and one
    /// of about 0.45 that ends almost at once.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 8f, 0f)]
    [InlineData(-6f, -6f, 7f, 5f, 0f)]
    [InlineData(5f, 2f, -7f, 1f, 1.5f)]
    [InlineData(0f, 0f, 0.4f, 0.2f, 0f)]
    public void An_agent_walks_a_straight_line_in_the_open_and_stops_at_the_end(float x0, float z0, float x1, float z1, float stoppingDistance)
    {
        using var t = new TestWorld();
        Surface(20f, 20f, height: 0.5f);
        var agent = Agent(x0, z0);
        agent.StoppingDistance = stoppingDistance;
        var start = new Vector3(x0, 0.5f, z0);
        var goal = new Vector3(x1, 0.5f, z1);
        Assert.True(agent.SetDestination(goal));
        // The agent is created at height 0 and the surface lies at 0.5; this step lets it settle
        // on the surface before the height is checked.
        t.Step();

        var previousSpeed = 0f;
        var previousYaw = Yaw(agent.Transform.Forward);
        t.StepUntil(() =>
        {
            var position = agent.Transform.Position;
            Assert.Equal(0.5f, position.Y, 4);
            Assert.True(DistanceToSegment(position, start, goal) < Eps, $"left the line at {position}");
            var speed = agent.Velocity.Length();
            Assert.True(speed <= agent.Speed + Eps, $"too fast: {speed}");
            // Bounds speeding up only; the difference is negative while the agent brakes, so
            // slowing down is not limited here.
            Assert.True(speed - previousSpeed <= agent.Acceleration * TestWorld.Frame + Eps, "accelerated faster than allowed");
            var yaw = Yaw(agent.Transform.Forward);
            Assert.True(MathF.Abs(AngleBetween(yaw, previousYaw)) <= agent.AngularSpeed * TestWorld.Frame + 0.01f, "turned faster than allowed");
            previousSpeed = speed;
            previousYaw = yaw;
            // Both are compared exactly: arrival must end in a true standstill and not in an ever
            // slower approach.
            return agent.RemainingDistance == 0f && agent.Velocity == Vector3.Zero;
        }, maxFrames: 600);

        var stoppedAt = agent.Transform.Position;
        Assert.Equal(stoppingDistance, Vector3.Distance(stoppedAt, goal), 2);
        t.Step(60);
        Assert.Equal(stoppedAt, agent.Transform.Position);
        // Arriving does not drop the path; ResetPath does, as a later test checks.
        Assert.True(agent.HasPath);
        var travel = goal - start;
        // Leaves out the 0.45 walk, which may end before the agent has finished turning at its
        // limited rate.
        if (travel.Length() > 3f)
        {
            Assert.True(MathF.Abs(AngleBetween(Yaw(agent.Transform.Forward), Yaw(travel))) < 1f, "does not face where it walked");
        }
    }

    /// <summary>
    /// Puts an obstacle across the straight way and checks in every frame that the agent's position
    /// stays out of it, for a turned box, a scaled one and a cylinder too.
    /// </summary>
    [Theory]
    [InlineData(NavObstacleShape.Box, 0f, 1f)]
    [InlineData(NavObstacleShape.Box, 30f, 1f)]
    [InlineData(NavObstacleShape.Box, 0f, 2f)]
    [InlineData(NavObstacleShape.Cylinder, 0f, 1f)]
    public void An_agent_goes_around_an_obstacle_between_it_and_its_goal_without_entering_it(NavObstacleShape shape, float yaw, float scale)
    {
        using var t = new TestWorld();
        Surface(24f, 24f);
        // Width and radius are divided by the scale that is applied below, so the obstacle is 8
        // wide or 3 in radius in each case. The depth is not divided: at scale 2 the box is 2
        // deep.
        var obstacle = Obstacle(shape, 0f, 0f, 8f / scale, 1f, yaw);
        obstacle.Radius = 3f / scale;
        obstacle.Transform.LocalScale = new Vector3(scale, 1f, scale);
        var agent = Agent(0.5f, -6f);
        var goal = new Vector3(-0.5f, 0f, 6f);
        Assert.True(agent.SetDestination(goal));

        t.StepUntil(() =>
        {
            Assert.False(Inside(obstacle, agent.Transform.Position), $"entered the obstacle at {agent.Transform.Position}");
            return Vector3.Distance(agent.Transform.Position, goal) < 0.01f;
        }, maxFrames: 900);
    }

    /// <summary>
    /// Stops an agent in mid walk, checks that destination, path and remaining distance survive 90
    /// frames of standing, then releases it without setting the destination again.
    /// </summary>
    [Fact]
    public void A_stopped_agent_stands_still_keeping_its_destination_and_walks_on_when_released()
    {
        using var t = new TestWorld();
        Surface(20f, 20f);
        Obstacle(NavObstacleShape.Box, 0f, 0f, 8f, 1f);
        var agent = Agent(0f, -6f);
        var goal = new Vector3(0f, 0f, 6f);
        agent.SetDestination(goal);
        t.Step(40);

        agent.IsStopped = true;
        // One step lets the stop take effect, so that the position read next is the one the agent
        // must hold.
        t.Step(1);
        var held = agent.Transform.Position;
        var remaining = agent.RemainingDistance;
        t.Step(90);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(goal, agent.Destination);
        Assert.True(agent.HasPath);
        Assert.Equal(remaining, agent.RemainingDistance, 4);

        agent.IsStopped = false;
        t.Step(20);
        Assert.True(agent.RemainingDistance < remaining - 0.2f, "did not walk on along its path");
        t.StepUntil(() => Vector3.Distance(agent.Transform.Position, goal) < 0.01f, maxFrames: 600);
    }

    /// <summary>
    /// The second goal lies behind a wall from z = -5 to 5 which the first path did not have to
    /// cross, so walking on without a new plan would fail.
    /// </summary>
    [Fact]
    public void A_new_destination_mid_walk_replans_and_the_agent_gets_there()
    {
        using var t = new TestWorld();
        Surface(20f, 20f);
        var wall = Obstacle(NavObstacleShape.Box, 3f, 0f, 1f, 10f);
        var agent = Agent(0f, -6f);
        agent.SetDestination(new Vector3(0f, 0f, 6f));
        t.Step(30);

        var goal = new Vector3(7f, 0f, 0f);
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(goal, agent.Destination);
        t.StepUntil(() =>
        {
            Assert.False(Inside(wall, agent.Transform.Position));
            return Vector3.Distance(agent.Transform.Position, goal) < 0.01f;
        }, maxFrames: 900);
    }

    /// <summary>
    /// Asks for points inside a block or beyond the surface. The expected places lie 0.25 before
    /// the block's face at z = 4, or 0.25 inside the surface's edge at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 4.5f, 0f, 3.75f)]
    [InlineData(3f, 30f, 3f, 9.75f)]
    [InlineData(-40f, -2f, -9.75f, -2f)]
    public void A_destination_off_the_walkable_area_leaves_the_agent_waiting_short_of_it(float x, float z, float standX, float standZ)
    {
        using var t = new TestWorld();
        Surface(20f, 20f);
        var block = Obstacle(NavObstacleShape.Box, 0f, 5f, 6f, 2f);
        var agent = Agent(0f, -5f);
        var requested = new Vector3(x, 0f, z);
        var stand = new Vector3(standX, 0f, standZ);
        // The request succeeds although the point cannot be stood on; Destination then reads back
        // the clamped point and not the requested one.
        Assert.True(agent.SetDestination(requested));
        Assert.True(Vector3.Distance(agent.Destination, stand) < 0.01f, $"clamped to {agent.Destination}");

        // The long run brings the agent to its place, and the next 300 frames show that it stays
        // there instead of trying again to reach the request.
        t.Step(900);
        var waiting = agent.Transform.Position;
        t.Step(300);
        Assert.Equal(waiting, agent.Transform.Position);
        Assert.True(Vector3.Distance(waiting, stand) < 0.01f, $"waits at {waiting}");
        Assert.True(Vector3.Distance(waiting, requested) > 0.5f);
        Assert.True(agent.RemainingDistance < 0.01f);
        Assert.True(agent.HasPath);
        Assert.False(Inside(block, waiting));
    }

    /// <summary>
    /// Sends a block of 20 by 10 agents round a wall to one point and checks that none enters an
    /// obstacle, that pairs keep apart, and that the crowd ends round the goal.
    /// </summary>
    [Fact]
    public void Two_hundred_agents_sent_to_one_point_crowd_around_it_without_piling_up_or_entering_obstacles()
    {
        using var t = new TestWorld();
        Surface(40f, 40f);
        var goal = new Vector3(0f, 0f, 8f);
        var obstacles = new[]
        {
            Obstacle(NavObstacleShape.Box, 0f, 0f, 12f, 1f),
            Obstacle(NavObstacleShape.Cylinder, 4f, 9f, 0f, 0f),
            Obstacle(NavObstacleShape.Box, -3f, 10f, 2f, 2f, 45f),
        };
        obstacles[1].Radius = 1.5f;
        var agents = new List<NavAgent>();
        for (var row = 0; row < 10; row++)
        {
            for (var column = 0; column < 20; column++)
            {
                var agent = Agent(-9.5f + column, -14f + row);
                // Picks four agents in each row of 20, shifted by one from row to row, so that 40
                // larger agents are mixed through the crowd.
                if ((row + column) % 5 == 0)
                {
                    agent.Radius = 0.45f;
                }

                agents.Add(agent);
                Assert.True(agent.SetDestination(goal));
            }
        }

        for (var frame = 0; frame < 1200; frame++)
        {
            t.Step();
            for (var i = 0; i < agents.Count; i++)
            {
                for (var k = 0; k < obstacles.Length; k++)
                {
                    if (Inside(obstacles[k], agents[i].Transform.Position))
                    {
                        Assert.Fail($"agent {i} entered obstacle {k} in frame {frame}");
                    }
                }
            }

            // Comparing pairs costs 19,900 distances for 200 agents, so it is done in one frame
            // out of four, while obstacles are checked in every frame.
            if (frame % 4 == 0)
            {
                AssertApart(agents, frame);
            }
        }

        var nearest = float.MaxValue;
        for (var i = 0; i < agents.Count; i++)
        {
            var position = agents[i].Transform.Position;
            nearest = MathF.Min(nearest, Vector3.Distance(position, goal));
            Assert.True(Vector3.Distance(position, goal) < 9f, $"agent {i} did not join the crowd (at {position})");
        }

        // A crowd that merely stops near the goal is not enough: someone must get within half a
        // metre.
        Assert.True(nearest < 0.5f, $"no agent got to the point (nearest {nearest})");
    }

    /// <summary>
    /// Three stacks of seven agents without destinations are left to push themselves apart. With a
    /// gap of 0 all 21 share one spot; with 1500 the crowd spans 3000 from end to end.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    [InlineData(1500f)]
    public void Agents_stacked_on_one_spot_are_pushed_apart_however_far_from_each_other_the_stacks_stand(float gap)
    {
        using var t = new TestWorld();
        var surface = Surface(3200f + (2f * gap), 40f);
        // At the widest gap the surface measures 6200 by 40, so the cell size decides how much
        // there is to bake.
        surface.CellSize = 1f;
        var agents = new List<NavAgent>();
        for (var stack = 0; stack < 3; stack++)
        {
            for (var i = 0; i < 7; i++)
            {
                agents.Add(Agent((stack - 1) * gap, 0f));
            }
        }

        t.Step(60);

        AssertApart(agents, frame: 60);
        for (var i = 0; i < agents.Count; i++)
        {
            // Integer division gives back the stack an agent was made for: agent 15 is in stack 2,
            // whose home is at +gap.
            var home = ((i / 7) - 1) * gap;
            Assert.True(MathF.Abs(agents[i].Transform.Position.X - home) < 3f, $"agent {i} was pushed away from its stack to {agents[i].Transform.Position}");
        }
    }

    /// <summary>
    /// Lays out 96 pairs, 12 to a row, and gives the crowd a single step to part them. Rows and
    /// columns are almost 8 apart or more, so a pair meets no third agent.
    /// </summary>
    [Fact]
    public void Every_overlapping_pair_is_pushed_apart_in_one_frame_by_equal_shares_whichever_cells_its_two_fall_in()
    {
        using var t = new TestWorld();
        Surface(120f, 120f);
        var pairs = new List<(NavAgent First, NavAgent Second, Vector3 Middle)>();
        for (var k = 0; k < 96; k++)
        {
            // Odd spacings and turns put the two of a pair on either side of cell borders in every direction.
            var angle = k * 37.5f * MathUtil.Deg2Rad;
            var middle = new Vector3(-50f + (k % 12) * 8.37f, 0f, -50f + (k / 12) * 7.91f);
            // Half the way between the two, so they start 0.4 apart.
            var half = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 0.2f;
            pairs.Add((Agent(middle.X - half.X, middle.Z - half.Z), Agent(middle.X + half.X, middle.Z + half.Z), middle));
        }

        t.Step();

        for (var k = 0; k < pairs.Count; k++)
        {
            var (first, second, middle) = pairs[k];
            var a = first.Transform.Position;
            var b = second.Transform.Position;
            var reach = first.Radius + second.Radius;
            Assert.True(Vector3.Distance(a, b) >= reach - Eps, $"pair {k} is still {Vector3.Distance(a, b)} apart (at least {reach} expected)");
            // Equal pushes in opposite directions leave the midpoint where it was, whereas moving
            // just one of the two would shift it.
            Assert.True(Vector3.Distance((a + b) * 0.5f, middle) < Eps, $"pair {k} was not pushed by equal shares: its middle moved to {(a + b) * 0.5f}");
        }
    }

    /// <summary>
    /// Shows that separation runs in more than one pass per frame, and that a later pass works with
    /// positions an earlier one has changed, even across a cell border.
    /// </summary>
    [Fact]
    public void An_agent_a_push_shoves_into_a_neighbour_across_a_cell_border_is_pushed_off_it_in_the_same_frame()
    {
        using var t = new TestWorld();
        Surface(20f, 20f);

        // With radii of 0.5 the crowd's cells are 1.1 wide; the far agent fixes the grid's left edge at x = -5, so a
        // border runs at x = 0.5. The first agent is not touched by the two beyond the border until their push
        // shoves the nearer of them 0.6 into it; only a later pass of the frame can move it.
        var first = Agent(0.4f, 0f);
        var shoved = Agent(1.45f, 0f);
        var pusher = Agent(1.55f, 0f);
        var far = Agent(-5f, 0f);
        foreach (var agent in new[] { first, shoved, pusher, far })
        {
            // Set before the first step, because the cell width and the distances chosen above
            // rest on this radius.
            agent.Radius = 0.5f;
        }

        t.Step();

        // Shoved and pusher start 0.1 apart and need 1, so each moves 0.45 and the shoved one
        // comes to x = 1.0. That is 0.6 from the first agent at 0.4, an overlap of 0.4, and half
        // of it takes the first to 0.2.
        Assert.True(first.Transform.Position.X <= 0.2f + Eps, $"the first agent stands at {first.Transform.Position}, not pushed off the shoved one by at least half their overlap");
        // Touched by no one, the far agent must not move at all, hence the exact comparison.
        Assert.Equal(-5f, far.Transform.Position.X);
    }

    /// <summary>
    /// Agents that cannot reach an occupied goal must settle round it as gathered instead of
    /// pushing for ever. The test waits for standstill, then watches another 60 frames for drift.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(40)]
    public void Agents_sent_to_one_point_all_come_to_stand_there_those_held_short_gathered_round_the_first(int count)
    {
        using var t = new TestWorld();
        Surface(30f, 30f);
        var goal = new Vector3(0f, 0f, 6f);
        var agents = new List<NavAgent>();
        for (var i = 0; i < count; i++)
        {
            var agent = Agent(-3.5f + (i % 8), -8f - (i / 8));
            agent.StoppingDistance = 0.1f;
            agent.SetDestination(goal);
            agents.Add(agent);
        }

        // Standing, give or take the last millimetres of a crowd settling.
        t.StepUntil(() => agents.TrueForAll(agent => agent.Velocity.Length() < 0.01f && (agent.IsGathered || agent.RemainingDistance == 0f)), maxFrames: 1200);
        var settled = agents.ConvertAll(agent => agent.Transform.Position);
        t.Step(60);

        for (var i = 0; i < count; i++)
        {
            Assert.True(Vector3.Distance(settled[i], agents[i].Transform.Position) < 0.01f, $"agent {i} went on moving from {settled[i]} to {agents[i].Transform.Position}");
            // The allowed radius grows with the root of the count, as the area of a disc of agents
            // does: about 2.2 for 8 agents and 4.3 for 40.
            Assert.True(Vector3.Distance(settled[i], goal) < 0.6f * MathF.Sqrt(count) + 0.5f, $"agent {i} stands apart from the group at {settled[i]}");
        }

        // Both ways of finishing must occur: someone stands there without being gathered, and
        // others count as gathered.
        Assert.Contains(agents, agent => !agent.IsGathered);
        Assert.Contains(agents, agent => agent.IsGathered);
        // The frame number only goes into the failure message; -1 marks a check made after
        // settling.
        AssertApart(agents, frame: -1);
    }

    /// <summary>
    /// Follows one agent through a warp into a block, switching off and on in mid walk, and a path
    /// reset, checking after each what it keeps and whether it moves.
    /// </summary>
    [Fact]
    public void Warping_places_an_agent_on_the_nearest_walkable_point_and_disabling_or_resetting_it_stands_it_still()
    {
        using var t = new TestWorld();
        Surface(20f, 20f);
        var block = Obstacle(NavObstacleShape.Box, 0f, 0f, 4f, 4f);
        var agent = Agent(-6f, -6f);
        var goal = new Vector3(6f, 0f, 6f);
        agent.SetDestination(goal);
        t.Step(10);

        // The target lies inside the block and 3 above the ground, so the agent has to be moved
        // sideways and down to a walkable point.
        Assert.True(agent.Warp(new Vector3(0.5f, 3f, 0f)));
        var placed = agent.Transform.Position;
        Assert.Equal(0f, placed.Y);
        Assert.False(Inside(block, placed));
        // The larger of the two offsets measures how far out the point is from a square block: its
        // faces are at 2, so the agent must stand 0.2 to 0.5 outside.
        Assert.InRange(MathF.Max(MathF.Abs(placed.X), MathF.Abs(placed.Z)), 2.2f, 2.5f);
        // A warp changes the place and not the destination, so the agent walks on to the goal from
        // there.
        Assert.Equal(goal, agent.Destination);
        t.StepUntil(() => Vector3.Distance(agent.Transform.Position, goal) < 0.01f, maxFrames: 600);

        agent.SetDestination(new Vector3(-6f, 0f, 6f));
        t.Step(20);
        agent.Enabled = false;
        t.Step(1);
        var held = agent.Transform.Position;
        t.Step(30);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.Enabled = true;
        t.Step(10);
        // No destination was set again: switching the component off and on keeps the old one.
        Assert.NotEqual(held, agent.Transform.Position);
        agent.ResetPath();
        // The path is gone at once, before a further step; the step below is there for the
        // position.
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        t.Step(1);
        held = agent.Transform.Position;
        t.Step(30);
        Assert.Equal(held, agent.Transform.Position);
    }

    /// <summary>
    /// Moves an agent that is not walking onto another from outside, directly or through its
    /// parent, and checks that the crowd takes the new place as its own instead of restoring the
    /// old one.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_standing_agent_moved_by_something_else_is_pushed_from_where_it_was_put(bool stopped, bool carried)
    {
        using var t = new TestWorld();
        Surface(20f, 20f);
        var mover = Agent(-4f, 0f);
        var other = Agent(4f, 0f);
        var carrier = new SceneObject("Carrier");
        if (carried)
        {
            // The carrier still stands at the origin, so parenting leaves the agent at x = -4.
            mover.Transform.SetParent(carrier.Transform);
        }

        if (stopped)
        {
            mover.SetDestination(new Vector3(-4f, 0f, 6f));
            // Gives the agent a destination it may not walk to, so that standing because of a stop
            // is covered as well as standing without a goal.
            mover.IsStopped = true;
        }

        t.Step(10);
        Assert.Equal(new Vector3(-4f, 0f, 0f), mover.Transform.Position);

        if (carried)
        {
            // Carries the agent from -4 to 4.1, the same place the other branch sets directly,
            // about 0.22 from the other agent.
            carrier.Transform.Position = new Vector3(8.1f, 0f, 0.2f);
        }
        else
        {
            mover.Transform.Position = new Vector3(4.1f, 0f, 0.2f);
        }

        t.Step(30);
        var moved = mover.Transform.Position;
        Assert.True(Vector3.Distance(moved, new Vector3(4.1f, 0f, 0.2f)) < 1f, $"went back towards where it stood, to {moved}");
        AssertApart([mover, other], frame: 30);
        t.Step(30);
        // After 30 frames of separation the agent must rest exactly, with no leftover push or pull
        // towards its old place.
        Assert.Equal(moved, mover.Transform.Position);
        Assert.Equal(Vector3.Zero, mover.Velocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walker_goes_straight_through_the_place_of_a_standing_agent_switched_off_there(bool deactivate)
    {
        using var t = new TestWorld();
        Surface(20f, 20f);
        var standing = Agent(0f, 0f);
        var walker = Agent(-6f, 0.05f);
        // Runs with both agents on first, so that switching one off has to remove an agent the
        // crowd already holds.
        t.Step(10);

        if (deactivate)
        {
            standing.SceneObject.SetActive(false);
        }
        else
        {
            standing.Enabled = false;
        }

        var start = walker.Transform.Position;
        var goal = new Vector3(6f, 0f, 0.05f);
        walker.SetDestination(goal);
        t.StepUntil(() =>
        {
            Assert.True(DistanceToSegment(walker.Transform.Position, start, goal) < Eps, $"pushed off its line at {walker.Transform.Position}");
            return Vector3.Distance(walker.Transform.Position, goal) < 0.01f;
        }, maxFrames: 600);
        // Being walked through must not move the switched-off agent either.
        Assert.Equal(Vector3.Zero, standing.Transform.Position);
        Assert.Equal(Vector3.Zero, standing.Velocity);

        if (deactivate)
        {
            standing.SceneObject.SetActive(true);
        }
        else
        {
            standing.Enabled = true;
        }

        // Puts the walker 0.1 from the agent that has just been switched on again, closer than
        // AssertApart accepts.
        walker.Warp(new Vector3(0.1f, 0f, 0f));
        t.Step(30);
        AssertApart([standing, walker], frame: 30);
    }

    /// <summary>
    /// Interferes with a walking agent in five ways. The first three put it 3 to the side and it
    /// must go on from there; the last two switch it off, and it must hold its place until switched
    /// on. In the end each reaches the goal.
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("reparented")]
    [InlineData("carried")]
    [InlineData("disabled")]
    [InlineData("deactivated")]
    public void A_walker_changed_mid_walk_by_something_else_walks_on_from_where_it_was_put_or_stands_while_switched_off(string change)
    {
        using var t = new TestWorld();
        Surface(20f, 20f);
        var walker = Agent(-6f, 0f);
        var carrier = new SceneObject("Carrier");
        if (change == "carried")
        {
            walker.Transform.SetParent(carrier.Transform);
        }

        var goal = new Vector3(6f, 0f, 0f);
        walker.SetDestination(goal);
        t.Step(20);
        var before = walker.Transform.Position;
        var put = before + new Vector3(0f, 0f, 3f);
        switch (change)
        {
            case "moved":
                walker.Transform.Position = put;
                break;
            case "reparented":
                carrier.Transform.Position = new Vector3(0f, 0f, 3f);
                // Without worldPositionStays the local position is what counts; setting it to the
                // old world position under a carrier at z = 3 puts the agent at the same place as
                // the other cases.
                walker.Transform.SetParent(carrier.Transform, worldPositionStays: false);
                walker.Transform.LocalPosition = before;
                break;
            case "carried":
                carrier.Transform.Position = new Vector3(0f, 0f, 3f);
                break;
            case "disabled":
                walker.Enabled = false;
                break;
            // Only "deactivated" gets here; the whole object is switched off and not just the
            // agent component.
            default:
                walker.SceneObject.SetActive(false);
                break;
        }

        t.Step();
        var switchedOff = change is "disabled" or "deactivated";
        if (switchedOff)
        {
            t.Step(10);
            // Exact after eleven frames: not even the step in which the agent was switched off may
            // carry it further.
            Assert.Equal(before, walker.Transform.Position);
            Assert.Equal(Vector3.Zero, walker.Velocity);
            if (change == "disabled")
            {
                walker.Enabled = true;
            }
            else
            {
                walker.SceneObject.SetActive(true);
            }
        }
        else
        {
            var stepped = Vector3.Distance(walker.Transform.Position, put);
            // One frame of walking at full speed is the furthest it may be from where it was put;
            // a jump back to the old path would be about 3.
            Assert.True(stepped <= walker.Speed * TestWorld.Frame + Eps, $"did not walk on from where it was put: {stepped} m from it");
        }

        t.StepUntil(() => Vector3.Distance(walker.Transform.Position, goal) < 0.01f, maxFrames: 600);
    }

        /// <summary>
        /// Asks the surface directly, without agents: paths, line of sight, raycast and
        /// walkability, before and after obstacles come and go.
        /// </summary>
        [Fact]
    public void A_surface_plans_straight_when_in_sight_around_obstacles_otherwise_and_rebakes_when_obstacles_change()
    {
        using var t = new TestWorld();
        var surface = Surface(20f, 20f);
        var wall = Obstacle(NavObstacleShape.Box, 0f, 0f, 10f, 1f);
        var corners = new List<Vector3>();

        Assert.True(surface.FindPath(new Vector3(-5f, 0f, -3f), new Vector3(5f, 0f, -4f), corners));
        // Both points lie on the same side of the wall, so the path is the bare pair of ends with
        // no corner between.
        Assert.Equal(new[] { new Vector3(-5f, 0f, -3f), new Vector3(5f, 0f, -4f) }, corners);

        var from = new Vector3(1f, 0f, -5f);
        var to = new Vector3(-1f, 0f, 5f);
        Assert.False(surface.HasLineOfSight(from, to));
        Assert.True(surface.Raycast(from, to, out var hit));
        // The wall's face is at z = -0.5; the ray may stop up to 0.5 before it, where the walkable
        // area ends.
        Assert.InRange(hit.Z, -1f, -0.5f);
        Assert.True(surface.FindPath(from, to, corners));
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        // Start and end plus one or two bends round the end of the wall.
        Assert.InRange(corners.Count, 3, 4);
        var length = 0f;
        for (var i = 1; i < corners.Count; i++)
        {
            Assert.True(surface.HasLineOfSight(corners[i - 1], corners[i]), $"corners {i - 1} and {i} are not in sight of each other");
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }

        // Around the nearer end of the wall, about as short as the two straight legs past its inflated corner.
        var best = Vector3.Distance(from, new Vector3(5.3f, 0f, -0.8f)) + Vector3.Distance(new Vector3(5.3f, 0f, 0.8f), to) + 1.6f;
        // The legs are about 6.0 and 7.6 long, so best is near 15.2 and the path must measure
        // between 13.6 and 15.7.
        Assert.InRange(length, best - 1.6f, best + 0.5f);

        Assert.True(surface.IsWalkable(new Vector3(0f, 0f, -5f)));
        var pillar = Obstacle(NavObstacleShape.Cylinder, 0f, -5f, 0f, 0f);
        // Asked without a step in between: a new obstacle must count in the very next query.
        Assert.False(surface.IsWalkable(new Vector3(0f, 0f, -5f)));
        SceneObject.Destroy(pillar.SceneObject);
        t.Step();
        // Only the destroyed pillar's ground becomes free again; the wall still blocks the origin.
        Assert.True(surface.IsWalkable(new Vector3(0f, 0f, -5f)));
        Assert.False(surface.IsWalkable(Vector3.Zero));
        // On the surface but 0.1 from its edge at 10, which is too close to stand.
        Assert.False(surface.IsWalkable(new Vector3(0f, 0f, 9.9f)));
        GC.KeepAlive(wall);
    }

    /// <summary>
    /// Closes a ring of four boxes round a walkable point, then checks that the surface and an
    /// agent both settle for the nearest place outside.
    /// </summary>
    [Fact]
    public void A_goal_walled_in_gets_a_partial_path_to_the_nearest_reachable_point()
    {
        using var t = new TestWorld();
        var surface = Surface(20f, 20f);
        Obstacle(NavObstacleShape.Box, 0f, 3f, 10f, 1f);
        Obstacle(NavObstacleShape.Box, 0f, 9f, 10f, 1f);
        Obstacle(NavObstacleShape.Box, -5f, 6f, 1f, 6f);
        Obstacle(NavObstacleShape.Box, 5f, 6f, 1f, 6f);
        var corners = new List<Vector3>();
        var inside = new Vector3(0f, 0f, 6f);

        Assert.True(surface.IsWalkable(inside));
        // False means the goal is not reached, yet the list is still filled with the way to the
        // nearest reachable point.
        Assert.False(surface.FindPath(new Vector3(0f, 0f, -6f), inside, corners));
        // The near wall's face is at z = 2.5, so the path should end a little before it, straight
        // in front of the goal.
        Assert.True(Vector3.Distance(corners[^1], new Vector3(0f, 0f, 2.125f)) < 0.2f, $"ends at {corners[^1]}");

        var agent = Agent(0f, -6f);
        // An agent accepts a goal it can only approach, and its remaining distance counts to the
        // end of the partial path.
        Assert.True(agent.SetDestination(inside));
        t.Step(600);
        Assert.True(agent.RemainingDistance < 0.01f);
        Assert.True(Vector3.Distance(agent.Transform.Position, corners[^1]) < 0.01f);
    }

    /// <summary>
    /// Breaks first the size and then the cell size, checks how the surface and its agent respond,
    /// and repairs both at the end.
    /// </summary>
    [Fact]
    public void A_surface_with_unusable_settings_says_which_and_agents_on_it_stay_put_until_it_is_fixed()
    {
        using var t = new TestWorld();
        var surface = Surface(0f, 20f);
        var agent = Agent(1f, 1f);
        var goal = new Vector3(5f, 0f, 5f);
        Assert.False(agent.SetDestination(goal));
        t.Step(30);
        Assert.Equal(new Vector3(1f, 0f, 1f), agent.Transform.Position);
        // Thirty frames on an unusable surface must log the error once and not once per frame.
        Assert.Equal(1, t.Log.Count("NavSurface on 'Ground': Size must be positive", LogLevel.Error));

        surface.Size = new Vector2(20f, 20f);
        surface.CellSize = 0f;
        var exception = Assert.Throws<InvalidOperationException>(surface.Bake);
        Assert.Contains("CellSize", exception.Message);
        // The two queries differ on an unusable surface: this one answers false, while the closest
        // point has no value to give and throws.
        Assert.False(surface.IsWalkable(Vector3.Zero));
        Assert.Throws<InvalidOperationException>(() => surface.ClosestWalkablePoint(Vector3.Zero));

        surface.CellSize = 0.25f;
        surface.Bake();
        // SetDestination returned false earlier and is not called again, so the agent must have
        // kept the goal and planned once the surface was usable.
        t.StepUntil(() => Vector3.Distance(agent.Transform.Position, goal) < 0.01f, maxFrames: 300);
    }

    [Fact]
    public void A_destination_that_is_not_a_point_is_refused()
    {
        using var t = new TestWorld();
        Surface(20f, 20f);
        var agent = Agent(0f, 0f);
        var exception = Assert.Throws<ArgumentException>(() => agent.SetDestination(new Vector3(float.NaN, 0f, 1f)));
        // The message must contain the name the Agent helper gives the scene object, so that the
        // culprit can be found.
        Assert.Contains("Agent", exception.Message);
    }

    /// <summary>
    /// Measures managed memory over 160 plans. Both goals are planned beforehand so that the
    /// buffers have their full size when counting starts.
    /// </summary>
    [Fact]
    public void Planning_again_around_obstacles_allocates_nothing_once_the_buffers_have_grown()
    {
        using var t = new TestWorld();
        Surface(60f, 60f);
        for (var i = 0; i < 6; i++)
        {
            // Walls 8 apart leave their gaps at alternating ends: one spans z = -14 to 26, the
            // next -26 to 14, on ground from -30 to 30.
            Obstacle(NavObstacleShape.Box, -20f + i * 8f, (i % 2 == 0 ? 6f : -6f), 1f, 40f);
        }

        var agents = new List<NavAgent>();
        for (var i = 0; i < 8; i++)
        {
            agents.Add(Agent(-26f, -20f + i * 5f));
        }

        var far = new Vector3(26f, 0f, 20f);
        var near = new Vector3(26f, 0f, -20f);
        for (var i = 0; i < agents.Count; i++)
        {
            Assert.True(agents[i].SetDestination(far));
            Assert.True(agents[i].SetDestination(near));
        }

        t.Step(2);
        // Counts this thread's allocations only, so nothing else that allocates, such as an
        // assertion with a built message, belongs inside the measured loop.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            for (var i = 0; i < agents.Count; i++)
            {
                agents[i].SetDestination(round % 2 == 0 ? far : near);
            }

            t.Step();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes were allocated planning 160 paths");
        Assert.True(agents[0].RemainingDistance > 50f, "the obstacles did not make the paths wind");
    }

    /// <summary>
    /// Runs two routines per agent, one testing arrival in every frame and one only when its signal
    /// wakes it, and requires the same answer in each frame. Stops, moves and changes to parents
    /// are thrown in to alter arrival in ways walking does not.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_arrival_watch_wakes_its_sleeper_in_every_frame_a_once_a_frame_arrival_test_changes(bool carried)
    {
        using var t = new TestWorld();
        Surface(40f, 40f);
        var goal = new Vector3(0f, 0f, 0f);
        var host = new SceneObject("Watcher").AddComponent<Watcher>();
        var platform = new SceneObject("Platform");
        var lift = new SceneObject("Lift");
        var carrier = new SceneObject("Carrier", platform.Transform);
        carrier.Transform.Position = new Vector3(0.5f, 0f, -0.25f);
        var polled = new List<bool>[40];
        // Answers by frame number, holding just the frames in which the sleeper was awake.
        var slept = new SortedList<int, bool>[40];
        var agents = new List<NavAgent>();
        for (var i = 0; i < 40; i++)
        {
            var angle = i * MathF.Tau / 40f;
            var agent = Agent(12f * MathF.Cos(angle), 12f * MathF.Sin(angle));
            if (carried)
            {
                agent.Transform.SetParent(carrier.Transform);
            }

            agent.SetDestination(goal);
            agents.Add(agent);
            polled[i] = new List<bool>();
            slept[i] = new SortedList<int, bool>();
            host.StartRoutine(Poll(agent, polled[i]));
            host.StartRoutine(Sleep(agent, slept[i]));
        }

        for (var frame = 1; frame <= 400; frame++)
        {
            if (frame == 60)
            {
                // Stops every fourth agent, ten in all; agent 8 is among them and is released at
                // frame 200.
                for (var i = 0; i < agents.Count; i += 4)
                {
                    agents[i].IsStopped = true;
                }
            }

            if (frame == 90)
            {
                // About 0.58 from the goal, so arrival turns true by a move and not by walking.
                agents[1].Transform.Position = new Vector3(0.5f, 0f, 0.3f);
            }

            if (frame == 200)
            {
                agents[8].IsStopped = false;
            }

            if (frame == 300)
            {
                // Some 8.5 from the goal, far outside the arrival distance of 1.
                agents[2].Transform.Position = new Vector3(6f, 0f, 6f);
            }

            // The transforms above the carried agents change between frames, moving the standing agents with them.
            if (frame == 150)
            {
                carrier.Transform.Position = new Vector3(1.1f, 0f, -0.6f);
            }

            if (frame == 250)
            {
                platform.Transform.Rotation = MathUtil.Euler(0f, 7f, 0f);
            }

            if (frame == 330)
            {
                carrier.Transform.LocalScale = new Vector3(1.3f, 1f, 1.3f);
            }

            if (frame == 360)
            {
                platform.Transform.Position = new Vector3(-0.4f, 0f, 0.2f);
            }

            if (frame == 370)
            {
                // Changes who stands above the carrier, so the lift's move at frame 380 must reach
                // the watch through the new parent.
                carrier.Transform.SetParent(lift.Transform);
            }

            if (frame == 380)
            {
                lift.Transform.Position = new Vector3(0.3f, 0f, 0.5f);
            }

            t.Step();
        }

        var tests = 0;
        for (var i = 0; i < agents.Count; i++)
        {
            var last = false;
            for (var frame = 1; frame <= 400; frame++)
            {
                // Between wakes the last answer stands. If arrival changed without a wake, the
                // carried answer would differ from the polled one in that frame.
                last = slept[i].TryGetValue(frame, out var answer) ? answer : last;
                Assert.True(polled[i][frame - 1] == last, $"agent {i} in frame {frame}: tested once a frame {polled[i][frame - 1]}, when woken {last}");
            }

            tests += slept[i].Count;
        }

        Assert.Contains(polled, answers => answers[^1]);
        // Some agent must have arrived and later not be there, so that wakes for leaving are
        // tested as well as those for arriving.
        Assert.Contains(polled, answers => answers.Contains(true) && answers.LastIndexOf(false) > answers.IndexOf(true));

        // Waking in every frame would pass the comparison too; this limit of 8,000 out of 16,000
        // tests demands real sleep.
        Assert.True(tests < 40 * 400 / 2, $"the sleepers were woken for {tests} of {40 * 400} tests");

        // True within 1 of the goal, or when the agent is gathered in a group whose destination is
        // that near. Both routines share it, so their answers can differ only by when they ask.
        static bool Arrived(NavAgent agent, Vector3 goal)
            => Vector3.Distance(goal, agent.Transform.Position) < 1f
            || (agent.IsGathered && agent.StoppingDistance < 1f && Vector3.Distance(agent.Destination, goal) < 1f);

        IEnumerator Poll(NavAgent agent, List<bool> answers)
        {
            while (true)
            {
                // Yields before testing, so the first answer belongs to frame 1 and the one for a
                // frame sits at index frame - 1.
                yield return null;
                answers.Add(Arrived(agent, goal));
            }
        }

        IEnumerator Sleep(NavAgent agent, SortedList<int, bool> answers)
        {
            var signal = new Signal();
            // The watch is set before the first test, so that a change after that test can wake
            // the routine. Its distance of 1 must match the one in Arrived.
            agent.WatchArrival(goal, 1f, signal);
            yield return null;
            while (true)
            {
                answers[Time.FrameCount] = Arrived(agent, goal);
                yield return signal;
            }
        }
    }

    /// <summary>
    /// Makes a flat surface centred on the origin. The name "Ground" appears in an expected log
    /// message, and the cell size is left at its default.
    /// </summary>
    private static NavSurface Surface(float width, float depth, float height = 0f)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, height, 0f);
        var surface = ground.AddComponent<NavSurface>();
        surface.Size = new Vector2(width, depth);
        return surface;
    }

    /// <summary>
    /// The radius is left at its default, so a caller that needs a certain cylinder sets it
    /// afterwards; the sizes matter for boxes.
    /// </summary>
    private static NavObstacle Obstacle(NavObstacleShape shape, float x, float z, float sizeX, float sizeZ, float yaw = 0f)
    {
        var block = new SceneObject("Obstacle");
        block.Transform.Position = new Vector3(x, 0f, z);
        block.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        var obstacle = block.AddComponent<NavObstacle>();
        obstacle.Shape = shape;
        obstacle.Size = new Vector3(sizeX, 1f, sizeZ);
        return obstacle;
    }

    private static NavAgent Agent(float x, float z)
    {
        var body = new SceneObject("Agent");
        body.Transform.Position = new Vector3(x, 0f, z);
        return body.AddComponent<NavAgent>();
    }

    /// <summary>
    /// An empty component whose one use is to run the polling and sleeping routines.
    /// </summary>
    private sealed class Watcher : Behaviour
    {
    }

    /// <summary>
    /// Works in the obstacle's own space, which takes out place, turn and scale: a box of size 4 at
    /// scale 2 holds a point 3.8 from its middle, as local 1.9 is below 2. Height is ignored, and a
    /// point on the border counts as outside.
    /// </summary>
    private static bool Inside(NavObstacle obstacle, Vector3 point)
    {
        var local = obstacle.Transform.InverseTransformPoint(point);
        if (obstacle.Shape == NavObstacleShape.Cylinder)
        {
            return new Vector2(local.X, local.Z).Length() < obstacle.Radius;
        }

        return MathF.Abs(local.X) < obstacle.Size.X * 0.5f && MathF.Abs(local.Z) < obstacle.Size.Z * 0.5f;
    }

    private static void AssertApart(List<NavAgent> agents, int frame)
    {
        for (var i = 0; i < agents.Count; i++)
        {
            for (var j = i + 1; j < agents.Count; j++)
            {
                var distance = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
                // Crowded agents may overlap somewhat: 60 percent of the summed radii is enough,
                // so two of radius 0.5 must be 0.6 apart and not 1.
                var limit = 0.6f * (agents[i].Radius + agents[j].Radius);
                if (distance < limit)
                {
                    Assert.Fail($"agents {i} and {j} are {distance} apart in frame {frame} (at least {limit} expected)");
                }
            }
        }
    }

    private static float DistanceToSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // Clamping makes points beyond an end measure to that end. The two ends must differ, since
        // the division is by the squared length between them.
        var along = Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(point, a + ab * along);
    }

    /// <summary>
    /// Degrees from +Z towards +X: (0, 0, 1) gives 0 and (1, 0, 0) gives 90.
    /// </summary>
    private static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;

    private static float AngleBetween(float a, float b)
    {
        var delta = (a - b) % 360f;
        // Takes the short way round: 170 against -170 differs by 340, which becomes -20.
        return delta > 180f ? delta - 360f : delta < -180f ? delta + 360f : delta;
    }
}
