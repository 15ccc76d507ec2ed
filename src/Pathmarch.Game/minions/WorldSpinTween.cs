using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>
/// Turns a transform about a world axis by a total angle, adding each frame's share to the rotation the
/// transform has at that moment. Spins that overlap, or turns made by others meanwhile, therefore add up
/// instead of overwriting one another; a whole number of full turns ends where it began. Plays once.
/// It can be played again on another transform; it is not killed when its transform goes, but turns nothing from then on.
/// </summary>
public sealed class WorldSpinTween : Tween
{
    private Transform _transform;
    private readonly Vector3 _axis;
    private readonly float _degrees;
    private readonly float _duration;
    private float _applied;

    public WorldSpinTween(Transform transform, Vector3 axis, float degrees, float duration)
        : base(null, duration)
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

    /// <summary>Plays the same spin again on <paramref name="transform"/>, from its rotation at the start; only for a spin that has ended.</summary>
    public WorldSpinTween Replay(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        Rewind(_duration);
        return this;
    }

    protected override object? Subject => _transform;

    protected override void Begin() => _applied = 0f;

    protected override void Evaluate(float eased)
    {
        if (_transform.IsDestroyed)
        {
            return;
        }

        var angle = _degrees * eased;
        var step = angle - _applied;
        _applied = angle;
        _transform.Rotation = Quaternion.CreateFromAxisAngle(_axis, step * MathUtil.Deg2Rad) * _transform.Rotation;
    }
}
