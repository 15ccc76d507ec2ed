/*
 * Runs small object trees in a TestWorld, frame by frame, and checks which hooks the engine calls,
 * in what order, and what queries, sequences and transforms report afterwards. Recorder components
 * write their hooks to the static list Recorder.Calls, which the tests compare with an expected
 * list and clear midway to look at one phase alone. Helper components such as Adder, Thrower and
 * Prober act from inside a hook, where a test body cannot. A TestWorld has to exist before any
 * SceneObject is built, since objects are given no world and the tests rely on the current one.
 */
using System.Collections;
using System.Numerics;

namespace Pathmarch.Engine.Tests;

public sealed class LifecycleTests
{
    /// <summary>
    /// Recorder.Calls is static and outlives a test. xUnit builds a new instance for each test
    /// case, theory rows included, so clearing here keeps the calls of one case out of the next.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void Creation_steps_of_an_activated_scene_all_run_before_any_first_activation_step()
    {
        using var t = new TestWorld();
        SceneManager.Register(1, "Arena", BuildArena);
        SceneManager.LoadScene(1);

        // One step carries the load through both yields of the builder and activates the scene, so
        // "c", built after the first yield, is expected in the same list as "a".
        t.Step();
        Assert.Equal(
            ["a:Create", "a:Enable", "a/b:Create", "a/b:Enable", "c:Create", "c:Enable"],
            Recorder.Calls);

        Recorder.Calls.Clear();
        t.Step();
        // The order goes by phase, not by object: the Start calls come first, then the Update
        // calls, then the LateUpdate calls. Grouping them per object would let "a" update before
        // "c" has started.
        Assert.Equal(
            ["a:Start", "a/b:Start", "c:Start", "a:Update", "a/b:Update", "c:Update", "a:LateUpdate", "a/b:LateUpdate", "c:LateUpdate"],
            Recorder.Calls);

        static IEnumerable<float> BuildArena()
        {
            var a = new SceneObject("a");
            a.AddComponent<Recorder>();
            // The slash in the name only makes the recorded calls readable; the parent link comes
            // from the second argument.
            new SceneObject("a/b", a.Transform).AddComponent<Recorder>();
            yield return 0.5f;
            new SceneObject("c").AddComponent<Recorder>();
            yield return 1f;
        }
    }

    /// <summary>
    /// The moment at which the component is added. The test body handles BetweenFrames itself; the
    /// other three are passed on to Adder, which acts in the hook of that name.
    /// </summary>
    public enum AddedFrom
    {
        BetweenFrames,
        OnStart,
        OnUpdate,
        OnLateUpdate,
    }

    [Theory]
    [InlineData(AddedFrom.BetweenFrames)]
    [InlineData(AddedFrom.OnStart)]
    [InlineData(AddedFrom.OnUpdate)]
    [InlineData(AddedFrom.OnLateUpdate)]
    public void A_component_added_during_play_is_created_at_once_and_starts_once_in_the_next_frame(AddedFrom when)
    {
        using var t = new TestWorld();
        // Adder reads frame 0 as "not added yet", so the world is moved on before anything is
        // added.
        t.Step(2);
        var target = new SceneObject("added");
        int addedInFrame;
        if (when == AddedFrom.BetweenFrames)
        {
            target.AddComponent<Recorder>();
            // Between frames the clock still shows the last frame that ran, so the next step is
            // addedInFrame + 1, the same sum as for an addition made inside a frame.
            addedInFrame = Time.FrameCount;
        }
        else
        {
            var adder = new SceneObject("adder").AddComponent<Adder>();
            // Setting these after AddComponent is early enough, because Adder reads them from
            // OnStart onwards and that hook waits for the next step.
            adder.When = when;
            adder.Target = target;
            t.StepUntil(() => adder.AddedInFrame > 0, maxFrames: 3);
            addedInFrame = adder.AddedInFrame;
            // Adder records nothing, so the list holds only calls of the added Recorder. Create
            // and Enable must lead it, whichever hook did the adding.
            Assert.Equal(["added:Create", "added:Enable"], Recorder.Calls.Take(2));
        }

        var recorder = target.GetComponent<Recorder>()!;
        // Running several frames more than needed gives a wrong second Start the chance to show up
        // in the count.
        t.Step(4);

        Assert.Equal(1, recorder.Count("Start"));
        // A component added in frame 3 must report StartFrame 4, even when it was added from
        // OnStart or OnUpdate with later phases of frame 3 still to run.
        Assert.Equal(addedInFrame + 1, recorder.StartFrame);
        Assert.Equal(1, recorder.Count("Create"));
    }

