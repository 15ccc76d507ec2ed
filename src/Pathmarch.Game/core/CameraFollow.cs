using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Core;

/// <summary>
/// Keeps a camera rig behind and above a target and looking at a point ahead of it, so that the field in front of
/// the target stays in view. The rig trails the target on a critically damped spring: it starts and stops without
/// a jerk and, behind a target at constant speed, moves by the same step every frame.
/// </summary>
/// <remarks>
/// It runs in the late update, after the target has moved this frame. It takes its place at once whenever it is
/// switched on and again on its first late update after that, so it never swoops in from where it was built or
/// from where the target stood before it was placed. It never goes below <see cref="minHeight"/> over the ground.
/// </remarks>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;

    /// <summary>Where the rig sits relative to the target, in world axes: behind (towards −Z) and above.</summary>
    public Vector3 offset = new(0f, 13f, -10f);

    /// <summary>How far in front of the target (+Z) the rig looks.</summary>
    public float lookAhead = 7f;

    /// <summary>Roughly the seconds the rig takes to catch up with the target; 0 or less follows rigidly.</summary>
    public float smoothTime = 0.15f;

    /// <summary>The height of the ground's surface.</summary>
    public float groundHeight;

    /// <summary>The lowest the rig goes above the ground, well clear of the near clipping plane.</summary>
    public float minHeight = 3f;

    private Vector3 _focus;
    private Vector3 _focusVelocity;
    private bool _placed;

    /// <summary>Puts the rig at its place for the target's position now, with no motion left over.</summary>
    public void Snap()
    {
        if (!target.Exists())
        {
            return;
        }

        _focus = target!.Position;
        _focusVelocity = Vector3.Zero;
        Place();
    }

    protected override void OnEnable()
    {
        _placed = false;
        Snap();
    }

    protected override void OnLateUpdate()
    {
        if (!target.Exists())
        {
            return;
        }

        if (!_placed)
        {
            Snap();
            _placed = true;
            return;
        }

        _focus = Follow(_focus, target!.Position, ref _focusVelocity, smoothTime, Time.DeltaTime);
        Place();
    }

    /// <summary>
    /// One step of a critically damped spring from <paramref name="current"/> towards <paramref name="goal"/>
    /// (the polynomial approximation of the exponential decay, stable for any step).
    /// </summary>
    private static Vector3 Follow(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (smoothTime <= 0f)
        {
            velocity = Vector3.Zero;
            return goal;
        }

        if (dt <= 0f)
        {
            return current;
        }

        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - goal;
        var pull = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * pull)) * decay;
        return goal + ((change + pull) * decay);
    }

    private void Place()
    {
        var position = _focus + offset;
        var floor = groundHeight + minHeight;
        if (position.Y < floor)
        {
            position.Y = floor;
        }

        Transform.Position = position;
        Transform.LookAt(_focus + new Vector3(0f, 0f, lookAhead));
    }
}
