using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Moves a transform to a world position along <c>jumps</c> parabolic hops of height <c>power</c>; the
/// ease shapes the travel, each hop peaks half-way through its share of it.
/// </summary>
public sealed class JumpTween : Tween
{
    private Transform _transform;
    private Vector3 _end;
    private float _power;
    private int _jumps;
    private bool _snapping;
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

    /// <summary>
    /// Runs this tween again as a new jump of <paramref name="transform"/> to <paramref name="end"/>, from where it
    /// stands when it starts; a jump under way is cut short. Settings stay; a completion has to be set again.
    /// </summary>
    public JumpTween Restart(Transform transform, Vector3 end, float power, int jumps, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        Target = transform;
        _end = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
        _snapping = snapping;
        Rewind(duration);
        return this;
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
