using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// One world's colliders and rigid bodies, the snapshot and broad-phase grid over them and the queries
/// behind the <see cref="Physics"/> facade. Runs the trigger step (step 3) and registers the body step (step 9).
/// </summary>
/// <remarks>
/// Queries see colliders where they were at the last sync. A sync (a new <see cref="ColliderSnapshot"/> and
/// the grid brought up to date with it) happens at the start of step 3, at the first query after step 9 (so late
/// updates and code between frames see this frame's moves), and on <see cref="Physics.SyncTransforms"/>.
/// A collider that became live since the last sync is tested where it is now, so one that was just added
/// and placed is found at once. Enabled flags, activity and layers are always read live by queries.
/// A sync looks only at the colliders noted since the last one: those whose transform or an ancestor's changed
/// (told by their <see cref="ColliderWatch"/>), whose centre, size or flags were set, whose object's activity
/// changed, or that came, took another slot or must look their body up again. Only the colliders that left their
/// fat boxes, or came, are moved in the grid; it is built again when many have.
/// </remarks>
internal sealed class PhysicsWorld : IFrameSystem
{
    // Past this many colliders added since the last sync, a query rebuilds the grid instead of testing them one by one.
    private const int MaxUnindexed = 64;

    // The grid is built again once more than this many colliders, or this share of them, have left their fat boxes.
    private const int MinMovedBeforeBuild = 64;
    private const int MovedShareBeforeBuild = 8;

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _unindexed = new();
    private readonly List<ColliderWatch> _movedCarriers = new();
    private readonly List<int> _candidates = new();
    private readonly ColliderSnapshot _snapshot = new();
    private readonly BroadPhaseGrid _grid = new();
    private readonly TriggerTracker _triggers;
    private byte[] _pending = new byte[64];
    private LocalPose[] _poses = new LocalPose[64];
    private byte[] _bodyMarks = new byte[64];
    private int _nextId = 1;
    private bool _dirty = true;
    private bool _gridBuilt;
    private bool _bodyListsStale = true;

    private PhysicsWorld(World world)
    {
        _triggers = new TriggerTracker(world.Log);
        world.GetSystem(_ => new RigidbodySystem(this, world.Clock));
    }

    public FrameStage Stage => FrameStage.Triggers;

    /// <summary>Added to the velocity of non-kinematic bodies that use gravity, per second.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public List<Rigidbody> Bodies => _bodies;

    /// <summary>
    /// Per body slot, <see cref="RigidbodySystem.Dynamic"/> for a body that is not kinematic and
    /// <see cref="RigidbodySystem.Requested"/> for one told to move or turn: the bodies the body step must visit.
    /// </summary>
    public byte[] BodyMarks => _bodyMarks;

    public ColliderSnapshot Snapshot => _snapshot;

    /// <summary>Colliders registered since the last sync; <see cref="PrepareQuery"/> refreshes their shapes.</summary>
    public List<Collider> Unindexed => _unindexed;

    public static PhysicsWorld For(World world) => world.GetSystem(static w => new PhysicsWorld(w));

    /// <summary>Step 3: sync, then find the trigger pairs and send enter and exit.</summary>
    public void Run()
    {
        Sync();
        _triggers.Run(_snapshot, _grid);
    }

    public void Register(Collider collider)
    {
        collider.Id = _nextId++;
        collider.Slot = _colliders.Count;
        collider.Indexed = false;
        _colliders.Add(collider);
        if (_pending.Length < _colliders.Count)
        {
            Array.Resize(ref _pending, _pending.Length * 2);
            Array.Resize(ref _poses, _pending.Length);
        }

        NoteChanged(collider, flags: true);
        _unindexed.Add(collider);
        if (_unindexed.Count > MaxUnindexed)
        {
            _dirty = true;
        }
    }

    public void Unregister(Collider collider)
    {
        var slot = collider.Slot;
        if (slot < 0)
        {
            return;
        }

        var last = _colliders[^1];
        _colliders[slot] = last;
        last.Slot = slot;
        last.Transform.ColliderWatch?.Reslot(last);
        _colliders.RemoveAt(_colliders.Count - 1);
        collider.Slot = -1;
        collider.ListedIn?.Colliders.Remove(collider);
        collider.ListedIn = null;
        NoteChanged(last, flags: true);
        if (!collider.Indexed)
        {
            _unindexed.Remove(collider);
        }
    }

