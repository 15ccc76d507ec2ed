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
/// </remarks>
internal sealed class ColliderSnapshot
{
    /// <summary>A mark for <see cref="Capture"/>: the collider in this slot may have moved or changed size.</summary>
    public const byte ShapePending = 1;

    /// <summary>A mark for <see cref="Capture"/>: the collider in this slot may also have changed its flags or body.</summary>
    public const byte FlagsPending = 2;

    private Collider?[] _colliders = Array.Empty<Collider?>();
    private SceneObject?[] _owners = Array.Empty<SceneObject?>();
    private Rigidbody?[] _bodies = Array.Empty<Rigidbody?>();
    private int[] _shapeVersions = Array.Empty<int>();
    private readonly List<Rigidbody> _touchedBodies = new();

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
    /// Brings the snapshot up to date for the slots marked in <paramref name="pending"/> (and clears the marks):
    /// their colliders' shapes and bodies and, with <see cref="FlagsPending"/> or a collider new in its slot, their
    /// flags. The bodies' collider lists follow the colliders whose body or slot changed, or are filled again from
    /// the start when <paramref name="bodyListsStale"/>. True when a shape or the collider at some index changed
    /// since the last snapshot, so the grid must be built again.
    /// </summary>
    public bool Capture(List<Collider> colliders, byte[] pending, List<Rigidbody> bodies, bool bodyListsStale)
    {
        var previousCount = Count;
        Count = colliders.Count;
        EnsureCapacity(Count);
        var shapesChanged = Count != previousCount;

        // Let colliders that have left since the last snapshot be collected.
        for (var i = Count; i < previousCount; i++)
        {
            _colliders[i] = null;
            _owners[i] = null;
            _bodies[i] = null;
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
            var collider = colliders[i];
            collider.RefreshShape();
            collider.RefreshBody();
            collider.Indexed = true;
            var arrived = !ReferenceEquals(_colliders[i], collider);
            if (arrived || _shapeVersions[i] != collider.ShapeVersion)
            {
                _colliders[i] = collider;
                _owners[i] = collider.SceneObject;
                Shapes[i] = collider.Shape;
                Bounds[i] = new Bounds(collider.Shape.Min, collider.Shape.Max);
                Ids[i] = collider.Id;
                _shapeVersions[i] = collider.ShapeVersion;
                shapesChanged = true;
            }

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

        return shapesChanged;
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