    [Fact]
    public void An_inactive_object_and_its_children_are_created_only_when_first_activated()
    {
        using var t = new TestWorld();
        SceneManager.Register(1, "Level", BuildLevel);
        SceneManager.LoadScene(1);
        t.Step(3);
        // Three frames have passed, so neither loading nor stepping may create components under an
        // inactive root.
        Assert.Empty(Recorder.Calls);

        Assert.Empty(t.World.FindAll<Recorder>());

        // Queries skip inactive objects, so the hero is reached through the active anchor, which
        // holds a direct reference to it.
        var heroObject = t.World.FindFirst<Anchor>()!.Hero!;
        heroObject.SetActive(true);
        // Activation runs Create and Enable inside SetActive, before any step. "hero/hidden" is
        // missing because its own flag is still off, although its parent is now active.
        Assert.Equal(["hero:Create", "hero:Enable", "hero/weapon:Create", "hero/weapon:Enable"], Recorder.Calls);

        Recorder.Calls.Clear();
        t.Step();
        Assert.Equal(
            ["hero:Start", "hero/weapon:Start", "hero:Update", "hero/weapon:Update", "hero:LateUpdate", "hero/weapon:LateUpdate"],
            Recorder.Calls);

        Recorder.Calls.Clear();
        // Switching off and on between two frames still yields the Disable and Enable calls, but
        // neither Create nor Start again: both belong to the first activation only.
        heroObject.SetActive(false);
        heroObject.SetActive(true);
        t.Step();
        Assert.Equal(
            ["hero:Disable", "hero/weapon:Disable", "hero:Enable", "hero/weapon:Enable", "hero:Update", "hero/weapon:Update", "hero:LateUpdate", "hero/weapon:LateUpdate"],
            Recorder.Calls);

        static IEnumerable<float> BuildLevel()
        {
            var hero = new SceneObject("hero");
            hero.AddComponent<Recorder>();
            new SceneObject("hero/weapon", hero.Transform).AddComponent<Recorder>();
            var hidden = new SceneObject("hero/hidden", hero.Transform);
            hidden.AddComponent<Recorder>();
            // The child is switched off on its own before its parent, so activating the parent
            // later must leave it asleep.
            hidden.SetActive(false);
            hero.SetActive(false);
            new SceneObject("anchor").AddComponent<Anchor>().Hero = hero;
            yield return 1f;
        }
    }

    /// <summary>
    /// Leaver detaches itself while the group is being activated, which changes the list of
    /// children under the walk. With [leaver, sibling], a walk by index over the live list would
    /// handle index 0, see the sibling move down to 0, go on to index 1 and miss it.
    /// </summary>
    [Fact]
    public void A_child_that_leaves_its_parent_in_its_creation_step_does_not_hide_its_siblings()
    {
        using var t = new TestWorld();
        var group = new SceneObject("group");
        // The group sleeps while it is filled; otherwise AddComponent would run the creation step
        // at once and the leaver would be gone before the group is activated.
        group.SetActive(false);
        var leaver = new SceneObject("leaver", group.Transform);
        leaver.AddComponent<Recorder>();
        leaver.AddComponent<Leaver>();
        new SceneObject("sibling", group.Transform).AddComponent<Recorder>();

        group.SetActive(true);

        Assert.Equal(["leaver:Create", "leaver:Enable", "sibling:Create", "sibling:Enable"], Recorder.Calls);
        Assert.Null(leaver.Transform.Parent);
    }

    /// <summary>
    /// Sequences belong to the object's active state: deactivating the parent ends those of the
    /// child too, and activating it again does not resume them.
    /// </summary>
    [Fact]
    public void Deactivating_an_object_disables_its_subtree_and_ends_their_sequences_for_good()
    {
        using var t = new TestWorld();
        var parent = new SceneObject("parent");
        var parentRecorder = parent.AddComponent<Recorder>();
        var child = new SceneObject("parent/child", parent.Transform);
        var childRecorder = child.AddComponent<Recorder>();
        var parentTicks = new Ticks();
        var childTicks = new Ticks();
        var parentRoutine = parentRecorder.StartRoutine(parentTicks.CountFrames());
        var childRoutine = childRecorder.StartRoutine(childTicks.CountFrames());
        t.Step(3);
        // CountFrames counts after its yield, so a count of 3 takes four advances: one to reach
        // the first yield and one for each of the three frames.
        Assert.Equal(3, parentTicks.Count);

        Recorder.Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(["parent:Disable", "parent/child:Disable"], Recorder.Calls);
        Assert.False(parentRoutine.IsRunning);
        Assert.False(childRoutine.IsRunning);

        // Frames pass both while the object is inactive and after it is active again, so a
        // sequence that was merely paused would push the counts beyond 3.
        t.Step(2);
        parent.SetActive(true);
        t.Step(3);

        Assert.Equal(3, parentTicks.Count);
        Assert.Equal(3, childTicks.Count);
        Assert.False(parentRoutine.IsRunning);
        // Count reads the recorder's own history, which clearing Recorder.Calls leaves alone, so
        // these totals cover its whole life.
        Assert.Equal(1, parentRecorder.Count("Create"));
        Assert.Equal(1, parentRecorder.Count("Start"));
    }

