using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Every registered collider's world shape, owner, body and flags as of one sync, in flat arrays indexed
/// like the broad-phase grid's entries. The trigger step works on these arrays alone, so a crowd is walked
/// through memory in order instead of object by object.
/// </summary>
/// <remarks>
/// A collider keeps its shape until its transform, centre or size changes, and its rigid body until the
/// hierarchy above it changes; only the colliders noted as changed are looked at, and a body's collider list
/// changes only where one of its colliders came, went or took another slot. Taking a snapshot of a crowd that
/// stands still costs nothing per collider.
/// A collider whose transform only moved or turned, at the root or under a parent that stood still and only
/// turns, moves and scales evenly, is not looked at either: the sync keeps the local values the transform
/// reported, works out a box around the shape from them, the parent's <see cref="ColliderWatch.Frame"/> and the
/// collider's <see cref="ShapeReach"/>, and builds the exact shape from what it kept only when a query or the
/// trigger step asks for it. The grid holds each collider's fat box, grown by a margin around the shape, so a
/// collider is moved in the grid only when it leaves its fat box.
/// </remarks>
internal sealed class ColliderSnapshot
{
    /// <summary>A mark for <see cref="Capture"/>: the collider in this slot may have moved or changed size.</summary>
    public const byte ShapePending = 1;

    /// <summary>A mark for <see cref="Capture"/>: the collider in this slot may also have changed its flags or body.</summary>
    public const byte FlagsPending = 2;

    /// <summary>A mark for <see cref="Capture"/>: the transform of the collider in this slot reported new local values.</summary>
    public const byte PosePending = 4;

    private const float MinMargin = 0.25f;
    private const float MaxMargin = 2f;

    private Collider?[] _colliders = Array.Empty<Collider?>();
    private SceneObject?[] _owners = Array.Empty<SceneObject?>();
    private Rigidbody?[] _bodies = Array.Empty<Rigidbody?>();
    private ColliderShape[] _shapes = Array.Empty<ColliderShape>();
    private Bounds[] _bounds = Array.Empty<Bounds>();
    private Bounds[] _loose = Array.Empty<Bounds>();
    private Bounds[] _cores = Array.Empty<Bounds>();
    private LocalPose[] _poses = Array.Empty<LocalPose>();
    private ShapeReach[] _reaches = Array.Empty<ShapeReach>();
    private float[] _margins = Array.Empty<float>();
    private ColliderWatch?[] _frames = Array.Empty<ColliderWatch?>();
    private bool[] _waits = Array.Empty<bool>();
    private bool[] _stale = Array.Empty<bool>();
    private readonly List<Rigidbody> _touchedBodies = new();
    private readonly List<int> _refitted = new();

    public int Count { get; private set; }

    /// <summary>Each collider's fat box, which holds its shape with room to move: what the broad phase indexes.</summary>
    public Bounds[] FatBounds { get; private set; } = Array.Empty<Bounds>();

    /// <summary>Each collider's <see cref="Collider.Id"/>.</summary>
    public int[] Ids { get; private set; } = Array.Empty<int>();

    public SnapshotFlags[] Flags { get; private set; } = Array.Empty<SnapshotFlags>();

    /// <summary>The slots whose fat box changed at the last <see cref="Capture"/>, in slot order.</summary>
    public List<int> Refitted => _refitted;

    public Collider ColliderAt(int index) => _colliders[index]!;

    public SceneObject OwnerAt(int index) => _owners[index]!;

    public Rigidbody? BodyAt(int index) => _bodies[index];

    /// <summary>The exact world shape as of the sync, built now if the sync only kept its pose.</summary>
    public ref readonly ColliderShape ShapeAt(int index)
    {
        if (_stale[index])
        {
            Build(index);
        }

        return ref _shapes[index];
    }

    /// <summary>The exact bounding box of <see cref="ShapeAt"/>.</summary>
    public ref readonly Bounds BoundsAt(int index)
    {
        if (_stale[index])
        {
            Build(index);
        }

        return ref _bounds[index];
    }

    /// <summary>A box that holds the shape, a little larger than its exact bounds, known without building the shape.</summary>
    public ref readonly Bounds LooseBoundsAt(int index) => ref _loose[index];

    /// <summary>A box that holds the core of the shape (see <see cref="ShapeReach.CoreOf"/>), known without building the shape.</summary>
    public ref readonly Bounds CoreBoundsAt(int index) => ref _cores[index];

