using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>
/// Turns a transform about a world axis by a total angle, adding each frame's share to the rotation the
/// transform has at that moment. Spins that overlap, or turns made by others meanwhile, therefore add up
/// instead of overwriting one another; a whole number of full turns ends where it began. Plays once.
/// </summary>
public sealed class WorldSpinTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _axis;
    private readonly float _degrees;
    private readonly float _duration;
    private float _applied;

    public WorldSpinTween(Transform transform, Vector3 axis, float degrees, float duration)
        : base(transform, duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!(axis.LengthSquared() > 0f) || !float.IsFinite(axis.LengthSquared()))
        {
            throw new ArgumentException($"A spin needs a finite axis that is not zero; got {axis}.", nameof(axis));
        }

        _transform = transform;
        _axis = Vector3.Normalize(axis);
        _degrees = degrees;
        _duration = duration;
    }

    /// <summary>Plays the same spin again from the transform's rotation at its start; only for a spin that has ended.</summary>
    public void Replay() => Rewind(_duration);

    protected override void Begin() => _applied = 0f;

    protected override void Evaluate(float eased)
    {
        var angle = _degrees * eased;
        var step = angle - _applied;
        _applied = angle;
        _transform.Rotation = Quaternion.CreateFromAxisAngle(_axis, step * MathUtil.Deg2Rad) * _transform.Rotation;
    }
}
