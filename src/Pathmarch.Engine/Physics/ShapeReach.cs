using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Where a collider on a root transform reaches, in the transform's own rotated frame: the ends of its core
/// segment (a capsule's axis, a sphere's or box's centre twice) and the padding around them (the radius, or
/// the box's half diagonal). While the scale, centre and size stay, this holds for every position and rotation,
/// so a box around the shape follows from the pose alone, without the collider or its transform.
/// </summary>
internal readonly struct ShapeReach
{
    // Room for the difference between this box's arithmetic and the shape's own, relative to the sizes involved.
    private const float RelativeSlack = 1e-5f;
    private const float AbsoluteSlack = 1e-6f;

    private readonly Vector3 _localA;
    private readonly Vector3 _localB;
    private readonly float _pad;
    private readonly float _span;

    private ShapeReach(Vector3 localA, Vector3 localB, float pad)
    {
        _localA = localA;
        _localB = localB;
        _pad = pad;
        _span = localA.Length() + localB.Length() + pad;
    }

    /// <summary>The reach of <paramref name="shape"/>, built for a root transform at <paramref name="pose"/>.</summary>
    public static ShapeReach Of(in ColliderShape shape, in RootPose pose)
    {
        var inverse = Quaternion.Conjugate(pose.Rotation);
        var pad = shape.Kind == ColliderShapeKind.Box ? shape.HalfExtents.Length() : shape.Radius;
        return new ShapeReach(
            Vector3.Transform(shape.PointA - pose.Position, inverse),
            Vector3.Transform(shape.PointB - pose.Position, inverse),
            pad);
    }

    /// <summary>A box that holds the shape for a root transform at <paramref name="pose"/>.</summary>
    public Bounds Around(in RootPose pose)
    {
        var a = pose.Position + Vector3.Transform(_localA, pose.Rotation);
        var b = pose.Position + Vector3.Transform(_localB, pose.Rotation);
        var position = Vector3.Abs(pose.Position);
        var largest = MathF.Max(position.X, MathF.Max(position.Y, position.Z));
        var extent = new Vector3(_pad + (RelativeSlack * (largest + _span)) + AbsoluteSlack);
        return new Bounds(Vector3.Min(a, b) - extent, Vector3.Max(a, b) + extent);
    }
}
