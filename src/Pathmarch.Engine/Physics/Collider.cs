using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// A shape on a scene object that the <see cref="Physics"/> queries and the trigger step see while it is
/// enabled and its object is active. Sizes are local and scale with the transform's lossy scale. A trigger
/// collider reports overlaps (<see cref="Behaviour.OnTriggerEnter"/>) and never pushes bodies; a solid one
/// without a <see cref="Rigidbody"/> is a static obstacle that non-kinematic bodies are kept out of.
/// </summary>
public abstract class Collider : Component
{
    [Authored]
    private Vector3 _center;

    [Authored]
    private bool _isTrigger;

    [Authored]
    private bool _enabled = true;

    private PhysicsWorld? _physics;
    private bool _warnedAboutSize;
    private bool _bodyKnown;
    private long _shapeRevision = -1;
    private Vector3 _shapeCenter;
    private Vector3 _shapeSize;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            NoteChange(flags: false);
        }
    }

    /// <summary>A trigger reports overlaps to behaviours and is hit by rays, but never pushes a body.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            NoteChange(flags: true);
        }
    }

    /// <summary>A disabled collider is invisible to queries and ends its trigger overlaps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            NoteChange(flags: true);
        }
    }

    /// <summary>The rigid body on this object or its nearest ancestor that has one, if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>Unique per world, so that a pair of colliders has a stable key.</summary>
    internal int Id { get; set; }

    /// <summary>Index in the physics world's collider list; -1 while not registered (not yet live, or destroyed).</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>False until a sync has put this collider into the snapshot and the grid.</summary>
    internal bool Indexed { get; set; }

    /// <summary>The world shape as last built from the transform: by a sync that looked at the collider, a query while it was new, or the body step.</summary>
    internal ColliderShape Shape;

    /// <summary>The attached rigid body as of the last sync (or, for a collider added since, the last query).</summary>
    internal Rigidbody? Body { get; private set; }

    /// <summary>The registered body whose collider list holds this collider, if any.</summary>
    internal Rigidbody? ListedIn { get; set; }

    /// <summary>Registered, enabled and on an object active in the hierarchy: the queries and the trigger step see it.</summary>
    internal bool IsLive => Slot >= 0 && Enabled && SceneObject.ActiveInHierarchy;

    /// <summary>The sizes that, with <see cref="Center"/> and the transform, make the shape (unused axes zero).</summary>
    private protected abstract Vector3 Dimensions { get; }

    /// <summary>
    /// Makes every collider on <paramref name="root"/> and below look its rigid body up again at the next sync:
    /// called when a body is added or destroyed there and when <paramref name="root"/> changes parent.
    /// </summary>
    internal static void ForgetBodiesUnder(Transform root)
    {
        var components = root.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider)
            {
                collider._bodyKnown = false;
                if (collider.Slot >= 0)
                {
                    ColliderWatch.Watch(collider, collider._physics!);
                    collider.NoteChange(flags: true);
                }
            }
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            ForgetBodiesUnder(root.GetChild(i));
        }
    }

    /// <summary>
    /// Rebuilds <see cref="Shape"/> when the transform's world values, <see cref="Center"/> or a size changed since
    /// it was last built.
    /// </summary>
    internal void RefreshShape()
    {
        var transform = Transform;
        var revision = transform.WorldRevision;
        var size = Dimensions;
        if (revision == _shapeRevision && MathUtil.SameBits(Center, _shapeCenter) && MathUtil.SameBits(size, _shapeSize))
        {
            return;
        }

        Shape = BuildShape(ShapePose.Of(transform));
        _shapeRevision = revision;
        _shapeCenter = Center;
        _shapeSize = size;
    }

    /// <summary>
    /// Looks the rigid body up again when it may have changed (a body added on this object or above, or destroyed
    /// there, or this object or an ancestor reparented); true when the body is not the one it was.
    /// </summary>
    internal bool RefreshBody()
    {
        if (_bodyKnown)
        {
            return false;
        }

        var previous = Body;
        Body = GetComponentInParent<Rigidbody>();
        _bodyKnown = true;
        return !ReferenceEquals(previous, Body);
    }

    /// <summary>The world shape for a transform with these world values.</summary>
    internal abstract ColliderShape BuildShape(in ShapePose pose);

    internal override void OnAttached()
    {
        _physics = PhysicsWorld.For(SceneObject.World);
        _physics.Register(this);
        ColliderWatch.Watch(this, _physics);
    }

    internal override void OnDetached()
    {
        if (_physics is not null && Slot >= 0)
        {
            Transform.ColliderWatch?.Remove(this);
            _physics.Unregister(this);
        }
    }

    /// <summary>Has the next sync look at this collider again; with <paramref name="flags"/>, at its flags too.</summary>
    internal void NoteChange(bool flags) => _physics?.NoteChanged(this, flags);

    /// <summary>A size that must not be negative: its magnitude, with one warning per collider when it was negative.</summary>
    private protected float NonNegative(float value)
    {
        if (value >= 0f || float.IsNaN(value))
        {
            return value;
        }

        WarnAboutSize();
        return -value;
    }

    private protected Vector3 NonNegative(Vector3 value)
        => new(NonNegative(value.X), NonNegative(value.Y), NonNegative(value.Z));

    private static protected float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    private void WarnAboutSize()
    {
        if (_warnedAboutSize)
        {
            return;
        }

        _warnedAboutSize = true;
        SceneObject.World.Log.Warning($"{GetType().Name} on '{Name}' has a negative size; its magnitude is used.");
    }
}
