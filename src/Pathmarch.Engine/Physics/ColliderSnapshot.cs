namespace Pathmarch.Engine;

/// <summary>
/// Every registered collider's world shape, owner, body and flags as of one sync, in flat arrays indexed
/// like the broad-phase grid's entries. The trigger step works on these arrays alone, so a crowd is walked
/// through memory in order instead of object by object.
/// </summary>
/// <remarks>
/// A collider keeps its shape until its transform, centre or size changes, and its rigid body until the
/// hierarchy above it changes; the bodies' collider lists are kept until a collider or body comes or goes or a
/// collider's body changes. Taking a snapshot of a crowd that stands still costs little more than reading the flags.
/// </remarks>
internal sealed class ColliderSnapshot
{
    private Collider?[] _colliders = Array.Empty<Collider?>();
    private SceneObject?[] _owners = Array.Empty<SceneObject?>();
    private Rigidbody?[] _bodies = Array.Empty<Rigidbody?>();
    private int[] _shapeVersions = Array.Empty<int>();

    public int Count { get; private set; }

    public ColliderShape[] Shapes { get; private set; } = Array.Empty<ColliderShape>();

    /// <summary>Each shape's bounding box, for the broad phase.</summary>
    public Bounds[] Bounds { get; private set; } = Array.Empty<Bounds>();

    /// <summary>Each collider's <see cref="Collider.Id"/>.</summary>
    public int[] Ids { get; private set; } = Array.Empty<int>();

    public SnapshotFlags[] Flags { get; private set; } = Array.Empty<SnapshotFlags>();

    public Collider ColliderAt(int index) => _colliders[index]!;

    public SceneObject OwnerAt(int index) => _owners[index]!;

    public Rigidbody? BodyAt(int index) => _bodies[index];

    /// <summary>
    /// Takes the snapshot and records each collider's body; the bodies' collider lists are filled again when
    /// <paramref name="bodyListsStale"/> or a collider's body changed. True when a shape or the collider at some
    /// index changed since the last snapshot, so the grid must be built again.
    /// </summary>
    public bool Capture(List<Collider> colliders, List<Rigidbody> bodies, bool bodyListsStale)
    {
        var previousCount = Count;
        Count = colliders.Count;
        EnsureCapacity(Count);
        var changed = Count != previousCount;
        for (var i = 0; i < Count; i++)
        {
            var collider = colliders[i];
            var owner = collider.SceneObject;
            collider.RefreshShape();
            bodyListsStale |= collider.RefreshBody();
            collider.Indexed = true;
            if (!ReferenceEquals(_colliders[i], collider) || _shapeVersions[i] != collider.ShapeVersion)
            {
                _colliders[i] = collider;
                _owners[i] = owner;
                Shapes[i] = collider.Shape;
                Bounds[i] = new Bounds(collider.Shape.Min, collider.Shape.Max);
                Ids[i] = collider.Id;
                _shapeVersions[i] = collider.ShapeVersion;
                changed = true;
            }

            _bodies[i] = collider.Body;
            var flags = collider.IsTrigger ? SnapshotFlags.Trigger : SnapshotFlags.None;
            if (collider.Enabled && owner.ActiveInHierarchy)
            {
                flags |= SnapshotFlags.Live;
            }

            Flags[i] = flags;
        }

        // Let colliders that have left since the last snapshot be collected.
        for (var i = Count; i < previousCount; i++)
        {
            _colliders[i] = null;
            _owners[i] = null;
            _bodies[i] = null;
        }

        if (bodyListsStale)
        {
            FillBodyLists(bodies);
        }

        return changed;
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
            if (_bodies[i] is { Slot: >= 0 } body)
            {
                body.Colliders.Add(_colliders[i]!);
            }
        }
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
        Array.Resize(ref _shapeVersions, capacity);
        var shapes = Shapes;
        Array.Resize(ref shapes, capacity);
        Shapes = shapes;
        var bounds = Bounds;
        Array.Resize(ref bounds, capacity);
        Bounds = bounds;
        var ids = Ids;
        Array.Resize(ref ids, capacity);
        Ids = ids;
        var flags = Flags;
        Array.Resize(ref flags, capacity);
        Flags = flags;
    }
}
