namespace Pathmarch.Engine;

/// <summary>
/// Every registered collider's world shape, owner, body and flags as of one sync, in flat arrays indexed
/// like the broad-phase grid's entries. The trigger step works on these arrays alone, so a crowd is walked
/// through memory in order instead of object by object.
/// </summary>
internal sealed class ColliderSnapshot
{
    private Collider?[] _colliders = Array.Empty<Collider?>();
    private SceneObject?[] _owners = Array.Empty<SceneObject?>();
    private Rigidbody?[] _bodies = Array.Empty<Rigidbody?>();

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

    /// <summary>Takes the snapshot; also records each collider's body and fills the bodies' collider lists.</summary>
    public void Capture(List<Collider> colliders, List<Rigidbody> bodies)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].Colliders.Clear();
        }

        var previousCount = Count;
        Count = colliders.Count;
        EnsureCapacity(Count);
        for (var i = 0; i < Count; i++)
        {
            var collider = colliders[i];
            var owner = collider.SceneObject;
            collider.RefreshShape();
            collider.Indexed = true;
            var body = owner.GetComponentInParent<Rigidbody>();
            collider.Body = body;
            if (body is { Slot: >= 0 })
            {
                body.Colliders.Add(collider);
            }

            _colliders[i] = collider;
            _owners[i] = owner;
            _bodies[i] = body;
            Shapes[i] = collider.Shape;
            Bounds[i] = new Bounds(collider.Shape.Min, collider.Shape.Max);
            Ids[i] = collider.Id;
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
