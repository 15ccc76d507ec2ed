using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// A capsule standing along the object's local Y: <see cref="Height"/> from end to end (caps included) and
/// <see cref="Radius"/> across. The Y scale stretches the height, the larger of the X and Z scales the radius;
/// a height below twice the radius leaves a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Authored]
    private float _radius = 0.5f;

    [Authored]
    private float _height = 2f;

    /// <summary>Radius of the body and the caps, before scaling.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            NoteChange(flags: false);
        }
    }

    /// <summary>Length from the tip of one cap to the tip of the other, before scaling.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            NoteChange(flags: false);
        }
    }

    private protected override Vector3 Dimensions => new(Radius, Height, 0f);

    internal override ColliderShape BuildShape(in ShapePose pose)
    {
        var scale = pose.LossyScale;
        var radius = NonNegative(Radius) * MaxAbs(scale.X, scale.Z);
        var halfSegment = MathF.Max(0f, (NonNegative(Height) * MathF.Abs(scale.Y) * 0.5f) - radius);
        var center = pose.TransformPoint(Center);
        var axis = pose.Up * halfSegment;
        return ColliderShape.Capsule(center - axis, center + axis, radius);
    }
}
