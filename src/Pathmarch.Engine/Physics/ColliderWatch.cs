namespace Pathmarch.Engine;

/// <summary>
/// Hangs on a transform that carries colliders, its own or its descendants', and tells the physics world when
/// that transform changes or its object's activity does, so that a sync looks only at the colliders that may
/// have moved or changed state instead of at every collider.
/// </summary>
/// <remarks>
/// Every transform with a registered collider and every ancestor of one has a watch; an ancestor's watch
/// knows that colliders hang below it, and a change there reaches them through the watches of its children at
/// the next sync. A watch stays once made, so a transform whose colliders have gone costs at most a look at an
/// empty slot. Most transforms carry one collider, kept in a field of its own with its slot; the watch hands
/// that slot to the transform, which reports its own moves to the physics world straight away, and is called on
/// a move only when it has more to do: further colliders, or colliders below.
/// </remarks>
internal sealed class ColliderWatch
{
    private readonly PhysicsWorld _physics;
    private readonly Transform _transform;
    private Collider? _first;
    private int _firstSlot = -1;
    private List<Collider>? _more;
    private bool _carriesOthers;
    private bool _queued;
    private ShapePose _frame;
    private long _frameRevision = -1;
    private bool _frameIsSimilarity;

    private ColliderWatch(PhysicsWorld physics, Transform transform)
    {
        _physics = physics;
        _transform = transform;
    }

    /// <summary>Puts <paramref name="collider"/> on its transform's watch and makes sure every ancestor has a watch that knows it.</summary>
    public static void Watch(Collider collider, PhysicsWorld physics)
    {
        var transform = collider.Transform;
        For(transform, physics).Add(collider);
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            var watch = For(t, physics);
            watch._carriesOthers = true;
            watch.Publish();
        }
    }

    /// <summary>
    /// The transform's position, rotation, scale or parent changed: its colliders past the first and those below
    /// may have moved (the transform reports the first itself).
    /// </summary>
    public void Moved()
    {
        NoteMore(flags: false);
        if (_carriesOthers && !_queued)
        {
            _queued = true;
            _physics.NoteCarrierMoved(this);
        }
    }

    /// <summary>
    /// This transform's world values as of the latest sync that built the shape of a collider on a child: shapes below
    /// whose building waits read them, since any change here since has those colliders built again at the next sync.
    /// </summary>
    public ref readonly ShapePose Frame => ref _frame;

    /// <summary>Whether <see cref="Frame"/> only turns, moves and scales evenly, so that the colliders below may wait to be built.</summary>
    public bool FrameIsSimilarity => _frameIsSimilarity;

    /// <summary>Called by a sync building the shape of a collider on a child: brings <see cref="Frame"/> up to date with the transform.</summary>
    public void TakeFrame()
    {
        var revision = _transform.WorldRevision;
        if (revision == _frameRevision)
        {
            return;
        }

        _frame = ShapePose.Of(_transform);
        _frameIsSimilarity = _frame.IsSimilarity();
        _frameRevision = revision;
    }

    /// <summary>The object's activity in the hierarchy may have changed: its colliders' and those below read their flags again.</summary>
    public void ActivityChanged() => NoteAll(flags: true);

    public void Remove(Collider collider)
    {
        if (ReferenceEquals(_first, collider))
        {
            _first = null;
            _firstSlot = -1;
        }
        else
        {
            _more?.Remove(collider);
        }

        Publish();
    }

    /// <summary>Called by the physics world when <paramref name="collider"/>, one of this watch's, has taken another slot.</summary>
    public void Reslot(Collider collider)
    {
        if (ReferenceEquals(_first, collider))
        {
            _firstSlot = collider.Slot;
            Publish();
        }
    }

    /// <summary>Called by the sync for a carrier that <see cref="Moved"/>: has the colliders under the transform looked at again.</summary>
    public void TakeMove()
    {
        _queued = false;
        NoteBelow(flags: false);
    }

    private static ColliderWatch For(Transform transform, PhysicsWorld physics)
        => transform.ColliderWatch ??= new ColliderWatch(physics, transform);

    private void Add(Collider collider)
    {
        if (ReferenceEquals(_first, collider) || (_more is not null && _more.Contains(collider)))
        {
            return;
        }

        if (_first is null)
        {
            _first = collider;
            _firstSlot = collider.Slot;
        }
        else
        {
            (_more ??= new List<Collider>()).Add(collider);
        }

        Publish();
    }

    /// <summary>Tells the transform which collider slot to report its moves for, and whether this watch must hear of them too.</summary>
    private void Publish() => _transform.RouteMoves(_physics, _firstSlot, _carriesOthers || _more is { Count: > 0 });

    private void NoteAll(bool flags)
    {
        NoteOwn(flags);
        NoteBelow(flags);
    }

    private void NoteOwn(bool flags)
    {
        _first?.NoteChange(flags);
        NoteMore(flags);
    }

    private void NoteMore(bool flags)
    {
        if (_more is null)
        {
            return;
        }

        for (var i = 0; i < _more.Count; i++)
        {
            _more[i].NoteChange(flags);
        }
    }

    private void NoteBelow(bool flags)
    {
        if (!_carriesOthers)
        {
            return;
        }

        for (var i = 0; i < _transform.ChildCount; i++)
        {
            _transform.GetChild(i).ColliderWatch?.NoteAll(flags);
        }
    }
}
