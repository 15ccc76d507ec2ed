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
/// empty slot. Most transforms carry one collider, kept in a field of its own with its slot, so that a move
/// marks it without a look at the collider.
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
            For(t, physics)._carriesOthers = true;
        }
    }

    /// <summary>The transform's position, rotation, scale or parent changed: its colliders and those below may have moved.</summary>
    public void Moved()
    {
        if (_firstSlot >= 0)
        {
            if (_transform.Parent is null)
            {
                _physics.NoteRootMoved(_firstSlot, _transform);
            }
            else
            {
                _physics.NoteShapeChanged(_firstSlot);
            }
        }

        NoteMore(flags: false);
        if (_carriesOthers && !_queued)
        {
            _queued = true;
            _physics.NoteCarrierMoved(this);
        }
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
    }

    /// <summary>Called by the physics world when <paramref name="collider"/>, one of this watch's, has taken another slot.</summary>
    public void Reslot(Collider collider)
    {
        if (ReferenceEquals(_first, collider))
        {
            _firstSlot = collider.Slot;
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
            return;
        }

        (_more ??= new List<Collider>()).Add(collider);
    }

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