    /// <summary>
    /// The counterpart of deactivating an object: switching off a single behaviour stops its frame
    /// hooks, yet the sequence it started runs on.
    /// </summary>
    [Fact]
    public void Disabling_one_behaviour_stops_its_updates_but_not_its_sequences()
    {
        using var t = new TestWorld();
        var recorder = new SceneObject("solo").AddComponent<Recorder>();
        var ticks = new Ticks();
        var routine = recorder.StartRoutine(ticks.CountFrames());
        t.Step(2);

        Recorder.Calls.Clear();
        recorder.Enabled = false;
        t.Step(3);

        Assert.Equal(["solo:Disable"], Recorder.Calls);
        Assert.True(routine.IsRunning);
        // Two frames before the switch and three after it make 5, so the sequence has not missed a
        // frame.
        Assert.Equal(5, ticks.Count);
        Assert.False(recorder.IsActiveAndEnabled);

        recorder.Enabled = true;
        t.Step();
        // The missing Start shows that enabling again picks up with updates and does not repeat
        // the first activation.
        Assert.Equal(["solo:Disable", "solo:Enable", "solo:Update", "solo:LateUpdate"], Recorder.Calls);
        Assert.Equal(1, recorder.Count("Start"));
    }

    /// <summary>
    /// Destroy only marks the object for the end of the frame. Prober calls it in Update and
    /// queries in LateUpdate of the same frame, and the test looks again once the step is over.
    /// </summary>
    [Fact]
    public void A_destroyed_object_answers_queries_until_the_end_of_the_frame_and_then_is_gone_with_its_children()
    {
        using var t = new TestWorld();
        var doomed = new SceneObject("doomed");
        var marker = doomed.AddComponent<Marker>();
        doomed.AddComponent<Recorder>();
        var child = new SceneObject("doomed/child", doomed.Transform);
        var childMarker = child.AddComponent<Marker>();
        child.AddComponent<Recorder>();
        var prober = new SceneObject("prober").AddComponent<Prober>();
        // This step gets the first Start calls out of the way before the prober is given its
        // target.
        t.Step();

        prober.DestroyInUpdate = doomed;
        Recorder.Calls.Clear();
        t.Step();

        Assert.Same(marker, prober.FirstSeenInLateUpdate);
        Assert.True(prober.ExistedInLateUpdate);
        // The two are the marker on "doomed" and the one on its child; neither may drop out before
        // the frame ends.
        Assert.Equal(2, prober.CountSeenInLateUpdate);
        Assert.Contains("doomed:Update", Recorder.Calls);

        Assert.True(doomed.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(marker.Exists());
        // The cast makes the check go through an interface reference, as callers do that know a
        // component only by its interface.
        Assert.False(((IMarked)childMarker).Exists());
        Assert.True(marker.IsDestroyed);
        Assert.Null(t.World.FindFirst<Marker>());
        Assert.Empty(t.World.FindAll<IMarked>());
        foreach (var name in new[] { "doomed", "doomed/child" })
        {
            // Other calls may lie between the two, so only their order is checked. IndexOf gives
            // -1 for a missing entry: the first condition catches a missing Disable, and the
            // second then catches a missing Destroy as well.
            var disable = Recorder.Calls.IndexOf(name + ":Disable");
            var destroy = Recorder.Calls.IndexOf(name + ":Destroy");
            Assert.True(disable >= 0 && destroy > disable, $"{name}: {string.Join(", ", Recorder.Calls)}");
        }

        Recorder.Calls.Clear();
        // DestroyInUpdate is still set, so the prober calls Destroy on the dead object again in
        // both frames; that must not bring back any hook.
        t.Step(2);
        Assert.Empty(Recorder.Calls);
    }

    /// <summary>
    /// The names are part of the checks: they are put after "On" to match the log message and after
    /// the object name to match the recorded call, so they must be spelled like the hooks.
    /// </summary>
    public enum ThrowingHook
    {
        Create,
        Start,
        Update,
        LateUpdate,
    }

    [Theory]
    [InlineData(ThrowingHook.Create)]
    [InlineData(ThrowingHook.Start)]
    [InlineData(ThrowingHook.Update)]
    [InlineData(ThrowingHook.LateUpdate)]
    public void An_exception_in_a_hook_is_logged_with_object_and_component_and_the_others_still_run(ThrowingHook hook)
    {
        using var t = new TestWorld();
        var group = new SceneObject("group");
        // Needed for more than order: on an active object AddComponent runs OnCreate at once,
        // before In is set. In would then still be Create, its default, and every row would throw
        // there.
        group.SetActive(false);
        new SceneObject("before", group.Transform).AddComponent<Recorder>();
        new SceneObject("broken", group.Transform).AddComponent<Thrower>().In = hook;
        new SceneObject("after", group.Transform).AddComponent<Recorder>();

        group.SetActive(true);
        // Activation has already run Create; the first step adds Start, Update and LateUpdate, and
        // the second shows that the others go on after the failure.
        t.Step(2);

        var error = Assert.Single(t.Log.Entries, e => e.Level == LogLevel.Error);
        // For the Start row this looks for "Thrower.OnStart".
        Assert.Contains($"{nameof(Thrower)}.On{hook}", error.Message);
        Assert.Contains("'broken'", error.Message);
        Assert.Contains("thrown on purpose", error.Message);
        foreach (var name in new[] { "before", "after" })
        {
            Assert.Contains($"{name}:{hook}", Recorder.Calls);
        }

        // "after" follows the broken object in order, so it is the one to lose a call if an
        // exception broke off the loop. Two steps must give it two updates.
        Assert.Equal(2, Recorder.Calls.Count(c => c == "after:Update"));
    }

    [Fact]
    public void Queries_find_active_objects_in_scene_creation_order_depth_first()
    {
        using var t = new TestWorld();
        SceneManager.Register(1, "Order", BuildOrdered);
        SceneManager.LoadScene(1);
        t.Step();
        new SceneObject("late").AddComponent<Marker>().Tag = "6";

        Assert.Equal("1 2 3 4 5 6", Tags(t.World.FindAll<Marker>()));
        // Asking a second time must give the same answer, so a query may not disturb what the next
        // one sees.
        Assert.Equal("1 2 3 4 5 6", Tags(t.World.FindAll<Marker>()));
        Assert.Equal("1", t.World.FindFirst<Marker>()!.Tag);

        // Switching off "first" hides its whole branch, tags 1 to 4, and leaves the other root and
        // the late object.
        t.World.FindFirst<Marker>()!.SceneObject.SetActive(false);
        Assert.Equal("5 6", Tags(t.World.FindAll<Marker>()));
        Assert.Equal("5", t.World.FindFirst<IMarked>()!.Tag);

        static string Tags(List<Marker> markers) => string.Join(" ", markers.Select(m => m.Tag));

        static IEnumerable<float> BuildOrdered()
        {
            var first = Tagged("first", null, "1");
            var branch = Tagged("branch", first.Transform, "2");
            // A second marker on the same object: it must come after 2 and before the child's 4,
            // so an object's own components are listed before its children.
            branch.AddComponent<Marker>().Tag = "3";
            Tagged("leaf", branch.Transform, "4");
            var sleeping = Tagged("sleeping", first.Transform, "x");
            // This object's own flag stays on; it is hidden only through its parent, so "y"
            // turning up would mean that queries look at the object's own flag alone.
            Tagged("under sleeping", sleeping.Transform, "y");
            sleeping.SetActive(false);
            yield return 0.5f;
            Tagged("inactive root", null, "z").SetActive(false);
            Tagged("second", null, "5");
            yield return 1f;
        }

        static SceneObject Tagged(string name, Transform? parent, string tag)
        {
            var sceneObject = new SceneObject(name, parent);
            sceneObject.AddComponent<Marker>().Tag = tag;
            return sceneObject;
        }
    }

    [Fact]
    public void Component_queries_accept_interfaces()
    {
        using var t = new TestWorld();
        var parent = new SceneObject("parent");
        parent.AddComponent<Recorder>();
        var first = parent.AddComponent<Marker>();
        var second = parent.AddComponent<Marker>();
        var child = new SceneObject("child", parent.Transform);
        var childMarker = child.AddComponent<Marker>();

        Assert.Same(first, parent.GetComponent<IMarked>());
        Assert.Equal<IMarked>([first, second], parent.GetComponents<IMarked>());
        // The searches through children and parents begin at the object itself, so the child finds
        // its own marker in both directions.
        Assert.Same(childMarker, child.GetComponentInChildren<IMarked>());
        Assert.Same(childMarker, child.GetComponentInParent<IMarked>());
        // The child has no Recorder, so here the search has to climb to the parent.
        Assert.Same(parent.GetComponent<Recorder>(), child.GetComponentInParent<Recorder>());
        Assert.Equal<IMarked>([first, second, childMarker], parent.GetComponentsInChildren<IMarked>());
        Assert.Null(parent.GetComponent<IDisposable>());

        // Destroying one component follows the same delay: it is still found until the step ends,
        // then the second marker takes its place, and the object lives on.
        SceneObject.Destroy(first);
        Assert.Same(first, parent.GetComponent<IMarked>());
        t.Step();
        Assert.Same(second, parent.GetComponent<IMarked>());
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void Disposing_a_world_makes_its_objects_read_as_destroyed()
    {
        SceneObject sceneObject;
        Recorder recorder;
        IMarked marked;
        // The block form disposes the world before the checks below, which look at references that
        // outlived it.
        using (var t = new TestWorld())
        {
            sceneObject = new SceneObject("stale");
            recorder = sceneObject.AddComponent<Recorder>();
            marked = sceneObject.AddComponent<Marker>();
            t.Step();
        }

        Assert.True(sceneObject.IsDestroyed);
        Assert.False(recorder.Exists());
        Assert.False(marked.Exists());
        Assert.Contains("stale:Destroy", Recorder.Calls);
        Assert.False(World.HasCurrent);
    }

    /// <summary>
    /// Each row gives the parent's position, its Euler angles and one uniform scale; the first row
    /// is the identity case.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(5f, -2f, 7f, 0f, 90f, 0f, 1f)]
    [InlineData(-3f, 4f, 1f, 30f, 45f, 60f, 2f)]
    [InlineData(10f, 0f, -10f, -80f, 170f, 15f, 0.5f)]
    public void Transforms_keep_world_pose_when_reparented_and_round_trip_points(
        float px, float py, float pz, float ex, float ey, float ez, float scale)
    {
        using var t = new TestWorld();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(px, py, pz);
        parent.Rotation = MathUtil.Euler(ex, ey, ez);
        parent.LocalScale = new Vector3(scale);
        var child = new SceneObject("child").Transform;
        var worldPosition = new Vector3(1f, 2f, 3f);
        var worldRotation = MathUtil.Euler(10f, 20f, 30f);
        child.SetPositionAndRotation(worldPosition, worldRotation);

        child.SetParent(parent);

        AssertNear(worldPosition, child.Position);
        // A quaternion and its negative describe the same rotation, hence the absolute value. The
        // dot product is the cosine of half the angle between them, so 0.9999 allows about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(worldRotation, child.Rotation)) > 0.9999f, $"{worldRotation} vs {child.Rotation}");
        Assert.Same(parent, child.Parent);

        var local = new Vector3(0.5f, -1.5f, 2f);
        // TransformPoint and the matrix must agree, and the inverse must lead back to the local
        // point by either route.
        AssertNear(Vector3.Transform(local, child.LocalToWorld), child.TransformPoint(local));
        AssertNear(local, child.InverseTransformPoint(child.TransformPoint(local)));
        AssertNear(local, Vector3.Transform(Vector3.Transform(local, child.LocalToWorld), child.WorldToLocal));

        // The parent's position is in world space, so the child shifts by exactly this offset,
        // whatever the parent's rotation and scale.
        parent.Position += new Vector3(0f, 10f, 0f);
        AssertNear(worldPosition + new Vector3(0f, 10f, 0f), child.Position);

        var target = new Vector3(-4f, 6f, 9f);
        child.LookAt(target);
        AssertNear(Vector3.Normalize(target - child.Position), child.Forward);

        var localBefore = child.LocalPosition;
        // With worldPositionStays false the local values are kept instead. Without a parent, local
        // and world position are the same, so the old local position becomes the world position.
        child.SetParent(null, worldPositionStays: false);
        AssertNear(localBefore, child.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private interface IMarked
    {
        string Tag { get; }
    }

    private sealed class Marker : Component, IMarked
    {
        public string Tag { get; set; } = "";
    }

    private sealed class Anchor : Behaviour
    {
        public SceneObject? Hero;
    }

    /// <summary>Writes every hook it receives to <see cref="Calls"/> as "object:Hook".</summary>
    private sealed class Recorder : Behaviour
    {
        public static readonly List<string> Calls = new();

        /// <summary>
        /// The history of this one recorder. Unlike Calls it is not cleared by the tests, so Count
        /// can tell that a hook ran once in a lifetime.
        /// </summary>
        private readonly List<string> _own = new();

        public int StartFrame { get; private set; }

        public int Count(string hook) => _own.Count(h => h == hook);

        protected override void OnCreate() => Note("Create");

        protected override void OnEnable() => Note("Enable");

        protected override void OnStart()
        {
            StartFrame = Time.FrameCount;
            Note("Start");
        }

        protected override void OnUpdate() => Note("Update");

        protected override void OnLateUpdate() => Note("LateUpdate");

        protected override void OnDisable() => Note("Disable");

        protected override void OnDestroy() => Note("Destroy");

        private void Note(string hook)
        {
            _own.Add(hook);
            Calls.Add($"{Name}:{hook}");
        }
    }

    private sealed class Leaver : Behaviour
    {
        protected override void OnCreate() => Transform.SetParent(null);
    }

    private sealed class Adder : Behaviour
    {
        public AddedFrom When;
        public SceneObject? Target;

        /// <summary>
        /// Stays 0 until the component has been added, which also serves as the guard against
        /// adding a second one.
        /// </summary>
        public int AddedInFrame { get; private set; }

        protected override void OnStart() => AddIf(AddedFrom.OnStart);

        protected override void OnUpdate() => AddIf(AddedFrom.OnUpdate);

        protected override void OnLateUpdate() => AddIf(AddedFrom.OnLateUpdate);

        /// <summary>
        /// Each hook passes its own moment, and only the one that equals When acts. BetweenFrames
        /// is passed by none of them, so with the default value nothing is added.
        /// </summary>
        private void AddIf(AddedFrom now)
        {
            if (now == When && AddedInFrame == 0)
            {
                Target!.AddComponent<Recorder>();
                AddedInFrame = Time.FrameCount;
            }
        }
    }

    private sealed class Thrower : Behaviour
    {
        public ThrowingHook In;

        private bool _thrown;

        protected override void OnCreate() => ThrowIf(ThrowingHook.Create);

        protected override void OnStart() => ThrowIf(ThrowingHook.Start);

        protected override void OnUpdate() => ThrowIf(ThrowingHook.Update);

        protected override void OnLateUpdate() => ThrowIf(ThrowingHook.LateUpdate);

        private void ThrowIf(ThrowingHook hook)
        {
            // Once is enough: the log then holds exactly one error to look at.
            if (hook == In && !_thrown)
            {
                // Set before the throw, since nothing after it would run and the next frame would
                // throw again.
                _thrown = true;
                throw new InvalidOperationException("thrown on purpose");
            }
        }
    }

    /// <summary>Destroys an object in its update and looks at what queries answer later in the same frame.</summary>
    private sealed class Prober : Behaviour
    {
        public SceneObject? DestroyInUpdate;

        public Marker? FirstSeenInLateUpdate { get; private set; }

        public bool ExistedInLateUpdate { get; private set; }

        public int CountSeenInLateUpdate { get; private set; }

        protected override void OnUpdate()
        {
            if (DestroyInUpdate is not null)
            {
                SceneObject.Destroy(DestroyInUpdate);
            }
        }

        protected override void OnLateUpdate()
        {
            // Until the test names an object there is nothing to measure. From then on the results
            // are overwritten in each frame, so they must be read right after the step that
            // destroys.
            if (DestroyInUpdate is null)
            {
                return;
            }

            FirstSeenInLateUpdate = World.Current.FindFirst<Marker>();
            ExistedInLateUpdate = FirstSeenInLateUpdate.Exists() && !DestroyInUpdate.IsDestroyed;
            CountSeenInLateUpdate = World.Current.FindAll<IMarked>().Count;
        }
    }

    private sealed class Ticks
    {
        public int Count { get; private set; }

        public IEnumerator CountFrames()
        {
            while (true)
            {
                // Yielding before counting makes Count the number of times the sequence was
                // resumed, not the number of times it was started.
                yield return null;
                Count++;
            }
        }
    }
}