    public void Register(Rigidbody body)
    {
        body.Slot = _bodies.Count;
        _bodies.Add(body);
        if (_bodyMarks.Length < _bodies.Count)
        {
            Array.Resize(ref _bodyMarks, _bodyMarks.Length * 2);
        }

        _bodyMarks[body.Slot] = 0;
        NoteBodyKind(body);
        if (body.HasRequest)
        {
            NoteMoveRequest(body);
        }

        _bodyListsStale = true;
    }

    public void Unregister(Rigidbody body)
    {
        var slot = body.Slot;
        if (slot < 0)
        {
            return;
        }

        var last = _bodies[^1];
        _bodies[slot] = last;
        _bodyMarks[slot] = _bodyMarks[last.Slot];
        _bodyMarks[last.Slot] = 0;
        last.Slot = slot;
        _bodies.RemoveAt(_bodies.Count - 1);
        body.Slot = -1;
        body.Colliders.Clear();
    }

    /// <summary>Keeps a registered body's mark for the body step in line with whether it is kinematic.</summary>
    public void NoteBodyKind(Rigidbody body)
    {
        if (body.Slot < 0)
        {
            return;
        }

        ref var marks = ref _bodyMarks[body.Slot];
        marks = body.IsKinematic ? (byte)(marks & ~RigidbodySystem.Dynamic) : (byte)(marks | RigidbodySystem.Dynamic);
    }

    /// <summary>Has the body step visit a registered body told to move or turn.</summary>
    public void NoteMoveRequest(Rigidbody body)
    {
        if (body.Slot >= 0)
        {
            _bodyMarks[body.Slot] |= RigidbodySystem.Requested;
        }
    }

    /// <summary>Called after the movers of step 9: the next query syncs first.</summary>
    public void MarkMoved() => _dirty = true;

    /// <summary>Has the next sync look at a registered collider again; with <paramref name="flags"/>, at its flags as well as its shape.</summary>
    public void NoteChanged(Collider collider, bool flags)
    {
        var slot = collider.Slot;
        if (slot < 0)
        {
            return;
        }

        _pending[slot] |= flags ? ColliderSnapshot.FlagsPending : ColliderSnapshot.ShapePending;
    }

    /// <summary>Has the next sync take the new local values of the transform that carries the collider in <paramref name="slot"/>.</summary>
    public void NoteLocalMoved(int slot, Transform transform)
    {
        _poses[slot] = new LocalPose(transform.LocalPosition, transform.LocalRotation, transform.LocalScale);
        _pending[slot] |= ColliderSnapshot.PosePending;
    }

    /// <summary>Has the next sync look again at the colliders under a watched transform that changed.</summary>
    public void NoteCarrierMoved(ColliderWatch watch) => _movedCarriers.Add(watch);

    /// <summary>
    /// Brings the snapshot up to date for the colliders noted since the last sync, and the grid with it: the colliders
    /// that left their fat boxes are moved in the grid, until so many have that building it again is cheaper.
    /// </summary>
    public void Sync()
    {
        for (var i = 0; i < _movedCarriers.Count; i++)
        {
            _movedCarriers[i].TakeMove();
        }

        _movedCarriers.Clear();
        _snapshot.Capture(_colliders, _pending, _poses, _bodies, _bodyListsStale);
        _bodyListsStale = false;
        var count = _snapshot.Count;
        var refitted = _snapshot.Refitted;
        if (!_gridBuilt
            || _grid.MovedCount + refitted.Count > Math.Max(MinMovedBeforeBuild, count / MovedShareBeforeBuild)
            || !_grid.TryResize(_snapshot.FatBounds, count))
        {
            _grid.Build(_snapshot.FatBounds, count);
            _gridBuilt = true;
        }
        else
        {
            for (var i = 0; i < refitted.Count; i++)
            {
                _grid.Move(refitted[i]);
            }
        }

        _unindexed.Clear();
        _dirty = false;
    }

