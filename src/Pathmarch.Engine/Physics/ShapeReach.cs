using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Where a collider reaches, in its transform's turned frame: the ends of its core segment (a capsule's axis, a
/// sphere's or box's centre twice) and the padding around them (the radius, or the box's half diagonal). While
/// the scale, centre and size stay, and the parent's frame with them, this holds for every position and rotation
/// of the transform, so a box around the shape follows from the pose alone, without the collider or its transform.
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

    /// <summary>The reach of <paramref name="shape"/>, built for a transform at <paramref name="origin"/> turned by <paramref name="rotation"/>.</summary>
    public static ShapeReach Of(in ColliderShape shape, Vector3 origin, Quaternion rotation)
    {
        var inverse = Quaternion.Conjugate(rotation);
        var pad = shape.Kind == ColliderShapeKind.Box ? shape.HalfExtents.Length() : shape.Radius;
        return new ShapeReach(
            Vector3.Transform(shape.PointA - origin, inverse),
            Vector3.Transform(shape.PointB - origin, inverse),
            pad);
    }

    /// <summary>The box around the core of <paramref name="shape"/>, which the whole shape surrounds: a capsule's segment, or the centre of a sphere or box.</summary>
    public static Bounds CoreOf(in ColliderShape shape) => new(Vector3.Min(shape.PointA, shape.PointB), Vector3.Max(shape.PointA, shape.PointB));

    /// <summary>
    /// A box that holds the shape for a transform at <paramref name="origin"/> turned by <paramref name="rotation"/>,
    /// and in <paramref name="core"/> one that holds its core.
    /// </summary>
    public Bounds Around(Vector3 origin, Quaternion rotation, out Bounds core)
    {
        var a = origin + Vector3.Transform(_localA, rotation);
        var b = origin + Vector3.Transform(_localB, rotation);
        var position = Vector3.Abs(origin);
        var largest = MathF.Max(position.X, MathF.Max(position.Y, position.Z));
        var slack = new Vector3((RelativeSlack * (largest + _span)) + AbsoluteSlack);
        var min = Vector3.Min(a, b);
        var max = Vector3.Max(a, b);
        core = new Bounds(min - slack, max + slack);
        var extent = slack + new Vector3(_pad);
        return new Bounds(min - extent, max + extent);
    }
}
