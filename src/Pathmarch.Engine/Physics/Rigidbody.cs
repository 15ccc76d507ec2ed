using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Makes its object a moving body for the trigger step and, unless kinematic, keeps it out of solid static
/// colliders. Moves happen in step 9: a position asked for with <see cref="MovePosition"/>, otherwise (for a
/// non-kinematic body) <see cref="Velocity"/> times the frame's game time; a non-kinematic body is then pushed
/// out of solid colliders on objects without a body, across the ground (XZ).
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Metres per second of game time; moves a non-kinematic body in step 9.</summary>
    public Vector3 Velocity;


    /// <summary>Adds <see cref="Physics.Gravity"/> to the velocity of a non-kinematic body every step; it then rests on what is below it.</summary>
    public bool UseGravity;

    [Authored]
    private bool _isKinematic;

    private Vector3 _targetPosition;
    private Quaternion _targetRotation;
    private bool _hasTargetPosition;
    private bool _hasTargetRotation;
    private PhysicsWorld? _physics;

    /// <summary>A kinematic body moves only where it is told and is never pushed out.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            _physics?.NoteBodyKind(this);
        }
    }

    /// <summary>Index in the physics world's body list; -1 while not registered.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>The colliders that belong to this body (its object's and its descendants'), as of the last sync.</summary>
    internal List<Collider> Colliders { get; } = new(1);

    /// <summary>The body's world position now (a requested move shows after step 9).</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>The body's world rotation now.</summary>
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Moves the body to <paramref name="position"/> in step 9 of this frame (a later call in the frame wins).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            throw new ArgumentException($"Rigidbody on '{Name}' was asked to move to {position}, which is not a finite point.", nameof(position));
        }

        _targetPosition = position;
        _hasTargetPosition = true;
        _physics?.NoteMoveRequest(this);
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in step 9 of this frame.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _targetRotation = rotation;
        _hasTargetRotation = true;
        _physics?.NoteMoveRequest(this);
    }

    /// <summary>A move or turn has been asked for and not yet made.</summary>
    internal bool HasRequest => _hasTargetPosition || _hasTargetRotation;

    internal bool TakeTargetPosition(out Vector3 position)
    {
        position = _targetPosition;
        var had = _hasTargetPosition;
        _hasTargetPosition = false;
        return had;
    }

    internal bool TakeTargetRotation(out Quaternion rotation)
    {
        rotation = _targetRotation;
        var had = _hasTargetRotation;
        _hasTargetRotation = false;
        return had;
    }

    internal override void OnAttached()
    {
        _physics = PhysicsWorld.For(SceneObject.World);
        _physics.Register(this);
    }

    internal override void OnDetached() => _physics?.Unregister(this);
}