    /// <summary>
    /// Brings the snapshot up to date for the slots marked in <paramref name="pending"/> (and clears the marks):
    /// their colliders' shapes and bodies and, with <see cref="FlagsPending"/> or a collider new in its slot, their
    /// flags. A slot marked only with <see cref="PosePending"/> takes its pose from <paramref name="poses"/>. The
    /// bodies' collider lists follow the colliders whose body or slot changed, or are filled again from the start
    /// when <paramref name="bodyListsStale"/>. The slots that got a new fat box go on <see cref="Refitted"/>.
    /// </summary>
    public void Capture(List<Collider> colliders, byte[] pending, LocalPose[] poses, List<Rigidbody> bodies, bool bodyListsStale)
    {
        var previousCount = Count;
        Count = colliders.Count;
        EnsureCapacity(Count);
        _refitted.Clear();

        // Let colliders that have left since the last snapshot be collected.
        for (var i = Count; i < previousCount; i++)
        {
            _colliders[i] = null;
            _owners[i] = null;
            _bodies[i] = null;
            _frames[i] = null;
            _waits[i] = false;
            _stale[i] = false;
            pending[i] = 0;
        }

        // In slot order, so the arrays are written front to back.
        for (var i = 0; i < Count; i++)
        {
            var marks = pending[i];
            if (marks == 0)
            {
                continue;
            }

            pending[i] = 0;
            if (marks == PosePending && _waits[i] && MathUtil.SameBits(poses[i].Scale, _poses[i].Scale))
            {
                TakePose(i, poses[i]);
                continue;
            }

            var collider = colliders[i];
            collider.RefreshShape();
            collider.RefreshBody();
            collider.Indexed = true;
            var arrived = !ReferenceEquals(_colliders[i], collider);
            _colliders[i] = collider;
            _owners[i] = collider.SceneObject;
            Ids[i] = collider.Id;
            TakeShape(i, collider, arrived);

            _bodies[i] = collider.Body;
            if (!bodyListsStale)
            {
                List(collider, arrived);
            }

            if (arrived || (marks & FlagsPending) != 0)
            {
                var flags = collider.IsTrigger ? SnapshotFlags.Trigger : SnapshotFlags.None;
                if (collider.Enabled && collider.SceneObject.ActiveInHierarchy)
                {
                    flags |= SnapshotFlags.Live;
                }

                Flags[i] = flags;
            }
        }

        if (bodyListsStale)
        {
            FillBodyLists(bodies);
        }
        else
        {
            SortTouchedBodies();
        }
    }

    /// <summary>Keeps the local values of a transform that only moved or turned.</summary>
    private void TakePose(int index, in LocalPose pose)
    {
        _poses[index] = pose;
        _stale[index] = true;
        Place(pose, _frames[index], out var origin, out var rotation);
        var loose = _reaches[index].Around(origin, rotation, out _cores[index]);
        _loose[index] = loose;
        Fit(index, loose, arrived: false);
    }

    /// <summary>Copies the collider's freshly built shape.</summary>
    private void TakeShape(int index, Collider collider, bool arrived)
    {
        ref readonly var shape = ref collider.Shape;
        _shapes[index] = shape;
        var bounds = new Bounds(shape.Min, shape.Max);
        _bounds[index] = bounds;
        _stale[index] = false;
        var transform = collider.Transform;
        var parent = transform.Parent;
        var frame = parent?.ColliderWatch;
        frame?.TakeFrame();
        var waits = parent is null || frame is { FrameIsSimilarity: true };
        _frames[index] = frame;
        _waits[index] = waits;
        var loose = bounds;
        var core = ShapeReach.CoreOf(shape);
        if (waits)
        {
            var pose = new LocalPose(transform.LocalPosition, transform.LocalRotation, transform.LocalScale);
            _poses[index] = pose;
            Place(pose, frame, out var origin, out var rotation);
            _reaches[index] = ShapeReach.Of(shape, origin, rotation);
            loose = bounds.Union(_reaches[index].Around(origin, rotation, out var approximateCore));
            core = core.Union(approximateCore);
        }

        _loose[index] = loose;
        _cores[index] = core;
        _margins[index] = Math.Clamp(0.5f * MathF.Max(bounds.Max.X - bounds.Min.X, bounds.Max.Z - bounds.Min.Z), MinMargin, MaxMargin);
        Fit(index, loose, arrived);
    }

