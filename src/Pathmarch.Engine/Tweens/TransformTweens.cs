using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>Tweens of a transform's local scale, absolute or relative to the scale at start.</summary>
public sealed class ScaleTween : ValueTween<Vector3>
{
    private readonly Transform _transform;

    internal ScaleTween(Transform transform, Vector3 to, float duration, bool relative)
        : base(transform, to, duration, relative) => _transform = transform;

    protected override Vector3 Read() => _transform.LocalScale;

    protected override void Write(Vector3 value) => _transform.LocalScale = value;

    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);

    protected override Vector3 Add(Vector3 value, Vector3 delta) => value + delta;
}
