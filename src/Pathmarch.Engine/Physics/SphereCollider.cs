using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest axis of the lossy scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    [Authored]
    private float _radius = 0.5f;

    /// <summary>Radius in local units, before scaling.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            NoteChange(flags: false);
        }
    }

    private protected override Vector3 Dimensions => new(Radius, 0f, 0f);

    internal override ColliderShape BuildShape(in ShapePose pose)
    {
        var scale = pose.LossyScale;
        var largest = MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        return ColliderShape.Sphere(pose.TransformPoint(Center), NonNegative(Radius) * largest);
    }
}
