using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Moves a transform to a world position along <c>jumps</c> parabolic hops of height <c>power</c>; the
/// ease shapes the travel, each hop peaks half-way through its share of it.
/// </summary>
public sealed class JumpTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _end;
    private readonly float _power;
    private readonly int _jumps;
    private readonly bool _snapping;
    private Vector3 _start;

    internal JumpTween(Transform transform, Vector3 end, float power, int jumps, float duration, bool snapping)
        : base(transform, duration)
    {
        _transform = transform;
        _end = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
        _snapping = snapping;
    }

    protected override void Begin() => _start = _transform.Position;

    protected override void Evaluate(float eased)
    {
        var position = Vector3.Lerp(_start, _end, eased);
        var hop = (eased * _jumps) % 1f;
        if (eased < 1f)
        {
            position.Y += _power * 4f * hop * (1f - hop);
        }

        if (_snapping)
        {
            position = new Vector3(MathF.Round(position.X), MathF.Round(position.Y), MathF.Round(position.Z));
        }

        _transform.Position = position;
    }
}