    /// <summary>Syncs when due and refreshes the colliders added since; every query starts with this.</summary>
    public void PrepareQuery()
    {
        if (_dirty)
        {
            Sync();
            return;
        }

        for (var i = 0; i < _unindexed.Count; i++)
        {
            var collider = _unindexed[i];
            collider.RefreshShape();
            collider.RefreshBody();
        }
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the snapshot indices of colliders that may meet the box, in snapshot order.</summary>
    public void GatherIndexed(Vector3 min, Vector3 max, List<int> into)
    {
        into.Clear();
        _grid.Gather(min, max, into);
        into.Sort();
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        var origin = ray.Origin;
        var direction = ray.Direction;
        if (!IsFinite(origin) || !IsFinite(direction) || MathF.Abs(direction.LengthSquared() - 1f) > 1e-3f)
        {
            throw new ArgumentException($"A raycast needs a finite origin and a non-zero direction; got {ray}.", nameof(ray));
        }

        if (float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The maximum distance of a raycast must be zero or more.");
        }

        PrepareQuery();
        var best = new RayBest(maxDistance);
        for (var i = 0; i < _unindexed.Count; i++)
        {
            TestRay(_unindexed[i], _unindexed[i].Shape, origin, direction, layerMask, ref best);
        }

        _candidates.Clear();
        _grid.BeginQuery();
        _grid.GatherOversized(_candidates);
        _grid.GatherMoved(_candidates);
        TestRay(_candidates, origin, direction, layerMask, ref best);

        var walk = _grid.Walk(origin, direction, maxDistance);
        while (walk.Next(out var entry) && entry <= best.Distance)
        {
            _candidates.Clear();
            _grid.GatherCell(walk.CellX, walk.CellZ, _candidates);
            TestRay(_candidates, origin, direction, layerMask, ref best);
        }

        _candidates.Clear();
        if (best.Collider is null)
        {
            hit = default;
            return false;
        }

        hit = new RaycastHit(origin + (direction * best.Distance), best.Normal, best.Distance, best.Collider);
        return true;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            throw new ArgumentException($"An overlap sphere needs a finite centre and a radius of zero or more; got {center} and {radius}.");
        }

        PrepareQuery();
        results.Clear();
        var sphere = ColliderShape.Sphere(center, radius);
        for (var i = 0; i < _unindexed.Count; i++)
        {
            AddIfOverlapping(_unindexed[i], _unindexed[i].Shape, sphere, layerMask, results);
        }

        GatherIndexed(sphere.Min, sphere.Max, _candidates);
        for (var i = 0; i < _candidates.Count; i++)
        {
            var index = _candidates[i];
            AddIfOverlapping(_snapshot.ColliderAt(index), _snapshot.ShapeAt(index), sphere, layerMask, results);
        }

        _candidates.Clear();
        return results.Count;
    }

    /// <summary>Whether a query may report the collider now: still registered, enabled, on an active object of a masked layer.</summary>
    private static bool IsQueryable(Collider collider, int layerMask)
        => collider.Slot >= 0 && collider.Enabled && LayerMask.Contains(layerMask, collider.SceneObject.Layer) && collider.SceneObject.ActiveInHierarchy;

    private static bool IsFinite(Vector3 value) => float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z);

    private static void AddIfOverlapping(Collider collider, in ColliderShape shape, in ColliderShape sphere, int layerMask, List<Collider> results)
    {
        if (ShapeOverlap.Overlaps(sphere, shape) && IsQueryable(collider, layerMask))
        {
            results.Add(collider);
        }
    }

    private static void TestRay(Collider collider, in ColliderShape shape, Vector3 origin, Vector3 direction, int layerMask, ref RayBest best)
    {
        if (ShapeRaycast.Raycast(shape, origin, direction, best.Distance, out var distance, out var normal)
            && (best.Collider is null || distance < best.Distance)
            && IsQueryable(collider, layerMask))
        {
            best = new RayBest(distance) { Collider = collider, Normal = normal };
        }
    }

    private void TestRay(List<int> indices, Vector3 origin, Vector3 direction, int layerMask, ref RayBest best)
    {
        for (var i = 0; i < indices.Count; i++)
        {
            var index = indices[i];
            TestRay(_snapshot.ColliderAt(index), _snapshot.ShapeAt(index), origin, direction, layerMask, ref best);
        }
    }

    private struct RayBest
    {
        public float Distance;
        public Collider? Collider;
        public Vector3 Normal;

        public RayBest(float distance) => Distance = distance;
    }
}
