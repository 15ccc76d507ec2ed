/*
 * Checks what SceneObject.Instantiate makes of an object hierarchy: which references are remapped,
 * which values are copied, when lifecycle calls run and which sources are refused. Each test opens
 * a TestWorld before it creates objects, builds a source as a template or a live object, copies it
 * and compares the two. Where Start or Update matter, the world is stepped first, since those
 * calls come only from a step. BuildUnit supplies a unit whose Carrier points back into its own
 * hierarchy, Probe counts lifecycle calls, and FieldKinds separates the fields that are copied
 * from those that are not.
 */
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class CopyTests
{
    /// <summary>
    /// Lets Carrier refer to a component through an interface, so remapping has to go by the object
    /// referred to and not by the declared type of the field.
    /// </summary>
    private interface IIdentified
    {
        int Id { get; }
    }

    private sealed class Marker : Behaviour, IIdentified
    {
        public int Id;

        /// <summary>
        /// Explicit, because the public field already takes the name Id. The number has to live in
        /// that field, as a plain property would not be carried into a copy.
        /// </summary>
        int IIdentified.Id => Id;
    }

    /// <summary>
    /// A plain record, neither component nor asset. Owner puts a component reference inside it and
    /// Inner nests a further record, so a copy must go down through both levels and remap on the
    /// way.
    /// </summary>
    [Serializable]
    private sealed class Stats
    {
        public int Health;
        public Marker? Owner;
        public Stats? Inner;
    }

    private sealed class Tuning : SettingsAsset
    {
        public float Speed;
    }

    /// <summary>
    /// Holds one field for each way a component can refer to something: the object itself, a child,
    /// a component, an interface, something outside, a shared record, an asset, an event and
    /// collections. BuildUnit fills the references inside the hierarchy; each test sets the others
    /// it needs.
    /// </summary>
    private sealed class Carrier : Behaviour
    {
        public SceneObject? Root;
        public SceneObject? Arm;
        public Marker? ArmMarker;
        public Transform? ArmTransform;
        /// <summary>
        /// Points at the carrier itself, a cycle that a copy must close on the new carrier instead
        /// of following it again.
        /// </summary>
        public Carrier? Self;
        public IIdentified? Identified;
        public SceneObject? Outside;
        public Marker? OutsideMarker;
        /// <summary>
        /// First and Second are given the same record in the record test, to show that sharing
        /// within one source survives as sharing within the copy.
        /// </summary>
        public Stats? First;
        public Stats? Second;
        public Tuning? Tuning;
        public GameEvent Hit = new();
        public List<Marker?> MarkerList = new();
        public Marker?[] MarkerArray = Array.Empty<Marker?>();
        public List<Stats> StatsList = new();
        public Stats[] StatsArray = Array.Empty<Stats>();
        public List<int> NumberList = new();
        public int[] NumberArray = Array.Empty<int>();
        public List<string> Names = new();
    }

    /// <summary>Counts its lifecycle calls in properties, whose backing fields a copy does not carry over.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// A public field and therefore copied, unlike the counters below. It starts at 1, so a 7
        /// in a copy can only have come from the source.
        /// </summary>
        public int Speed = 1;

        public int Creates { get; private set; }

        public int Enables { get; private set; }

        public int Starts { get; private set; }

        public int Updates { get; private set; }

        /// <summary>
        /// Keeps Speed as OnCreate saw it. A 7 here means the copied values were in place before
        /// OnCreate ran; a 1 would mean they arrived afterwards.
        /// </summary>
        public int SpeedAtCreate { get; private set; }

        protected override void OnCreate()
        {
            Creates++;
            SpeedAtCreate = Speed;
        }

        protected override void OnEnable() => Enables++;

        protected override void OnStart() => Starts++;

        protected override void OnUpdate() => Updates++;
    }

    /// <summary>One field of each kind the copy rule tells apart, all starting at 1.</summary>
    private sealed class FieldKinds : Behaviour
    {
        /// <summary>
        /// An array, so that SetAll can change the value although the field cannot be reassigned. A
        /// copy that shared the source's array would read 7, so reading 1 also shows that the copy
        /// has its own.
        /// </summary>
        public readonly int[] ReadOnly = { 1 };

        public int Public = 1;

        [NonSerialized]
        public int NonSerialized = 1;

        private int _private = 1;

        /// <summary>
        /// The attribute opts a private field into copying; _private above is the same without it
        /// and keeps its initial value.
        /// </summary>
        [Authored]
        private int _authored = 1;

        /// <summary>
        /// The field: target puts the attribute on the property's backing field, because the copy
        /// works on fields. PlainProperty has no such mark and stays at 1.
        /// </summary>
        [field: Authored]
        public int AuthoredProperty { get; set; } = 1;

        public int PlainProperty { get; set; } = 1;

        public void SetAll(int value)
        {
            ReadOnly[0] = value;
            Public = value;
            NonSerialized = value;
            _private = value;
            _authored = value;
            AuthoredProperty = value;
            PlainProperty = value;
        }

        /// <summary>
        /// Looks a value up by name, so one theory can cover all the kinds with a string per row.
        /// The private names are written as literals in those rows, since nameof cannot reach them
        /// from outside this class. An unknown name throws, so a misspelled row fails instead of
        /// passing by chance.
        /// </summary>
        public int Read(string field) => field switch
        {
            nameof(ReadOnly) => ReadOnly[0],
            nameof(Public) => Public,
            nameof(NonSerialized) => NonSerialized,
            nameof(_private) => _private,
            nameof(_authored) => _authored,
            nameof(AuthoredProperty) => AuthoredProperty,
            nameof(PlainProperty) => PlainProperty,
            _ => throw new ArgumentException($"No field named {field}.", nameof(field)),
        };
    }

    /// <summary>
    /// Steps the world with only a template in it, then with a copy as well, so the probes that
    /// stay at zero can be set against probes that do count.
    /// </summary>
    [Fact]
    public void A_template_is_never_live_and_only_its_copies_are()
    {
        using var t = new TestWorld();
        var template = SceneObject.CreateTemplate("Unit");
        var rootProbe = template.AddComponent<Probe>();
        // Created in the ordinary way, but under a template's transform, which makes the child a
        // template too.
        var child = new SceneObject("Arm", template.Transform);
        var childProbe = child.AddComponent<Probe>();

        t.Step(3);

        Assert.True(template.IsTemplate);
        Assert.True(child.IsTemplate);
        // The counters only go up, so a sum of zero means that each of them is zero.
        Assert.Equal(0, rootProbe.Creates + rootProbe.Enables + rootProbe.Starts + rootProbe.Updates);
        Assert.Equal(0, childProbe.Creates + childProbe.Enables + childProbe.Starts + childProbe.Updates);
        Assert.Null(t.World.FindFirst<Probe>());
        Assert.Empty(t.World.FindAll<Probe>());

        var copy = SceneObject.Instantiate(template);
        t.Step(2);

        Assert.False(copy.IsTemplate);
        // The list must hold the copied root's probe and then the copied child's. The two template
        // probes are missing from it although they still exist.
        Assert.Equal(new[] { copy.GetComponent<Probe>(), copy.Transform.GetChild(0).GetComponent<Probe>() }, t.World.FindAll<Probe>());
        Assert.Equal(0, rootProbe.Creates + rootProbe.Starts + rootProbe.Updates);
        // Two steps give two updates: the first step both starts and updates the copy.
        Assert.Equal(2, copy.GetComponent<Probe>()!.Updates);
    }

    /// <summary>
    /// Runs once from a template and once from a live object, because remapping must not depend on
    /// the kind of source.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void References_inside_the_hierarchy_are_remapped_and_references_outside_kept(bool fromLiveObject)
    {
        using var t = new TestWorld();
        var (root, carrier, arm, armMarker) = BuildUnit(fromLiveObject);
        // Two targets outside the unit, a live object and a component in another template. Neither
        // is part of what is being copied, so the copy must point at the very same instances.
        var outside = new SceneObject("Outside");
        var otherTemplate = SceneObject.CreateTemplate("Other");
        var otherMarker = otherTemplate.AddComponent<Marker>();
        carrier.Outside = outside;
        carrier.OutsideMarker = otherMarker;

        var copy = SceneObject.Instantiate(root);

        var copied = copy.GetComponent<Carrier>()!;
        var copiedArm = copy.Transform.GetChild(0).SceneObject;
        var copiedArmMarker = copiedArm.GetComponent<Marker>()!;
        Assert.NotSame(carrier, copied);
        Assert.NotSame(arm, copiedArm);
        Assert.Equal("Unit", copy.Name);
        Assert.Equal(5, copy.Layer);
        Assert.Equal("Arm", copiedArm.Name);
        Assert.Equal(2, copiedArmMarker.Id);

        // Each reference into the source's hierarchy now leads to its counterpart in the copy:
        // objects, components, a transform, the carrier itself and the marker held through its
        // interface.
        Assert.Same(copy, copied.Root);
        Assert.Same(copiedArm, copied.Arm);
        Assert.Same(copiedArmMarker, copied.ArmMarker);
        Assert.Same(copiedArm.Transform, copied.ArmTransform);
        Assert.Same(copied, copied.Self);
        Assert.Same(copiedArmMarker, copied.Identified);

        Assert.Same(outside, copied.Outside);
        Assert.Same(otherMarker, copied.OutsideMarker);

        // Remapping must write to the copy only; the source still points at its own arm and
        // marker.
        Assert.Same(arm, carrier.Arm);
        Assert.Same(armMarker, carrier.ArmMarker);
    }

    /// <summary>
    /// Reaches one record by four routes (two fields, a list and an array) and expects the copy to
    /// hold one new record at all four. This needs the copies already made to be remembered across
    /// the whole Instantiate call, not per field.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_is_deep_copied_once_per_copy_with_its_references_remapped(bool fromLiveObject)
    {
        using var t = new TestWorld();
        var (root, carrier, _, armMarker) = BuildUnit(fromLiveObject);
        var outsideMarker = new SceneObject("Outside").AddComponent<Marker>();
        // The outer record's owner lies inside the unit and must be remapped, while the inner
        // record's owner lies outside and must be kept, so both rules are checked at different
        // depths.
        var stats = new Stats { Health = 40, Owner = armMarker, Inner = new Stats { Health = 5, Owner = outsideMarker } };
        carrier.First = stats;
        carrier.Second = stats;
        carrier.StatsList = new List<Stats> { stats };
        carrier.StatsArray = new[] { stats };

        var copy = SceneObject.Instantiate(root);
        var copied = copy.GetComponent<Carrier>()!;
        var copiedArmMarker = copy.Transform.GetChild(0).GetComponent<Marker>();

        var record = copied.First!;
        Assert.NotSame(stats, record);
        Assert.Same(record, copied.Second);
        Assert.Same(record, copied.StatsList[0]);
        Assert.Same(record, copied.StatsArray[0]);
        Assert.Equal(40, record.Health);
        Assert.Same(copiedArmMarker, record.Owner);
        Assert.NotSame(stats.Inner, record.Inner);
        Assert.Equal(5, record.Inner!.Health);
        Assert.Same(outsideMarker, record.Inner.Owner);

        // Changed before the second copy is made, so the 40 found in that copy shows that it was
        // read from the source and not from the first copy's record.
        record.Health = 1;
        Assert.Equal(40, stats.Health);
        // Sharing holds within one Instantiate call only; a second call makes a record of its own.
        var second = SceneObject.Instantiate(root).GetComponent<Carrier>()!;
        Assert.NotSame(record, second.First);
        Assert.Equal(40, second.First!.Health);
    }

    /// <summary>
    /// Covers collections of references, where elements are remapped one by one, and collections of
    /// plain values, where it is the container that must be new.
    /// </summary>
    [Fact]
    public void Lists_and_arrays_are_copied_element_by_element()
    {
        using var t = new TestWorld();
        var (root, carrier, _, armMarker) = BuildUnit(live: false);
        var outsideMarker = new SceneObject("Outside").AddComponent<Marker>();
        // One marker inside the unit, one outside and a null: the expected list has the copied
        // marker, the same outside marker and the null, in the same places.
        carrier.MarkerList = new List<Marker?> { armMarker, outsideMarker, null };
        carrier.MarkerArray = new Marker?[] { outsideMarker, armMarker };
        carrier.NumberList = new List<int> { 1, 2, 3 };
        carrier.NumberArray = new[] { 4, 5 };
        carrier.Names = new List<string> { "a", "b" };

        var copied = SceneObject.Instantiate(root).GetComponent<Carrier>()!;
        var copiedArmMarker = copied.Transform.GetChild(0).GetComponent<Marker>();

        Assert.NotSame(carrier.MarkerList, copied.MarkerList);
        Assert.Equal(new[] { copiedArmMarker, outsideMarker, null }, copied.MarkerList);
        Assert.NotSame(carrier.MarkerArray, copied.MarkerArray);
        Assert.Equal(new[] { outsideMarker, copiedArmMarker }, copied.MarkerArray);
        Assert.NotSame(carrier.NumberList, copied.NumberList);
        Assert.Equal(new[] { 1, 2, 3 }, copied.NumberList);
        Assert.NotSame(carrier.NumberArray, copied.NumberArray);
        Assert.Equal(new[] { 4, 5 }, copied.NumberArray);
        Assert.Equal(new[] { "a", "b" }, copied.Names);

        // Writes through the copy to show that the storage is separate. The source list still
        // counts 3 after the copy grew to 4, and the source array still begins with 4.
        copied.NumberList.Add(9);
        copied.NumberArray[0] = 9;
        Assert.Equal(3, carrier.NumberList.Count);
        Assert.Equal(4, carrier.NumberArray[0]);
    }

    /// <summary>
    /// The two exceptions to deep copying: an asset is kept by reference, and an event is replaced
    /// by a new one without the source's listeners.
    /// </summary>
    [Fact]
    public void Settings_assets_are_shared_and_events_start_fresh()
    {
        using var t = new TestWorld();
        var (root, carrier, _, _) = BuildUnit(live: true);
        var tuning = new Tuning { Speed = 3f };
        carrier.Tuning = tuning;
        var heard = 0;
        carrier.Hit.AddListener(() => heard++);

        var copied = SceneObject.Instantiate(root).GetComponent<Carrier>()!;

        Assert.Same(tuning, copied.Tuning);
        Assert.NotSame(carrier.Hit, copied.Hit);
        Assert.Equal(0, copied.Hit.ListenerCount);
        copied.Hit.Invoke();
        Assert.Equal(0, heard);
        // The source is invoked last to show that the listener does work. Without this, the zero
        // above would also hold for an event that never calls anyone.
        carrier.Hit.Invoke();
        Assert.Equal(1, heard);
    }

    /// <summary>
    /// Each row names one field of FieldKinds and says whether SetAll's 7 should reach the copy. A
    /// true row must read 7 and a false row the initial 1, which the new component sets for itself.
    /// </summary>
    [Theory]
    [InlineData(nameof(FieldKinds.Public), true)]
    [InlineData("_authored", true)]
    [InlineData(nameof(FieldKinds.AuthoredProperty), true)]
    [InlineData("_private", false)]
    [InlineData(nameof(FieldKinds.PlainProperty), false)]
    [InlineData(nameof(FieldKinds.ReadOnly), false)]
    [InlineData(nameof(FieldKinds.NonSerialized), false)]
    public void Only_authored_fields_are_copied_and_the_rest_keep_their_initial_values(string field, bool copied)
    {
        using var t = new TestWorld();
        var template = SceneObject.CreateTemplate("Fields");
        template.AddComponent<FieldKinds>().SetAll(7);

        var copy = SceneObject.Instantiate(template).GetComponent<FieldKinds>()!;

        Assert.Equal(copied ? 7 : 1, copy.Read(field));
    }

    [Fact]
    public void Copying_a_live_object_takes_its_current_values_and_runs_the_copy_lifecycle()
    {
        using var t = new TestWorld();
        var source = new SceneObject("Minion");
        var probe = source.AddComponent<Probe>();
        // Two steps start the source once and update it twice before it is copied, so its counters
        // are already non-zero and any leak into the copy would show.
        t.Step(2);
        // Set after the source's own OnCreate, so the copy can only see 7 if it takes current
        // values and not those the source began with.
        probe.Speed = 7;
        source.Transform.LocalPosition = new Vector3(3f, 0f, 4f);

        var copy = SceneObject.Instantiate(source);
        var copied = copy.GetComponent<Probe>()!;

        Assert.Equal(7, copied.Speed);
        Assert.Equal(new Vector3(3f, 0f, 4f), copy.Transform.Position);
        // OnCreate and OnEnable have run by the time Instantiate returns, while OnStart waits for
        // the next step. The 1 is the copy's own call and not the source's count carried over.
        Assert.Equal(1, copied.Creates);
        Assert.Equal(7, copied.SpeedAtCreate);
        Assert.Equal(1, copied.Enables);
        Assert.Equal(0, copied.Starts);

        t.Step();

        Assert.Equal(1, copied.Starts);
        Assert.Equal(1, copied.Updates);
        Assert.Equal(1, probe.Creates);
        Assert.Equal(1, probe.Starts);
        // Two updates before the copy and one after it make 3, and Creates and Starts stay at 1,
        // so being copied does not restart the source.
        Assert.Equal(3, probe.Updates);
        Assert.Equal(new[] { probe, copied }, t.World.FindAll<Probe>());
    }

    /// <summary>
    /// A disabled component still gets OnCreate, but not OnEnable, OnStart or OnUpdate. With
    /// enabled false the counts after one step are therefore 1, 0, 0 and 0.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_enabled_flag_is_copied(bool enabled)
    {
        using var t = new TestWorld();
        var template = SceneObject.CreateTemplate("Unit");
        template.AddComponent<Probe>().Enabled = enabled;

        var copied = SceneObject.Instantiate(template).GetComponent<Probe>()!;
        t.Step();

        Assert.Equal(enabled, copied.Enabled);
        Assert.Equal(1, copied.Creates);
        Assert.Equal(enabled ? 1 : 0, copied.Enables);
        Assert.Equal(enabled ? 1 : 0, copied.Starts);
        Assert.Equal(enabled ? 1 : 0, copied.Updates);
    }

    /// <summary>
    /// Instantiating a component copies the object it sits on, with that object's children, and
    /// returns the counterpart of the component passed in.
    /// </summary>
    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_of_the_copy()
    {
        using var t = new TestWorld();
        var template = SceneObject.CreateTemplate("Unit");
        template.AddComponent<Marker>().Id = 1;
        // A second marker on the same object, so finding the counterpart by type alone would
        // return the first one, with id 1 instead of 2.
        var second = template.AddComponent<Marker>();
        second.Id = 2;
        var arm = new SceneObject("Arm", template.Transform);
        var armMarker = arm.AddComponent<Marker>();

        var copiedSecond = SceneObject.Instantiate(second);
        var copiedTransform = SceneObject.Instantiate(template.Transform);
        var copiedArmMarker = SceneObject.Instantiate(armMarker);

        Assert.NotSame(second, copiedSecond);
        Assert.False(copiedSecond.SceneObject.IsTemplate);
        Assert.Same(copiedSecond, copiedSecond.SceneObject.GetComponents<Marker>()[1]);
        Assert.Equal(2, copiedSecond.Id);
        // The arm came along, although only a component of the root was asked for.
        Assert.Equal(1, copiedSecond.SceneObject.Transform.ChildCount);

        Assert.NotSame(template.Transform, copiedTransform);
        Assert.Equal("Unit", copiedTransform.SceneObject.Name);

        // The copy starts at the arm, the object that owns the marker, and not at the root above
        // it. It has no parent, so it is not attached to the source's parent either.
        Assert.Equal("Arm", copiedArmMarker.Name);
        Assert.Null(copiedArmMarker.Transform.Parent);
    }

    /// <summary>
    /// The template has no parent, so its local and world poses agree. Placing the copy under a
    /// moved, turned and scaled parent separates the two: the local values must stay and the world
    /// pose must follow from the parent.
    /// </summary>
    [Fact]
    public void A_copy_under_a_parent_keeps_its_local_pose()
    {
        using var t = new TestWorld();
        var template = SceneObject.CreateTemplate("Unit");
        template.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        template.Transform.LocalRotation = MathUtil.Euler(0f, 45f, 0f);
        template.Transform.LocalScale = new Vector3(2f);
        template.AddComponent<Probe>();
        var parent = BuildParent();

        var copy = SceneObject.Instantiate(template, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        AssertClose(new Vector3(1f, 2f, 3f), copy.Transform.LocalPosition);
        AssertSameRotation(MathUtil.Euler(0f, 45f, 0f), copy.Transform.LocalRotation);
        AssertClose(new Vector3(2f), copy.Transform.LocalScale);
        // The expected world position is the template's local position put through the parent,
        // which rules out a copy that kept the template's world position.
        AssertClose(parent.Transform.TransformPoint(new Vector3(1f, 2f, 3f)), copy.Transform.Position);
        AssertSameRotation(parent.Transform.Rotation * MathUtil.Euler(0f, 45f, 0f), copy.Transform.Rotation);
        Assert.Equal(1, copy.GetComponent<Probe>()!.Creates);
    }

    /// <summary>
    /// Here the given pose wins over the source's own, and it is a world pose even when a parent is
    /// passed. The local pose must then be worked out to cancel the parent's position, rotation and
    /// scale.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_given_a_position_and_rotation_takes_that_world_pose(bool underParent)
    {
        using var t = new TestWorld();
        var template = SceneObject.CreateTemplate("Unit");
        // Different from the pose asked for below, so a copy that ignored the arguments would
        // fail.
        template.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        template.Transform.LocalRotation = MathUtil.Euler(0f, 45f, 0f);
        var parent = underParent ? BuildParent().Transform : null;
        var rotation = MathUtil.Euler(10f, 30f, 0f);

        var copy = SceneObject.Instantiate(template, parent, new Vector3(4f, 5f, 6f), rotation);

        Assert.Same(parent, copy.Transform.Parent);
        AssertClose(new Vector3(4f, 5f, 6f), copy.Transform.Position);
        AssertSameRotation(rotation, copy.Transform.Rotation);
    }

    [Fact]
    public void Inactive_objects_stay_inactive_in_the_copy_until_activated()
    {
        using var t = new TestWorld();
        var template = SceneObject.CreateTemplate("Unit");
        template.AddComponent<Probe>();
        var hidden = new SceneObject("Hidden", template.Transform);
        hidden.AddComponent<Probe>();
        // Active in itself but below an inactive object, the case where ActiveSelf and
        // ActiveInHierarchy disagree. The copy must keep both answers.
        new SceneObject("Inner", hidden.Transform).AddComponent<Probe>();
        hidden.SetActive(false);

        var copy = SceneObject.Instantiate(template);
        var copiedHidden = copy.Transform.GetChild(0).SceneObject;
        var copiedInner = copiedHidden.Transform.GetChild(0).SceneObject;
        t.Step();

        Assert.False(copiedHidden.ActiveSelf);
        Assert.True(copiedInner.ActiveSelf);
        Assert.False(copiedInner.ActiveInHierarchy);
        // OnCreate is held back while an object is inactive in the hierarchy, even across a step,
        // and FindAll leaves such components out.
        Assert.Equal(0, copiedHidden.GetComponent<Probe>()!.Creates);
        Assert.Equal(0, copiedInner.GetComponent<Probe>()!.Creates);
        Assert.Equal(new[] { copy.GetComponent<Probe>() }, t.World.FindAll<Probe>());

        // Activating the parent runs OnCreate at once, without a step, both on it and on the inner
        // object that was waiting only for it. FindAll then goes from 1 probe to 3.
        copiedHidden.SetActive(true);

        Assert.Equal(1, copiedHidden.GetComponent<Probe>()!.Creates);
        Assert.Equal(1, copiedInner.GetComponent<Probe>()!.Creates);
        Assert.Equal(3, t.World.FindAll<Probe>().Count);
    }

    /// <summary>
    /// The same delay when the copied root itself is inactive: nothing runs at Instantiate or in
    /// the step after it, and the first activation brings OnCreate and then OnStart.
    /// </summary>
    [Fact]
    public void An_inactive_root_is_copied_inactive_with_no_lifecycle()
    {
        using var t = new TestWorld();
        var template = SceneObject.CreateTemplate("Hero");
        template.AddComponent<Probe>();
        template.SetActive(false);

        var copy = SceneObject.Instantiate(template);
        t.Step();

        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<Probe>()!.Creates);
        Assert.Null(t.World.FindFirst<Probe>());

        copy.SetActive(true);
        t.Step();

        Assert.Equal(1, copy.GetComponent<Probe>()!.Creates);
        Assert.Equal(1, copy.GetComponent<Probe>()!.Starts);
    }

    [Fact]
    public void Copying_something_destroyed_is_refused_by_name_and_leaves_no_half_copy()
    {
        using var t = new TestWorld();
        var template = SceneObject.CreateTemplate("Unit");
        template.AddComponent<Probe>();
        var gone = new SceneObject("Gone");
        var kept = new SceneObject("Kept");
        var goneProbe = kept.AddComponent<Probe>();
        SceneObject.Destroy(gone);
        // Only the component is destroyed here and its object lives on, so the message must name
        // the owner 'Kept' and the component type.
        SceneObject.Destroy(goneProbe);
        // Destroy takes effect at the end of a frame, so a step is needed before the three sources
        // count as destroyed.
        t.Step();

        var objectError = Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(gone));
        var componentError = Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(goneProbe));
        // The template itself is fine and the destroyed parent is the cause of the refusal, so the
        // message must name 'Gone'.
        var parentError = Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(template, gone.Transform));

        Assert.Contains("'Gone'", objectError.Message);
        Assert.Contains("'Kept'", componentError.Message);
        Assert.Contains(nameof(Probe), componentError.Message);
        Assert.Contains("'Gone'", parentError.Message);
        // The one remaining root is 'Kept': 'Gone' has been destroyed and a template is not
        // counted. A copy left over from a refused call would raise the count, or would show up as
        // a child of 'Gone' below.
        Assert.Equal(1, SceneManager.ActiveScene.RootCount);
        Assert.Equal(0, gone.Transform.ChildCount);
    }

    /// <summary>A unit with a carrier on its root that points at itself and its child "Arm" (with a marker, id 2).</summary>
    private static (SceneObject Root, Carrier Carrier, SceneObject Arm, Marker ArmMarker) BuildUnit(bool live)
    {
        var root = live ? new SceneObject("Unit") : SceneObject.CreateTemplate("Unit");
        root.Layer = 5;
        var carrier = root.AddComponent<Carrier>();
        // Made under the root, so it is a template or live just as the root is.
        var arm = new SceneObject("Arm", root.Transform);
        var armMarker = arm.AddComponent<Marker>();
        armMarker.Id = 2;
        // These references all stay inside the unit, so a copy must remap each of them. Tests add
        // references that lead outside it themselves.
        carrier.Root = root;
        carrier.Arm = arm;
        carrier.ArmMarker = armMarker;
        carrier.ArmTransform = arm.Transform;
        carrier.Self = carrier;
        carrier.Identified = armMarker;
        return (root, carrier, arm, armMarker);
    }

    /// <summary>
    /// Moved, turned and scaled all at once, so that a mix-up of local and world values changes the
    /// result in the pose tests.
    /// </summary>
    private static SceneObject BuildParent()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(3f);
        return parent;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. For unit
    /// quaternions the dot product is the cosine of half the angle between them, so the limit of 1
    /// - 1e-5 allows about half a degree.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1f - 1e-5f, $"Expected rotation {expected}, got {actual}.");
}