    /// <summary>Gives the slot a new fat box, and notes it, when <paramref name="loose"/> left the old one or a collider came.</summary>
    private void Fit(int index, in Bounds loose, bool arrived)
    {
        ref var fat = ref FatBounds[index];
        if (!arrived && fat.ContainsAcross(loose))
        {
            return;
        }

        var margin = _margins[index];
        fat = loose.GrownAcross(float.IsFinite(margin) ? margin : MinMargin);
        _refitted.Add(index);
    }

    /// <summary>Where a transform with these local values stands and how it is turned, near enough for <see cref="ShapeReach"/>.</summary>
    private static void Place(in LocalPose pose, ColliderWatch? frame, out Vector3 origin, out Quaternion rotation)
    {
        if (frame is null)
        {
            origin = pose.Position;
            rotation = pose.Rotation;
            return;
        }

        ref readonly var parent = ref frame.Frame;
        origin = Vector3.Transform(pose.Position, parent.LocalToWorld);
        rotation = Quaternion.Normalize(parent.Rotation * pose.Rotation);
    }

    private void Build(int index)
    {
        var frame = _frames[index];
        var pose = frame is null ? ShapePose.Compose(_poses[index], default, underParent: false) : ShapePose.Compose(_poses[index], frame.Frame, underParent: true);
        var shape = _colliders[index]!.BuildShape(pose);
        _shapes[index] = shape;
        _bounds[index] = new Bounds(shape.Min, shape.Max);
        _stale[index] = false;
    }

    /// <summary>Keeps the collider in the list of its registered body, if any, and notes a list whose order may have changed.</summary>
    private void List(Collider collider, bool slotChanged)
    {
        var body = collider.Body is { Slot: >= 0 } registered ? registered : null;
        if (!ReferenceEquals(body, collider.ListedIn))
        {
            collider.ListedIn?.Colliders.Remove(collider);
            collider.ListedIn = body;
            if (body is null)
            {
                return;
            }

            body.Colliders.Add(collider);
        }
        else if (body is null || !slotChanged)
        {
            return;
        }

        if (body.Colliders.Count > 1)
        {
            _touchedBodies.Add(body);
        }
    }

    /// <summary>Puts the colliders of each body whose list changed back in snapshot order.</summary>
    private void SortTouchedBodies()
    {
        for (var b = 0; b < _touchedBodies.Count; b++)
        {
            var list = _touchedBodies[b].Colliders;
            for (var i = 1; i < list.Count; i++)
            {
                var collider = list[i];
                var j = i - 1;
                while (j >= 0 && list[j].Slot > collider.Slot)
                {
                    list[j + 1] = list[j];
                    j--;
                }

                list[j + 1] = collider;
            }
        }

        _touchedBodies.Clear();
    }

    /// <summary>Gives every registered body the colliders that belong to it, in snapshot order.</summary>
    private void FillBodyLists(List<Rigidbody> bodies)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].Colliders.Clear();
        }

        for (var i = 0; i < Count; i++)
        {
            var collider = _colliders[i]!;
            collider.ListedIn = null;
            if (_bodies[i] is { Slot: >= 0 } body)
            {
                body.Colliders.Add(collider);
                collider.ListedIn = body;
            }
        }

        _touchedBodies.Clear();
    }

    private void EnsureCapacity(int count)
    {
        if (_colliders.Length >= count)
        {
            return;
        }

        var capacity = Math.Max(count, _colliders.Length * 2);
        Array.Resize(ref _colliders, capacity);
        Array.Resize(ref _owners, capacity);
        Array.Resize(ref _bodies, capacity);
        Array.Resize(ref _shapes, capacity);
        Array.Resize(ref _bounds, capacity);
        Array.Resize(ref _loose, capacity);
        Array.Resize(ref _cores, capacity);
        Array.Resize(ref _poses, capacity);
        Array.Resize(ref _reaches, capacity);
        Array.Resize(ref _margins, capacity);
        Array.Resize(ref _frames, capacity);
        Array.Resize(ref _waits, capacity);
        Array.Resize(ref _stale, capacity);
        var fat = FatBounds;
        Array.Resize(ref fat, capacity);
        FatBounds = fat;
        var ids = Ids;
        Array.Resize(ref ids, capacity);
        Ids = ids;
        var flags = Flags;
        Array.Resize(ref flags, capacity);
        Flags = flags;
    }
}
