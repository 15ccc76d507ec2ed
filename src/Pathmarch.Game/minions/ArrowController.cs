using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>
/// An archer's arrow: it points along its flight every frame and starts a fresh trail each time it is switched
/// on. A flight moves its transform (a jump tween) and leaves its kinematic body at rest, so the velocity it
/// points along is the one it shows on screen, measured from its last frame's move.
/// </summary>
public sealed class ArrowController : Behaviour
{
    /// <summary>The arrow's body; one that physics moves (not kinematic) sets the direction by its own velocity.</summary>
    public Rigidbody? rb;

    /// <summary>The trail behind the arrow, cleared when the arrow is switched on so that no old trail shows at the launch.</summary>
    public ParticleSystem? trail;

    private Vector3 _lastPosition;
    private bool _hasLastPosition;

    protected override void OnEnable()
    {
        _hasLastPosition = false;
        trail?.Clear();
    }

    protected override void OnLateUpdate()
    {
        var position = Transform.Position;
        var velocity = rb is { IsKinematic: false } body ? body.Velocity : Moved(position);
        _lastPosition = position;
        _hasLastPosition = true;

        // Standing still (or no frame time), the arrow keeps the way it points.
        if (velocity.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = MathUtil.LookRotation(velocity);
        }
    }

    private Vector3 Moved(Vector3 position)
    {
        var dt = Time.DeltaTime;
        return _hasLastPosition && dt > 0f ? (position - _lastPosition) / dt : Vector3.Zero;
    }
}
