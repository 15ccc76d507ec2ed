/*
 * Checks how rigid bodies move and collide by building a small scene, stepping it, and comparing
 * the final position and velocity with values worked out by hand. Tests open a TestWorld first,
 * since scene objects are constructed without naming a world, then place obstacles, often through
 * Obstacle or AddShape, and movers through Body. The expected numbers rest on 60 steps to a
 * second. Results are read after stepping, because velocities and requested moves act in a step
 * and not at the call.
 */
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class RigidbodyTests
{
    /// <summary>
    /// The surface lies at distance 1 from the centre along X for every shape, so callers can
    /// expect the same contact point. An unknown name throws, so a misspelt case fails instead of
    /// running without an obstacle.
    /// </summary>
    private static Collider AddShape(SceneObject sceneObject, string shape)
    {
        switch (shape)
        {
            case "sphere":
                sceneObject.AddComponent<SphereCollider>().Radius = 1f;
                break;
            case "capsule":
                sceneObject.AddComponent<CapsuleCollider>().Radius = 1f;
                break;
            case "box":
                sceneObject.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                break;
            case "turned box":
                // 2 wide across X once turned a quarter about Y.
                sceneObject.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 2f);
                // The turn swaps the extents: the depth of 2 now lies along X and the length of 4
                // along Z. If rotation were ignored, the body would stop at -2.5 instead of -1.5.
                sceneObject.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
                break;
            default:
                throw new ArgumentException(shape);
        }

        return sceneObject.GetComponent<Collider>()!;
    }

    /// <summary>An obstacle 2 wide across X, centred on the origin.</summary>
    private static SceneObject Obstacle(string shape)
    {
        var obstacle = new SceneObject("obstacle");
        AddShape(obstacle, shape);
        return obstacle;
    }

    /// <summary>
    /// Any shape name other than "small sphere" gives a box, without an error. Both colliders keep
    /// their default size, which the tests count as a half-width of 0.5.
    /// </summary>
    private static Rigidbody Body(Vector3 position, string shape = "small sphere", bool kinematic = false)
    {
        var sceneObject = new SceneObject("body");
        sceneObject.Transform.Position = position;
        if (shape == "small sphere")
        {
            sceneObject.AddComponent<SphereCollider>();
        }
        else
        {
            sceneObject.AddComponent<BoxCollider>();
        }

        var body = sceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        return body;
    }

    [Theory]
    [InlineData("small sphere", "box")]
    [InlineData("small sphere", "turned box")]
    [InlineData("small sphere", "sphere")]
    [InlineData("small sphere", "capsule")]
    [InlineData("small box", "box")]
    [InlineData("small box", "sphere")]
    public void A_body_driven_into_an_obstacle_stops_against_it(string bodyShape, string obstacleShape)
    {
        using var t = new TestWorld();
        Obstacle(obstacleShape);
        var body = Body(new Vector3(-4f, 0f, 0f), bodyShape);
        body.Velocity = new Vector3(5f, 0f, 0f);

        // Unhindered, the body would cover 5 * 1.5 = 7.5 units and end at 3.5, beyond the
        // obstacle.
        t.Step(90);

        // Obstacle half-width 1 plus the body's half-width 0.5.
        Assert.Equal(-1.5f, body.Transform.Position.X, 2);
        Assert.Equal(0f, body.Transform.Position.Z, 3);
        Assert.Equal(0f, body.Velocity.X, 3);
    }

    [Fact]
    public void A_body_moved_inside_a_box_leaves_through_the_nearest_side()
    {
        using var t = new TestWorld();
        Obstacle("box");
        var body = Body(new Vector3(3f, 0f, 3f));
        t.Step();

        // The target is 0.3 from the +Z face and 0.8 from the +X face, so the way out is along Z:
        // the face at 1 plus the radius 0.5 gives 1.5, while X stays at 0.2.
        body.MovePosition(new Vector3(0.2f, 0f, 0.7f));
        t.Step();

        var position = body.Transform.Position;
        Assert.Equal(0.2f, position.X, 3);
        Assert.Equal(1.5f, position.Z, 3);
    }

    [Fact]
    public void A_body_sliding_along_a_wall_keeps_its_speed_along_it()
    {
        using var t = new TestWorld();
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 2f, 1f);
        // The wall's near face is at Z -0.5, so contact comes at Z -1 after a third of a second.
        // From then on the Z part of the velocity is lost, while X still covers 3 units in the
        // full second, from -10 to -7.
        var body = Body(new Vector3(-10f, 0f, -2f));
        body.Velocity = new Vector3(3f, 0f, 3f);

        t.Step(60);

        Assert.Equal(-1f, body.Transform.Position.Z, 2);
        Assert.Equal(3f, body.Velocity.X, 3);
        Assert.Equal(-7f, body.Transform.Position.X, 1);
    }

    [Fact]
    public void A_kinematic_body_goes_where_it_is_told_even_into_an_obstacle()
    {
        using var t = new TestWorld();
        Obstacle("box");
        var body = Body(new Vector3(-4f, 0f, 0f), kinematic: true);
        body.Velocity = new Vector3(5f, 0f, 0f);
        // Ten steps at speed 5 would carry a dynamic body 0.83 units; a kinematic one ignores its
        // velocity and moves through MovePosition.
        t.Step(10);
        Assert.Equal(-4f, body.Transform.Position.X, 4);

        body.MovePosition(new Vector3(0.3f, 0f, 0f));
        t.Step(3);

        Assert.Equal(new Vector3(0.3f, 0f, 0f), body.Transform.Position);
    }

    [Fact]
    public void Triggers_and_other_bodies_are_not_obstacles()
    {
        using var t = new TestWorld();
        var trigger = Obstacle("box");
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        Body(new Vector3(4f, 0f, 0f), kinematic: true);
        var body = Body(new Vector3(-4f, 0f, 0f));
        body.Velocity = new Vector3(5f, 0f, 0f);

        // Two seconds at speed 5 give 10 units, from -4 to 6, on a path through both the trigger
        // at the origin and the kinematic body at 4.
        t.Step(120);

        Assert.Equal(6f, body.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData("its body destroyed", true)]
    [InlineData("moved out from under its body", true)]
    [InlineData("given a body", false)]
    public void A_collider_is_an_obstacle_exactly_while_it_has_no_body(string change, bool stops)
    {
        using var t = new TestWorld();
        var crate = new SceneObject("crate");
        // The collider sits on the child and the body goes on the parent, so a body further up the
        // hierarchy must count as the collider's own.
        var lid = new SceneObject("lid", crate.Transform);
        AddShape(lid, "box");
        var body = Body(new Vector3(-4f, 0f, 0f));
        t.Step(2);

        switch (change)
        {
            case "its body destroyed":
                crate.AddComponent<Rigidbody>().IsKinematic = true;
                t.Step(2);
                SceneObject.Destroy(crate.GetComponent<Rigidbody>());
                break;
            case "moved out from under its body":
                crate.AddComponent<Rigidbody>().IsKinematic = true;
                t.Step(2);
                lid.Transform.SetParent(null);
                break;
            default:
                crate.AddComponent<Rigidbody>().IsKinematic = true;
                break;
        }

        // Destruction takes effect at the end of a frame, so one step passes before the mover gets
        // its speed. It then has 7.5 units to go: it stops at -1.5 if the lid blocks it and
        // reaches 3.5 if not.
        t.Step();
        body.Velocity = new Vector3(5f, 0f, 0f);
        t.Step(90);

        Assert.Equal(stops ? -1.5f : 3.5f, body.Transform.Position.X, 2);
    }

    [Fact]
    public void A_body_standing_in_the_ground_walks_on_instead_of_being_thrown_off_it()
    {
        using var t = new TestWorld();
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        // Sunk a little into the ground, as a character whose collider reaches below its feet.
        var body = Body(new Vector3(0f, 0.4f, 0f));
        // The ground's top is at Y 0 and the sphere's lowest point at -0.1. This overlap must
        // neither push the body up nor block its sideways motion.
        body.Velocity = new Vector3(1f, 0f, 0f);

        t.Step(60);

        var position = body.Transform.Position;
        Assert.Equal(1f, position.X, 2);
        Assert.Equal(0.4f, position.Y, 3);
        Assert.Equal(0f, position.Z, 3);
    }

    [Fact]
    public void A_body_with_gravity_falls_and_comes_to_rest_on_the_ground()
    {
        using var t = new TestWorld();
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var body = Body(new Vector3(2f, 3f, 0f));
        body.UseGravity = true;

        t.Step(30);
        Assert.True(body.Transform.Position.Y < 2f, $"still at {body.Transform.Position}");
        t.Step(90);

        // The ideal rest height is the radius, 0.5; the range lets the body sink by 0.05 or hover
        // by 0.01.
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.51f);
        Assert.Equal(2f, body.Transform.Position.X, 3);
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.2f, $"velocity {body.Velocity}");
    }

    [Fact]
    public void A_requested_move_and_turn_take_effect_in_the_movers_step()
    {
        using var t = new TestWorld();
        var body = Body(Vector3.Zero);
        var turn = MathUtil.Euler(0f, 90f, 0f);

        body.MovePosition(new Vector3(1f, 2f, 3f));
        body.MoveRotation(turn);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        t.Step();

        Assert.Equal(new Vector3(1f, 2f, 3f), body.Transform.Position);
        // A quaternion and its negation describe the same rotation, so the absolute value of the
        // dot product is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, body.Transform.Rotation)) > 0.9999f);
        Assert.Throws<ArgumentException>(() => body.MovePosition(new Vector3(float.NaN, 0f, 0f)));
    }

    [Fact]
    public void Bodies_move_as_told_when_they_switch_kind_and_when_others_before_them_go()
    {
        using var t = new TestWorld();
        // Creation order matters: the body to be destroyed comes before the other two, and its
        // removal must not misdirect a move meant for a later one.
        var first = Body(new Vector3(-5f, 0f, 0f), kinematic: true);
        var falling = Body(new Vector3(0f, 10f, 0f), kinematic: true);
        falling.Velocity = new Vector3(0f, -1f, 0f);
        var told = Body(new Vector3(5f, 0f, 0f), kinematic: true);
        t.Step(3);
        Assert.Equal(10f, falling.Transform.Position.Y);

        falling.IsKinematic = false;
        SceneObject.Destroy(first.SceneObject);
        t.Step();
        told.MovePosition(new Vector3(5f, 2f, 0f));
        t.Step(60);

        // 61 dynamic steps at speed -1 bring it from 10 to about 8.98. If it kept falling once
        // kinematic again, 30 more steps would take it to about 8.48, out of the range.
        Assert.InRange(falling.Transform.Position.Y, 8.9f, 9.1f);
        Assert.Equal(new Vector3(5f, 2f, 0f), told.Transform.Position);
        falling.IsKinematic = true;
        t.Step(30);
        Assert.InRange(falling.Transform.Position.Y, 8.9f, 9.1f);
    }
}
