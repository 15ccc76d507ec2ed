using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Position, rotation and scale of a scene object and its place in the hierarchy. World values are
/// computed lazily from the parent chain and cached. Left-handed: +X right, +Y up, +Z forward.
/// </summary>
/// <remarks>
/// A write costs the same whatever hangs below: it marks only this transform as changed and ticks the
/// world's <see cref="TransformClock"/>. Each transform counts the times it has recomputed its world values
/// (its revision) and remembers the parent's revision it was computed from, so a read walks up the parent
/// chain to find whether anything above changed; a transform already confirmed at the clock's current count
/// answers at once, so reading every part of a hierarchy after a move costs one walk per part, not per read.
/// The inverse matrix is computed only when asked for. Writes and reads allocate nothing.
/// </remarks>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private readonly TransformClock _clock;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Quaternion _rotation;
    private Vector3 _lossyScale;
    private long _revision;
    private long _parentRevision;
    private long _confirmedAt = -1;
    private bool _localChanged = true;
    private bool _inverseDirty = true;
    private PhysicsWorld? _movesTo;
    private int _moveSlot = -1;
    private bool _moveWatched;
    private NavAgent? _agent;

    // Whether a navigation agent may be on a transform below this one (see Agent).
    private bool _carriesAgents;

    internal Transform(TransformClock clock) => _clock = clock;

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!MathUtil.SameBits(value, _localPosition))
            {
                _localPosition = value;
                MarkMoved();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            if (!MathUtil.SameBits(rotation, _localRotation))
            {
                _localRotation = rotation;
                MarkChanged();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!MathUtil.SameBits(value, _localScale))
            {
                _localScale = value;
                MarkChanged();
            }
        }
    }

    /// <summary>The world position; a root's is its local position, read without bringing its matrix up to date.</summary>
    public Vector3 Position
    {
        get => _parent is null ? _localPosition : LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>The world rotation; a root's is its local rotation, read without bringing its matrix up to date.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_parent is null)
            {
                return _localRotation;
            }

            Refresh();
            return _rotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>The product of the scales up the chain (rotation-induced skew is ignored); a root's is its local scale.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_parent is null)
            {
                return _localScale;
            }

            Refresh();
            return _lossyScale;
        }
    }

    /// <summary>Euler angles in degrees of the world rotation (see <see cref="MathUtil.ToEuler"/>).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row vectors, as <see cref="System.Numerics"/> uses them).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }

            return _worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a direction from local to world space (scale is not applied).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so that its forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var direction = target - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(direction, up);
        }
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Sets the world position and rotation together, as one change to this transform.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var parent = _parent;
        var localPosition = parent is null ? position : parent.InverseTransformPoint(position);
        var localRotation = Quaternion.Normalize(parent is null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation);
        if (MathUtil.SameBits(localPosition, _localPosition) && MathUtil.SameBits(localRotation, _localRotation))
        {
            return;
        }

        _localPosition = localPosition;
        _localRotation = localRotation;
        MarkMoved();
    }

    /// <summary>Sets the local position and rotation together, as one change to this transform.</summary>
    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        var rotation = Quaternion.Normalize(localRotation);
        if (MathUtil.SameBits(localPosition, _localPosition) && MathUtil.SameBits(rotation, _localRotation))
        {
            return;
        }

        _localPosition = localPosition;
        _localRotation = rotation;
        MarkMoved();
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (or to the root of its scene when null). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }

        for (var t = parent; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, this))
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        SceneObject.MoveUnder(parent?.SceneObject);
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (_agent is not null || _carriesAgents)
        {
            parent?.CarryAgents();
        }
        SceneObject.RefreshActiveInHierarchy();

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = position;
                _localRotation = rotation;
                _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(position);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
                var parentScale = parent.LossyScale;
                _localScale = new Vector3(
                    SafeDivide(scale.X, parentScale.X),
                    SafeDivide(scale.Y, parentScale.Y),
                    SafeDivide(scale.Z, parentScale.Z));
            }
        }

        MarkMoved();
        Collider.ForgetBodiesUnder(this);
        SceneObject.HierarchyActivityChanged(wasActive);
    }

    /// <summary>
    /// Counts up whenever this transform's world values are recomputed, so a caller that kept the count can
    /// tell whether the object moved, turned or scaled since (through a parent's change too).
    /// </summary>
    internal long WorldRevision
    {
        get
        {
            Refresh();
            return _revision;
        }
    }

    /// <summary>Hears of the colliders on and below this transform; told of a change when it concerns more than the first collider here. Set by the physics world.</summary>
    internal ColliderWatch? ColliderWatch { get; set; }

    /// <summary>
    /// Has every change to this transform noted for the collider in <paramref name="slot"/> (none when negative) by
    /// <paramref name="physics"/>, and passed on to <see cref="ColliderWatch"/> when <paramref name="watched"/>.
    /// </summary>
    internal void RouteMoves(PhysicsWorld physics, int slot, bool watched)
    {
        _movesTo = physics;
        _moveSlot = slot;
        _moveWatched = watched;
    }

    /// <summary>
    /// The navigation agent on this object, told when anything but its crowd moves the object or its parent changes,
    /// and when a transform above it changes (see <see cref="NavAgent.CarrierMoved"/>): every transform above an agent
    /// knows it carries one, for as long as it stays above it or longer.
    /// </summary>
    internal NavAgent? Agent
    {
        get => _agent;
        set
        {
            _agent = value;
            if (value is not null)
            {
                _parent?.CarryAgents();
            }
        }
    }

    /// <summary>A move by the agent's own crowd: like setting <see cref="LocalPosition"/>, without telling the agent.</summary>
    internal void MoveForAgent(Vector3 localPosition)
    {
        if (!MathUtil.SameBits(localPosition, _localPosition))
        {
            _localPosition = localPosition;
            MarkChanged();
        }
    }

    /// <summary>
    /// How much of a transform, from its start, a read or write of its local values touches: its fields up to its
    /// local scale, not the cached world values behind them, as the fields lie now. Only a hint for
    /// <see cref="CacheLines.Fetch"/>, so a field added later costs at most a cache miss.
    /// </summary>
    internal const int LocalFetchBytes = 0x98;

    /// <summary>
    /// How much of a transform a read of its world values touches (under a parent, a move reads its world rotation
    /// and position back): all of it, as its fields lie now. Only a hint for <see cref="CacheLines.Fetch"/>.
    /// </summary>
    internal const int FetchBytes = 0x130;

    /// <summary>
    /// Asks the processor for <paramref name="transform"/>'s parent and local values ahead of reading them, without
    /// waiting for them (see <see cref="CacheLines"/>): a hint that changes nothing, for loops over many transforms.
    /// </summary>
    public static void FetchLocalValues(Transform? transform) => CacheLines.Fetch(transform, LocalFetchBytes);

    internal void AddChildDirect(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        if (child._agent is not null || child._carriesAgents)
        {
            CarryAgents();
        }
        child.SceneObject.RefreshActiveInHierarchy();
        child.MarkMoved();
        Collider.ForgetBodiesUnder(child);
    }

    internal void RemoveChildDirect(Transform child)
    {
        _children.Remove(child);
        child._parent = null;
        child.SceneObject.RefreshActiveInHierarchy();
        child.MarkMoved();
        Collider.ForgetBodiesUnder(child);
    }

    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkMoved();
    }

    /// <summary>The local matrix of these local values, as every transform computes it.</summary>
    internal static Matrix4x4 Compose(Vector3 scale, Quaternion rotation, Vector3 position)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    private static float SafeDivide(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;

    private void MarkMoved()
    {
        MarkChanged();
        _agent?.Stir();
    }

    private void MarkChanged()
    {
        _localChanged = true;
        _clock.Tick();
        if (_moveSlot >= 0)
        {
            _movesTo!.NoteLocalMoved(_moveSlot, this);
        }

        if (_moveWatched)
        {
            ColliderWatch!.Moved();
        }

        if (_carriesAgents)
        {
            TellAgentsBelow();
        }
    }

    /// <summary>Marks this transform and those above it as carrying an agent; those above a marked one are marked already.</summary>
    private void CarryAgents()
    {
        for (var t = this; t is not null && !t._carriesAgents; t = t._parent)
        {
            t._carriesAgents = true;
        }
    }

    /// <summary>This transform changed: every agent below it may stand somewhere else in the world now.</summary>
    private void TellAgentsBelow()
    {
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            child._agent?.CarrierMoved();
            if (child._carriesAgents)
            {
                child.TellAgentsBelow();
            }
        }
    }

    /// <summary>Brings the cached world values up to date with this transform's and its ancestors' local values.</summary>
    private void Refresh()
    {
        var parent = _parent;
        if (parent is null)
        {
            // A root depends on nothing above it, so it needs no confirmation against the clock.
            if (_localChanged)
            {
                Recompute(null);
            }

            return;
        }

        var now = _clock.Changes;
        if (_confirmedAt == now)
        {
            return;
        }

        parent.Refresh();
        if (_localChanged || _parentRevision != parent._revision)
        {
            Recompute(parent);
        }

        _confirmedAt = now;
    }

    private void Recompute(Transform? parent)
    {
        var local = Compose(_localScale, _localRotation, _localPosition);
        if (parent is null)
        {
            _localToWorld = local;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * parent._localToWorld;
            _rotation = Quaternion.Normalize(parent._rotation * _localRotation);
            _lossyScale = parent._lossyScale * _localScale;
            _parentRevision = parent._revision;
        }

        _localChanged = false;
        _inverseDirty = true;
        _revision++;
    }
}
