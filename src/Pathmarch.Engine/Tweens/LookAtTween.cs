using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>Turns a transform until its forward points at a world point, optionally about the vertical axis only.</summary>
public sealed class LookAtTween : Tween
{
    private readonly Transform _transform;
    private Vector3 _target;
    private readonly AxisConstraint _axis;
    private readonly Vector3 _up;
    private Quaternion _start;
    private Quaternion _end;

    internal LookAtTween(Transform transform, Vector3 target, float duration, AxisConstraint axis, Vector3 up)
        : base(transform, duration)
    {
        _transform = transform;
        _target = target;
        _axis = axis;
        _up = up;
    }

    /// <summary>Turns the same transform again, towards <paramref name="target"/>, from its rotation when it starts; a turn under way is cut short where it is.</summary>
    public LookAtTween Restart(Vector3 target, float duration)
    {
        _target = target;
        Rewind(duration);
        return this;
    }

    protected override void Begin()
    {
        _start = _transform.Rotation;
        var direction = _target - _transform.Position;
        if (_axis == AxisConstraint.Vertical)
        {
            direction.Y = 0f;
        }

        _end = direction.LengthSquared() < 1e-10f ? _start : MathUtil.LookRotation(direction, _up);
    }

    protected override void Evaluate(float eased) => _transform.Rotation = Quaternion.Slerp(_start, _end, eased);
}
