/*
 * Checks when trigger callbacks are sent, to whom and how often, as colliders meet, part, vanish
 * or change. Gate builds a trigger box without a body and Mover a collider with a kinematic body;
 * both return the Recorder on the new object, whose event list the tests compare with the exact
 * sequence they expect. Each test sets up the scene, steps the world so that overlaps are noticed,
 * makes a change and steps again. Changes and checks are kept apart by steps because the callbacks
 * come while the world is stepping.
 */
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class TriggerTests
{
    /// <summary>Writes every trigger callback it gets as "enter other" or "exit other", with the frame it came in.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Events and Frames grow together in Record, so the entries at one index describe the same
        /// callback.
        /// </summary>
        public readonly List<string> Events = new();
        public readonly List<int> Frames = new();

        public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

        protected override void OnTriggerEnter(Collider other) => Record("enter " + other.Name);

        protected override void OnTriggerExit(Collider other) => Record("exit " + other.Name);

        private void Record(string text)
        {
            Events.Add(text);
            Frames.Add(Time.FrameCount);
        }
    }

    /// <summary>Walks its kinematic body along +X, by the body's move or by setting the transform.</summary>
    private sealed class Walker : Behaviour
    {
        public float Speed = 3f;
        public bool ByTransform;

        protected override void OnUpdate()
        {
            // At the default speed and a frame of 1/60 s this is a step of 0.05, small enough that
            // the mover cannot skip over a gate 2 wide.
            var next = Transform.Position + new Vector3(Speed * Time.DeltaTime, 0f, 0f);
            if (ByTransform)
            {
                Transform.Position = next;
            }
            else
            {
                GetComponent<Rigidbody>()!.MovePosition(next);
            }
        }
    }

    /// <summary>
    /// Fails inside the callback so that a test can see whether the other receivers still get
    /// theirs.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("gate jammed");
    }

    /// <summary>
    /// The box reaches 1 unit from the position on each axis. Having no body, it relies on the
    /// other collider's body for a pair to form.
    /// </summary>
    private static Recorder Gate(Vector3 position, string name = "gate")
    {
        var gate = new SceneObject(name);
        gate.Transform.Position = position;
        var box = gate.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        return gate.AddComponent<Recorder>();
    }

    /// <summary>
    /// The shapes differ in how far they reach along X, which decides where a walk first touches a
    /// gate. The body is kinematic, so the test moves it. The collider is solid unless the test
    /// makes it a trigger.
    /// </summary>
    private static Recorder Mover(Vector3 position, string name = "mover", string shape = "sphere")
    {
        var mover = new SceneObject(name);
        mover.Transform.Position = position;
        switch (shape)
        {
            case "sphere":
                mover.AddComponent<SphereCollider>();
                break;
            case "capsule":
                mover.AddComponent<CapsuleCollider>();
                break;
            case "lying capsule":
                mover.AddComponent<CapsuleCollider>().Height = 3f;
                // A quarter turn about Z lays the capsule along X, where its height of 3 gives a
                // reach of 1.5 to each side.
                mover.Transform.Rotation = MathUtil.Euler(0f, 0f, 90f);
                break;
            case "box":
                mover.AddComponent<BoxCollider>();
                break;
            case "diamond":
                mover.AddComponent<BoxCollider>();
                mover.Transform.Rotation = MathUtil.Euler(0f, 45f, 0f);
                break;
            case "tumbled box":
                mover.AddComponent<BoxCollider>();
                // These angles point a corner of the box along X, so it reaches half its space
                // diagonal, about 0.866, instead of 0.5.
                mover.Transform.Rotation = MathUtil.Euler(0f, 35.26439f, 45f);
                break;
        }

        mover.AddComponent<Rigidbody>().IsKinematic = true;
        return mover.AddComponent<Recorder>();
    }

    /// <summary>
    /// The reach is the gate's half width of 1 plus the mover's own extent along X: 0.5 for the
    /// sphere, 1.5 for the lying capsule, 0.7071 for the box turned by 45 degrees. The enter is
    /// expected at -reach and the exit at +reach. The tolerance of 0.11 covers two steps of 0.05
    /// and some rounding.
    /// </summary>
    [Theory]
    [InlineData(false, "sphere", 1.5f)]
    [InlineData(true, "sphere", 1.5f)]
    [InlineData(false, "capsule", 1.5f)]
    [InlineData(false, "lying capsule", 2.5f)]
    [InlineData(false, "box", 1.5f)]
    [InlineData(true, "diamond", 1.7071f)]
    [InlineData(false, "tumbled box", 1.8660f)]
    public void A_kinematic_mover_walking_through_a_trigger_gets_one_enter_and_one_exit_on_both_sides(bool byTransform, string shape, float reach)
    {
        using var t = new TestWorld();
        var gate = Gate(Vector3.Zero);
        var mover = Mover(new Vector3(-4f, 0f, 0f), shape: shape);
        var walker = mover.SceneObject.AddComponent<Walker>();
        walker.ByTransform = byTransform;

        t.StepUntil(() => mover.Events.Count == 1, maxFrames: 120);
        // Touching starts when the mover's edge reaches the box's face (at x = -1); the mover then takes one more step.
        Assert.InRange(mover.Transform.Position.X, -reach, -reach + 0.11f);
        Assert.Equal(new[] { "enter gate" }, mover.Events);
        Assert.Equal(new[] { "enter mover" }, gate.Events);
        // Both sides must hear of the meeting in the same frame, not one after the other.
        Assert.Equal(mover.Frames, gate.Frames);

        // Walks past the gate's centre to show that staying inside sends no further enter.
        t.StepUntil(() => mover.Transform.Position.X > 0f, maxFrames: 120);
        Assert.Single(mover.Events);

        t.StepUntil(() => mover.Events.Count == 2, maxFrames: 120);
        Assert.InRange(mover.Transform.Position.X, reach, reach + 0.11f);
        Assert.Equal(new[] { "enter gate", "exit gate" }, mover.Events);
        Assert.Equal(new[] { "enter mover", "exit mover" }, gate.Events);

        // Another 60 frames carry the mover 3 units further away, and the finished overlap must
        // stay silent.
        t.Step(60);
        Assert.Equal(2, mover.Events.Count);
    }

    /// <summary>
    /// The post and the second gate both overlap the first gate, so the missing Rigidbody is what
    /// keeps the pairs from forming.
    /// </summary>
    [Fact]
    public void Two_static_colliders_without_a_body_never_trigger()
    {
        using var t = new TestWorld();
        var gate = Gate(Vector3.Zero);
        var post = new SceneObject("post");
        post.AddComponent<SphereCollider>();
        var postRecorder = post.AddComponent<Recorder>();
        var otherGate = Gate(new Vector3(0.5f, 0f, 0f), "other gate");

        t.Step(10);

        Assert.Empty(gate.Events);
        Assert.Empty(postRecorder.Events);
        Assert.Empty(otherGate.Events);
    }

    /// <summary>
    /// Spheres of radius 0.5 touch within a distance of 1. The first is 0.6 from each of the others
    /// and pairs with both, while the second and the solid one are 1.2 apart and do not meet. Where
    /// both sides are triggers, each still gets a single enter.
    /// </summary>
    [Fact]
    public void Two_triggers_with_bodies_report_one_pair_and_solid_colliders_need_a_trigger()
    {
        using var t = new TestWorld();
        var first = Mover(Vector3.Zero, "first");
        first.GetComponent<SphereCollider>()!.IsTrigger = true;
        var second = Mover(new Vector3(0.6f, 0f, 0f), "second");
        second.GetComponent<SphereCollider>()!.IsTrigger = true;
        var solid = Mover(new Vector3(-0.6f, 0f, 0f), "solid");

        t.Step(5);

        // Sorted because the two enters come from separate pairs, and the test does not depend on
        // which is sent first.
        Assert.Equal(new[] { "enter second", "enter solid" }, first.Events.Order().ToArray());
        Assert.Equal(new[] { "enter first" }, second.Events);
        Assert.Equal(new[] { "enter first" }, solid.Events);
    }

    /// <summary>
    /// The gate is removed in three ways while the mover stands in it. The mover must get its exit
    /// each time, although the collider it is told about is no longer active.
    /// </summary>
    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    [InlineData("collider disabled")]
    public void The_survivor_gets_an_exit_when_the_other_side_goes_away(string how)
    {
        using var t = new TestWorld();
        var gate = Gate(Vector3.Zero);
        var mover = Mover(new Vector3(0.5f, 0f, 0f));
        t.Step(2);
        Assert.Equal(new[] { "enter gate" }, mover.Events);

        switch (how)
        {
            case "destroyed":
                SceneObject.Destroy(gate.SceneObject);
                break;
            case "deactivated":
                gate.SceneObject.SetActive(false);
                break;
            case "collider disabled":
                gate.GetComponent<BoxCollider>()!.Enabled = false;
                break;
        }

        t.Step(3);

        Assert.Equal(new[] { "enter gate", "exit gate" }, mover.Events);
        // Only disabling the collider leaves the gate's object active, so only then does the gate
        // hear its own exit. A destroyed or deactivated object gets no further callback.
        var expectedAtGate = how == "collider disabled" ? new[] { "enter mover", "exit mover" } : new[] { "enter mover" };
        Assert.Equal(expectedAtGate, gate.Events);
    }

    /// <summary>
    /// The two lists differ on purpose: the gate stays active and hears enter, exit, enter, while
    /// the mover is inactive when the overlap ends and hears only its two enters.
    /// </summary>
    [Fact]
    public void Reactivating_inside_a_trigger_enters_again()
    {
        using var t = new TestWorld();
        var gate = Gate(Vector3.Zero);
        var mover = Mover(Vector3.Zero);
        t.Step(2);

        mover.SceneObject.SetActive(false);
        t.Step(2);
        mover.SceneObject.SetActive(true);
        t.Step(2);

        Assert.Equal(new[] { "enter mover", "exit mover", "enter mover" }, gate.Events);
        Assert.Equal(new[] { "enter gate", "enter gate" }, mover.Events);
    }

    /// <summary>
    /// Every case ends the overlap without touching the mover, and most act on an object above the
    /// gate, so the gate's collider has to notice changes made to its ancestors. Only the mover's
    /// list is checked, because the gate is itself inactive during some of the changes.
    /// </summary>
    [Theory]
    [InlineData("parent deactivated and activated")]
    [InlineData("grandparent deactivated and activated")]
    [InlineData("carried out and back by its parent")]
    [InlineData("moved out under another parent and back")]
    [InlineData("made solid and a trigger again")]
    public void A_change_above_or_on_a_standing_collider_ends_and_starts_its_overlap(string how)
    {
        using var t = new TestWorld();
        var mover = Mover(Vector3.Zero);
        var grandparent = new SceneObject("grandparent");
        var parent = new SceneObject("parent", grandparent.Transform);
        var gate = Gate(Vector3.Zero);
        gate.Transform.SetParent(parent.Transform);
        var elsewhere = new SceneObject("elsewhere");
        elsewhere.Transform.Position = new Vector3(20f, 0f, 0f);
        t.Step(2);

        // Applies the named change when back is false and reverses it when true, so one test body
        // serves all the cases.
        void Change(bool back)
        {
            switch (how)
            {
                case "parent deactivated and activated":
                    parent.SetActive(back);
                    break;
                case "grandparent deactivated and activated":
                    grandparent.SetActive(back);
                    break;
                case "carried out and back by its parent":
                    parent.Transform.Position = back ? Vector3.Zero : new Vector3(0f, 0f, 10f);
                    break;
                case "moved out under another parent and back":
                    // Keeping the local position carries the gate 20 units away with its new
                    // parent; keeping the world position would leave it overlapping the mover.
                    gate.Transform.SetParent(back ? parent.Transform : elsewhere.Transform, worldPositionStays: false);
                    break;
                case "made solid and a trigger again":
                    gate.GetComponent<BoxCollider>()!.IsTrigger = back;
                    break;
            }
        }

        Change(back: false);
        // The steps between the change and its reversal let the world see the overlap end; without
        // them there would be no exit to record.
        t.Step(2);
        Change(back: true);
        t.Step(2);

        Assert.Equal(new[] { "enter gate", "exit gate", "enter gate" }, mover.Events);
    }

    /// <summary>
    /// The doomed collider is created first and stands far from everything, so its removal sends no
    /// events. The test is that a collider registered after it still pairs correctly when it moves.
    /// </summary>
    [Fact]
    public void A_mover_that_takes_the_place_of_a_destroyed_collider_still_meets_the_gate()
    {
        using var t = new TestWorld();
        var gone = Mover(new Vector3(-20f, 0f, 0f), "gone");
        var gate = Gate(new Vector3(5f, 0f, 0f));
        var mover = Mover(Vector3.Zero);
        t.Step(2);
        SceneObject.Destroy(gone.SceneObject);
        t.Step();

        mover.GetComponent<Rigidbody>()!.MovePosition(new Vector3(5f, 0f, 0f));
        t.Step(2);

        Assert.Equal(new[] { "enter gate" }, mover.Events);
        Assert.Equal(new[] { "enter mover" }, gate.Events);
    }

    /// <summary>
    /// The body sits on the hero and the collider on its child. The events must name and reach the
    /// object holding the collider, so the coin records feet and the hero's own recorder stays
    /// empty.
    /// </summary>
    [Fact]
    public void A_collider_on_a_child_of_a_body_triggers_for_the_child_object()
    {
        using var t = new TestWorld();
        var coin = Gate(new Vector3(5f, 0f, 0f), "coin");
        var hero = new SceneObject("hero");
        var body = hero.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var heroRecorder = hero.AddComponent<Recorder>();
        var feet = new SceneObject("feet", hero.Transform);
        feet.AddComponent<CapsuleCollider>();
        var feetRecorder = feet.AddComponent<Recorder>();
        t.Step();
        Assert.Same(body, feet.GetComponent<CapsuleCollider>()!.AttachedRigidbody);

        // Moving the parent's body carries the feet to x = 4.5, inside the coin's box, which spans
        // 4 to 6.
        body.MovePosition(new Vector3(4.5f, 0f, 0f));
        t.Step(2);

        Assert.Equal(new[] { "enter feet" }, coin.Events);
        Assert.Equal(new[] { "enter coin" }, feetRecorder.Events);
        Assert.Empty(heroRecorder.Events);
    }

    /// <summary>
    /// The feet stand in the gate from the start but have no body above them, so nothing pairs. A
    /// body then reaches them by being added to an ancestor or by the feet moving under one, and is
    /// taken away again at the end.
    /// </summary>
    [Theory]
    [InlineData("body added to the parent")]
    [InlineData("body added to the grandparent")]
    [InlineData("moved under a body")]
    public void A_collider_pairs_through_a_body_that_reaches_it_later_and_stops_when_the_body_goes(string how)
    {
        using var t = new TestWorld();
        var gate = Gate(Vector3.Zero);
        var crate = new SceneObject("crate");
        var strap = new SceneObject("strap", crate.Transform);
        var feet = new SceneObject("feet", how == "moved under a body" ? null : strap.Transform);
        feet.AddComponent<SphereCollider>();
        var feetRecorder = feet.AddComponent<Recorder>();
        t.Step(2);
        Assert.Empty(gate.Events);

        Rigidbody body;
        switch (how)
        {
            case "body added to the parent":
                body = strap.AddComponent<Rigidbody>();
                break;
            case "body added to the grandparent":
                body = crate.AddComponent<Rigidbody>();
                break;
            default:
                body = crate.AddComponent<Rigidbody>();
                t.Step(2);
                // A body on the crate alone must not matter while the feet are still outside its
                // hierarchy.
                Assert.Empty(gate.Events);
                feet.Transform.SetParent(strap.Transform);
                break;
        }

        body.IsKinematic = true;
        t.Step(2);
        Assert.Equal(new[] { "enter feet" }, gate.Events);
        Assert.Equal(new[] { "enter gate" }, feetRecorder.Events);

        if (how == "moved under a body")
        {
            feet.Transform.SetParent(null);
        }
        else
        {
            // Destroys only the Rigidbody component. The feet keep their place and collider, so
            // the exit can come only from the loss of the body.
            SceneObject.Destroy(body);
        }

        t.Step(2);
        Assert.Equal(new[] { "enter feet", "exit feet" }, gate.Events);
        Assert.Equal(new[] { "enter gate", "exit gate" }, feetRecorder.Events);
    }

    /// <summary>
    /// Unlike deactivating the whole object, disabling just the collider leaves the mover's
    /// recorder active, so here both sides hear the exit as well as the two enters.
    /// </summary>
    [Fact]
    public void A_collider_disabled_and_enabled_inside_a_trigger_exits_and_enters_again()
    {
        using var t = new TestWorld();
        var gate = Gate(Vector3.Zero);
        var mover = Mover(Vector3.Zero);
        t.Step(2);

        var sphere = mover.GetComponent<SphereCollider>()!;
        sphere.Enabled = false;
        t.Step(2);
        sphere.Enabled = true;
        t.Step(2);

        Assert.Equal(new[] { "enter mover", "exit mover", "enter mover" }, gate.Events);
        Assert.Equal(new[] { "enter gate", "exit gate", "enter gate" }, mover.Events);
    }

    /// <summary>
    /// The gate carries a recorder added before the thrower and another added after it, so the test
    /// shows that the exception stops neither of them, nor the callback on the mover's side.
    /// </summary>
    [Fact]
    public void A_callback_that_throws_is_logged_by_name_and_the_others_still_run()
    {
        using var t = new TestWorld();
        var gate = Gate(Vector3.Zero);
        gate.SceneObject.AddComponent<Thrower>();
        var lateRecorder = gate.SceneObject.AddComponent<Recorder>();
        var mover = Mover(Vector3.Zero);

        t.Step(2);

        // The log entry must give the exception type, the behaviour and callback, the object's
        // name and the message, logged as an error.
        Assert.True(t.Log.Contains("InvalidOperationException in Thrower.OnTriggerEnter on 'gate': gate jammed", LogLevel.Error));
        Assert.Equal(new[] { "enter mover" }, gate.Events);
        Assert.Equal(new[] { "enter mover" }, lateRecorder.Events);
        Assert.Equal(new[] { "enter gate" }, mover.Events);
    }

    [Fact]
    public void A_disabled_behaviour_still_hears_its_triggers()
    {
        using var t = new TestWorld();
        var gate = Gate(Vector3.Zero);
        // This turns off the recorder, not the box collider, so the overlap still happens and its
        // callback must arrive.
        gate.Enabled = false;
        Mover(Vector3.Zero);

        t.Step(2);

        Assert.Equal(new[] { "enter mover" }, gate.Events);
    }

    /// <summary>
    /// Places 300 movers among 10 gates to check that each pairing goes to the right gate and no
    /// other. The movers overlap one another too, but all are solid, so those meetings must send
    /// nothing.
    /// </summary>
    [Fact]
    public void A_crowd_of_movers_pairs_only_with_the_gates_they_touch()
    {
        using var t = new TestWorld();
        var gates = new List<Recorder>();
        for (var i = 0; i < 10; i++)
        {
            gates.Add(Gate(new Vector3(i * 10f, 0f, 0f), $"gate {i}"));
        }

        var movers = new List<Recorder>();
        for (var i = 0; i < 300; i++)
        {
            // Every third mover stands in gate (i % 10); the rest stand between the gates.
            var x = ((i % 10) * 10f) + (i % 3 == 0 ? 0.3f : 5f);
            // The integer division puts every ten movers in a row of their own along Z, the last
            // at 29 * 0.05 = 1.45. That is still within the 1.5 at which a sphere of radius 0.5
            // touches the box.
            movers.Add(Mover(new Vector3(x, 0f, (i / 10) * 0.05f), $"mover {i}"));
        }

        t.Step(2);

        for (var i = 0; i < movers.Count; i++)
        {
            var expected = i % 3 == 0 ? new[] { $"enter gate {i % 10}" } : Array.Empty<string>();
            Assert.Equal(expected, movers[i].Events);
        }

        // Of the numbers 0 to 299, 100 divide by 3, and each of those movers enters one gate.
        Assert.Equal(100, gates.Sum(g => g.Count("enter")));
    }
}
