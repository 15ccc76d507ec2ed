using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// A collider's shape in world space with its bounding box: a sphere (<see cref="Center"/>, <see cref="Radius"/>),
/// a capsule (segment <see cref="PointA"/>–<see cref="PointB"/> swept by <see cref="Radius"/>) or an oriented box
/// (<see cref="Center"/>, <see cref="Rotation"/>, <see cref="HalfExtents"/>).
/// </summary>
internal struct ColliderShape
{
    public ColliderShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public float Radius;
    public Vector3 PointA;
    public Vector3 PointB;
    public Vector3 Min;
    public Vector3 Max;

    public static ColliderShape Sphere(Vector3 center, float radius)
    {
        var extent = new Vector3(radius);
        return new ColliderShape
        {
            Kind = ColliderShapeKind.Sphere,
            Center = center,
            Rotation = Quaternion.Identity,
            Radius = radius,
            PointA = center,
            PointB = center,
            Min = center - extent,
            Max = center + extent,
        };
    }

    public static ColliderShape Capsule(Vector3 pointA, Vector3 pointB, float radius)
    {
        var extent = new Vector3(radius);
        return new ColliderShape
        {
            Kind = ColliderShapeKind.Capsule,
            Center = (pointA + pointB) * 0.5f,
            Rotation = Quaternion.Identity,
            Radius = radius,
            PointA = pointA,
            PointB = pointB,
            Min = Vector3.Min(pointA, pointB) - extent,
            Max = Vector3.Max(pointA, pointB) + extent,
        };
    }

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // The bounding box of a rotated box: each world axis gathers the absolute contributions of the three local axes.
        var extent = new Vector3(
            (MathF.Abs(m.M11) * halfExtents.X) + (MathF.Abs(m.M21) * halfExtents.Y) + (MathF.Abs(m.M31) * halfExtents.Z),
            (MathF.Abs(m.M12) * halfExtents.X) + (MathF.Abs(m.M22) * halfExtents.Y) + (MathF.Abs(m.M32) * halfExtents.Z),
            (MathF.Abs(m.M13) * halfExtents.X) + (MathF.Abs(m.M23) * halfExtents.Y) + (MathF.Abs(m.M33) * halfExtents.Z));
        return new ColliderShape
        {
            Kind = ColliderShapeKind.Box,
            Center = center,
            Rotation = rotation,
            HalfExtents = halfExtents,
            PointA = center,
            PointB = center,
            Min = center - extent,
            Max = center + extent,
        };
    }

    /// <summary>A world point in the box's own frame (centred, unrotated).</summary>
    public readonly Vector3 ToBoxLocal(Vector3 world) => Vector3.Transform(world - Center, Quaternion.Conjugate(Rotation));

    public readonly bool BoundsOverlap(in ColliderShape other)
        => Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}
