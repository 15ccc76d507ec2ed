using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>Adds euler angles (degrees, about the object's own axes) to the local rotation; a full turn ends where it began.</summary>
public sealed class RotateByTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _euler;
    private Quaternion _start;

    internal RotateByTween(Transform transform, Vector3 euler, float duration)
        : base(transform, duration)
    {
        _transform = transform;
        _euler = euler;
    }

    protected override void Begin() => _start = _transform.LocalRotation;

    protected override void Evaluate(float eased) => _transform.LocalRotation = _start * MathUtil.Euler(_euler * eased);
}
