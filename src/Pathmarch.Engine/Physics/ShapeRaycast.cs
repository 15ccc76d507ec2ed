/*
 * Finds where a ray first enters a sphere, capsule or box. Raycast picks the test by shape kind;
 * each test solves for its nearest entry without knowing the length limit, which Raycast applies
 * last. Capsule combines a cylinder solution with two calls to Sphere for its ends, while Box
 * turns the ray into its own frame and narrows one interval through three Slab calls. The code
 * keeps no state, and its equations hold only for a unit direction.
 */
using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Ray tests against world shapes. <c>direction</c> is unit length; a hit reports the distance along the ray
/// and the outward surface normal. A ray that starts inside a shape does not hit that shape.
/// </summary>
internal static class ShapeRaycast
{
    private const float Parallel = 1e-12f;

    /// <summary>
    /// The out values mean something only when this returns true: a hit beyond maxDistance still
    /// leaves its distance and normal behind, and a missed capsule leaves infinity.
    /// </summary>
    public static bool Raycast(in ColliderShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var hit = shape.Kind switch
        {
            ColliderShapeKind.Sphere => Sphere(shape.Center, shape.Radius, origin, direction, out distance, out normal),
            ColliderShapeKind.Capsule => Capsule(shape, origin, direction, out distance, out normal),
            _ => Box(shape, origin, direction, out distance, out normal),
        };
        return hit && distance <= maxDistance;
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0 for the ray. From (-3,0,0) along +X at a unit sphere on the origin,
    /// b = -3 and c = 8, so the discriminant is 1 and the distance 3 - 1 = 2.
    /// </summary>
    private static bool Sphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        var c = m.LengthSquared() - (radius * radius);
        var b = Vector3.Dot(m, direction);
        // Negative c means the origin is inside; positive b means the ray is leaving. An origin
        // exactly on the surface and heading inward still hits, at distance 0.
        if (c < 0f || b > 0f)
        {
            return false;
        }

        var discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return false;
        }

        distance = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        normal = SafeNormal(origin + (direction * distance) - center, -direction);
        return true;
    }

    private static bool Capsule(in ColliderShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        var radius = shape.Radius;
        // Sphere's own inside check covers only the ends; without this one, a ray starting
        // mid-capsule could hit an end sphere from within.
        if (ShapeOverlap.PointSegmentDistanceSquared(origin, shape.PointA, shape.PointB) < radius * radius)
        {
            return false;
        }

        var axis = shape.PointB - shape.PointA;
        var axisSquared = axis.LengthSquared();
        var fromA = origin - shape.PointA;
        var axisDotDirection = Vector3.Dot(axis, direction);
        // Nears zero when the ray runs along the axis; the side is then skipped, as dividing by it
        // would fail, and only the ends can be hit.
        var a = axisSquared - (axisDotDirection * axisDotDirection);
        if (axisSquared > Parallel && a > Parallel)
        {
            // The side of the capsule: the infinite cylinder around the axis, kept where it lies between the end points.
            var axisDotFromA = Vector3.Dot(axis, fromA);
            var b = (axisSquared * Vector3.Dot(fromA, direction)) - (axisDotFromA * axisDotDirection);
            var c = (axisSquared * fromA.LengthSquared()) - (axisDotFromA * axisDotFromA) - (radius * radius * axisSquared);
            var h = (b * b) - (a * c);
            if (h >= 0f)
            {
                var t = (-b - MathF.Sqrt(h)) / a;
                // Position along the axis scaled by its squared length: 0 at PointA, axisSquared
                // at PointB. This spares normalizing the axis.
                var along = axisDotFromA + (t * axisDotDirection);
                if (t >= 0f && along > 0f && along < axisSquared)
                {
                    distance = t;
                    normal = SafeNormal(fromA + (direction * t) - (axis * (along / axisSquared)), -direction);
                }
            }
        }

        // Whole spheres are tested, yet their hidden halves do no harm: they lie within the
        // capsule, so the smallest distance is still the true entry.
        if (Sphere(shape.PointA, radius, origin, direction, out var capDistance, out var capNormal) && capDistance < distance)
        {
            distance = capDistance;
            normal = capNormal;
        }

        if (Sphere(shape.PointB, radius, origin, direction, out capDistance, out capNormal) && capDistance < distance)
        {
            distance = capDistance;
            normal = capNormal;
        }

        return distance < float.PositiveInfinity;
    }

    private static bool Box(in ColliderShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var inverse = Quaternion.Conjugate(shape.Rotation);
        var localOrigin = Vector3.Transform(origin - shape.Center, inverse);
        var localDirection = Vector3.Transform(direction, inverse);
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterNormal = Vector3.Zero;
        if (!Slab(localOrigin.X, localDirection.X, shape.HalfExtents.X, Vector3.UnitX, ref enter, ref exit, ref enterNormal)
            || !Slab(localOrigin.Y, localDirection.Y, shape.HalfExtents.Y, Vector3.UnitY, ref enter, ref exit, ref enterNormal)
            || !Slab(localOrigin.Z, localDirection.Z, shape.HalfExtents.Z, Vector3.UnitZ, ref enter, ref exit, ref enterNormal))
        {
            return false;
        }

        // Entering behind the origin means the origin is inside the box.
        if (enter > exit || enter < 0f)
        {
            return false;
        }

        distance = enter;
        normal = Vector3.Transform(enterNormal, shape.Rotation);
        return true;
    }

    private static bool Slab(float origin, float direction, float half, Vector3 unit, ref float enter, ref float exit, ref Vector3 enterNormal)
    {
        // A ray parallel to the slab never crosses its faces, so it either stays between them and
        // leaves the interval alone, or misses the box.
        if (MathF.Abs(direction) < Parallel)
        {
            return origin >= -half && origin <= half;
        }

        var near = (-half - origin) / direction;
        var far = (half - origin) / direction;
        if (near > far)
        {
            (near, far) = (far, near);
        }

        // The box is entered only once all slabs are, so the latest entry wins and gives the face
        // normal; on a tie the earlier axis keeps it.
        if (near > enter)
        {
            enter = near;
            enterNormal = direction > 0f ? -unit : unit;
        }

        exit = MathF.Min(exit, far);
        return true;
    }

    private static Vector3 SafeNormal(Vector3 value, Vector3 fallback)
    {
        var lengthSquared = value.LengthSquared();
        // A zero radius puts the hit point on the centre, leaving no direction to normalize; the
        // callers' fallback then faces back along the ray.
        return lengthSquared > 1e-12f ? value / MathF.Sqrt(lengthSquared) : fallback;
    }
}
