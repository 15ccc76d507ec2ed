namespace Pathmarch.Engine;

/// <summary>
/// Hangs on a transform that carries colliders, its own or its descendants', and tells the physics world when
/// that transform changes or its object's activity does, so that a sync looks only at the colliders that may
/// have moved or changed state instead of at every collider.
/// </summary>
/// <remarks>
/// Every transform with a registered collider and every ancestor of one has a watch; an ancestor's watch
/// knows that colliders hang below it, and a change there reaches them through the watches of its children.
/// A watch stays once made, so a transform whose colliders have gone costs at most a look at an empty list.
/// </remarks>
internal sealed class ColliderWatch
{
    private readonly PhysicsWorld _physics;
    private readonly Transform _transform;
    private readonly List<Collider> _colliders = new(1);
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
        var own = For(transform, physics);
        if (!own._colliders.Contains(collider))
        {
            own._colliders.Add(collider);
        }

        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            For(t, physics)._carriesOthers = true;
        }
    }

    /// <summary>The transform's position, rotation, scale or parent changed: its colliders and those below may have moved.</summary>
    public void Moved()
    {
        if (!_queued)
        {
            _queued = true;
            _physics.NoteMoved(this);
        }
    }

    /// <summary>The object's activity in the hierarchy may have changed: its colliders' and those below read their flags again.</summary>
    public void ActivityChanged() => Note(flags: true);

    public void Remove(Collider collider) => _colliders.Remove(collider);

    /// <summary>Called by the sync for a watch that <see cref="Moved"/>: has the colliders on and under the transform looked at again.</summary>
    public void TakeMove()
    {
        _queued = false;
        Note(flags: false);
    }

    private static ColliderWatch For(Transform transform, PhysicsWorld physics)
        => transform.ColliderWatch ??= new ColliderWatch(physics, transform);

    private void Note(bool flags)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            _physics.NoteChanged(_colliders[i], flags);
        }

        if (!_carriesOthers)
        {
            return;
        }

        for (var i = 0; i < _transform.ChildCount; i++)
        {
            _transform.GetChild(i).ColliderWatch?.Note(flags);
        }
    }
}
