/*
 * Moves a transform in world or local space, chosen once at construction, towards an absolute end
 * position.
 */
using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>Moves a transform to a world position, or a local one.</summary>
public sealed class MoveTween : ValueTween<Vector3>
{
    private readonly Transform _transform;
    private readonly bool _local;

    internal MoveTween(Transform transform, Vector3 to, float duration, bool local)
        : base(transform, to, duration, relative: false)
    {
        _transform = transform;
        _local = local;
    }

    /// <summary>
    /// Must use the same space as Write, or the start would be in one space and the end in another.
    /// </summary>
    protected override Vector3 Read() => _local ? _transform.LocalPosition : _transform.Position;

    protected override void Write(Vector3 value)
    {
        if (_local)
        {
            _transform.LocalPosition = value;
        }
        else
        {
            _transform.Position = value;
        }
    }

    /// <summary>
    /// Vector3.Lerp does not clamp t, so Back and Elastic eases can carry the transform past either
    /// end.
    /// </summary>
    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);

    protected override Vector3 Add(Vector3 value, Vector3 delta) => value + delta;
}
