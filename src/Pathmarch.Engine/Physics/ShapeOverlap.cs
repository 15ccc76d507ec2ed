using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Exact overlap tests between world shapes; touching counts as overlapping. A sphere is handled as a capsule
/// whose segment is a point, so spheres and capsules share one segment-distance test.
/// </summary>
internal static class ShapeOverlap
{
    private const float Epsilon = 1e-6f;

    // The share of a shape's size kept free around a box it is said to hold.
    private const float HoldSlack = 1e-4f;

    public static bool Overlaps(in ColliderShape a, in ColliderShape b)
    {
        if (!a.BoundsOverlap(b))
        {
            return false;
        }

        if (a.Kind == ColliderShapeKind.Box)
        {
            return b.Kind == ColliderShapeKind.Box ? BoxBox(a, b) : BoxRound(a, b);
        }

        if (b.Kind == ColliderShapeKind.Box)
        {
            return BoxRound(b, a);
        }

        var reach = a.Radius + b.Radius;
        return SegmentSegmentDistanceSquared(a.PointA, a.PointB, b.PointA, b.PointB) <= reach * reach;
    }

    /// <summary>
    /// Whether a box or sphere holds all of the axis-aligned box <paramref name="inner"/> with room to spare for
    /// rounding, so that any shape whose core (see <see cref="ShapeReach.CoreOf"/>) lies in <paramref name="inner"/>
    /// overlaps it; always false for a capsule.
    /// </summary>
    public static bool Holds(in ColliderShape shape, in Bounds inner)
    {
        var center = (inner.Min + inner.Max) * 0.5f;
        var half = (inner.Max - inner.Min) * 0.5f;
        if (shape.Kind == ColliderShapeKind.Sphere)
        {
            return Vector3.Distance(center, shape.Center) + half.Length() <= shape.Radius * (1f - HoldSlack);
        }

        if (shape.Kind != ColliderShapeKind.Box)
        {
            return false;
        }

        // The inner box's reach along each of the box's own axes (the rows of its rotation).
        var m = Matrix4x4.CreateFromQuaternion(shape.Rotation);
        var local = shape.ToBoxLocal(center);
        var room = HoldSlack * (1f + MathF.Max(shape.HalfExtents.X, MathF.Max(shape.HalfExtents.Y, shape.HalfExtents.Z)));
        var reach = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M12) * half.Y) + (MathF.Abs(m.M13) * half.Z),
            (MathF.Abs(m.M21) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M23) * half.Z),
            (MathF.Abs(m.M31) * half.X) + (MathF.Abs(m.M32) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        var spare = shape.HalfExtents - (Vector3.Abs(local) + reach);
        return spare.X >= room && spare.Y >= room && spare.Z >= room;
    }

    /// <summary>Squared distance from a point to a box centred at the origin with half extents <paramref name="half"/>.</summary>
    public static float PointBoxDistanceSquared(Vector3 local, Vector3 half)
    {
        var outside = local - Vector3.Clamp(local, -half, half);
        return outside.LengthSquared();
    }

    public static float PointSegmentDistanceSquared(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > Epsilon ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(point, a + (ab * t));
    }

    /// <summary>Squared distance between segments p1–q1 and p2–q2 (either may be a point).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= Epsilon && e <= Epsilon)
        {
            return Vector3.Dot(r, r);
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                s = denominator > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }

    /// <summary>Squared distance from the segment a–b (box-local) to the box; a golden-section search on the convex distance along the segment.</summary>
    public static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, Vector3 half)
    {
        var atA = PointBoxDistanceSquared(a, half);
        if (atA == 0f || Vector3.DistanceSquared(a, b) <= Epsilon)
        {
            return atA;
        }

        const float golden = 0.618034f;
        var low = 0f;
        var high = 1f;
        var left = high - (golden * (high - low));
        var right = low + (golden * (high - low));
        var atLeft = PointBoxDistanceSquared(Vector3.Lerp(a, b, left), half);
        var atRight = PointBoxDistanceSquared(Vector3.Lerp(a, b, right), half);
        for (var i = 0; i < 40; i++)
        {
            if (atLeft <= atRight)
            {
                high = right;
                right = left;
                atRight = atLeft;
                left = high - (golden * (high - low));
                atLeft = PointBoxDistanceSquared(Vector3.Lerp(a, b, left), half);
            }
            else
            {
                low = left;
                left = right;
                atLeft = atRight;
                right = low + (golden * (high - low));
                atRight = PointBoxDistanceSquared(Vector3.Lerp(a, b, right), half);
            }
        }

        return MathF.Min(MathF.Min(atLeft, atRight), MathF.Min(atA, PointBoxDistanceSquared(b, half)));
    }

    /// <summary>A box against a sphere or capsule.</summary>
    private static bool BoxRound(in ColliderShape box, in ColliderShape round)
    {
        var a = box.ToBoxLocal(round.PointA);
        var distanceSquared = round.Kind == ColliderShapeKind.Sphere
            ? PointBoxDistanceSquared(a, box.HalfExtents)
            : SegmentBoxDistanceSquared(a, box.ToBoxLocal(round.PointB), box.HalfExtents);
        return distanceSquared <= round.Radius * round.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes: the three face normals of each and their nine cross products.</summary>
    private static bool BoxBox(in ColliderShape a, in ColliderShape b)
    {
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        Span<Vector3> axesA = stackalloc Vector3[3] { new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33) };
        Span<Vector3> axesB = stackalloc Vector3[3] { new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33) };
        Span<float> ha = stackalloc float[3] { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        Span<float> hb = stackalloc float[3] { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[(i * 3) + j] = Vector3.Dot(axesA[i], axesB[j]);
                // The epsilon keeps near-parallel edges from producing a null cross-product axis that separates nothing.
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + Epsilon;
            }
        }

        var offset = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(offset, axesA[0]), Vector3.Dot(offset, axesA[1]), Vector3.Dot(offset, axesA[2]) };

        for (var i = 0; i < 3; i++)
        {
            var rb = (hb[0] * absR[i * 3]) + (hb[1] * absR[(i * 3) + 1]) + (hb[2] * absR[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ha[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = (ha[0] * absR[j]) + (ha[1] * absR[3 + j]) + (ha[2] * absR[6 + j]);
            var projected = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(projected) > ra + hb[j])
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = (ha[i1] * absR[(i2 * 3) + j]) + (ha[i2] * absR[(i1 * 3) + j]);
                var rb = (hb[j1] * absR[(i * 3) + j2]) + (hb[j2] * absR[(i * 3) + j1]);
                var projected = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(projected) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
