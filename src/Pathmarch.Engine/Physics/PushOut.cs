/*
 * Computes how far one flat shape must move to stop overlapping another. Separate picks a routine
 * by whether each footprint is a circle or a rectangle, and the push applies to the body while the
 * obstacle stays put. Touching without overlap counts as a miss, and a miss leaves the push at
 * zero. Rectangle axes must be perpendicular unit vectors, because dot products with them are used
 * directly as distances.
 */
using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>The smallest move across the ground that takes one footprint out of another.</summary>
internal static class PushOut
{
    /// <summary>True when <paramref name="body"/> overlaps <paramref name="obstacle"/>; <paramref name="push"/> then moves the body clear.</summary>
    public static bool Separate(in Footprint body, in Footprint obstacle, out Vector2 push)
    {
        if (body.IsCircle && obstacle.IsCircle)
        {
            return CircleCircle(body.Center, body.Radius, obstacle.Center, obstacle.Radius, out push);
        }

        if (body.IsCircle)
        {
            return CircleRectangle(body.Center, body.Radius, obstacle, out push);
        }

        if (obstacle.IsCircle)
        {
            // CircleRectangle moves the circle, which is the obstacle here, so the push is negated
            // to move the body the opposite way.
            var hit = CircleRectangle(obstacle.Center, obstacle.Radius, body, out var circlePush);
            push = -circlePush;
            return hit;
        }

        return RectangleRectangle(body, obstacle, out push);
    }

    private static bool CircleCircle(Vector2 center, float radius, Vector2 otherCenter, float otherRadius, out Vector2 push)
    {
        push = Vector2.Zero;
        var offset = center - otherCenter;
        var reach = radius + otherRadius;
        var distanceSquared = offset.LengthSquared();
        if (distanceSquared >= reach * reach)
        {
            return false;
        }

        var distance = MathF.Sqrt(distanceSquared);
        // Coinciding centres give no direction and would divide by zero, so X is used: radii 1 and
        // 0.5 then give a push of (1.5, 0).
        var away = distance > 1e-6f ? offset / distance : Vector2.UnitX;
        push = away * (reach - distance);
        return true;
    }

    private static bool CircleRectangle(Vector2 center, float radius, in Footprint rectangle, out Vector2 push)
    {
        push = Vector2.Zero;
        var offset = center - rectangle.Center;
        var local = new Vector2(Vector2.Dot(offset, rectangle.AxisX), Vector2.Dot(offset, rectangle.AxisZ));
        var half = rectangle.HalfExtents;
        // Clamping in the rectangle's own axes gives its nearest point to the centre; the
        // difference is zero only when the centre lies in or on the rectangle.
        var closest = Vector2.Clamp(local, -half, half);
        var outside = local - closest;
        var distanceSquared = outside.LengthSquared();
        if (distanceSquared > 0f)
        {
            if (distanceSquared >= radius * radius)
            {
                return false;
            }

            var distance = MathF.Sqrt(distanceSquared);
            var away = outside / distance;
            push = ToWorld(away * (radius - distance), rectangle);
            return true;
        }

        // The centre is inside: leave through the nearer side.
        var toSideX = half.X - MathF.Abs(local.X);
        // With half extents (2, 1), local (1.5, 0) and radius 0.5, the sides are 0.5 and 1 away,
        // so the push is 1 along AxisX and the centre ends at 2.5, just touching.
        var toSideZ = half.Y - MathF.Abs(local.Y);
        push = toSideX <= toSideZ
            ? rectangle.AxisX * (SignOf(local.X) * (toSideX + radius))
            : rectangle.AxisZ * (SignOf(local.Y) * (toSideZ + radius));
        return true;
    }

    private static bool RectangleRectangle(in Footprint body, in Footprint obstacle, out Vector2 push)
    {
        push = Vector2.Zero;
        var offset = body.Center - obstacle.Center;
        var depth = float.PositiveInfinity;
        var axis = Vector2.Zero;
        // Edge normals are the only axes that can separate two rectangles. One gap ends the test;
        // otherwise the axis with the least overlap gives the shortest way out.
        if (!TryAxis(body.AxisX, body, obstacle, offset, ref depth, ref axis)
            || !TryAxis(body.AxisZ, body, obstacle, offset, ref depth, ref axis)
            || !TryAxis(obstacle.AxisX, body, obstacle, offset, ref depth, ref axis)
            || !TryAxis(obstacle.AxisZ, body, obstacle, offset, ref depth, ref axis))
        {
            return false;
        }

        push = axis * depth;
        return true;
    }

    private static bool TryAxis(Vector2 axis, in Footprint body, in Footprint obstacle, Vector2 offset, ref float depth, ref Vector2 bestAxis)
    {
        var along = Vector2.Dot(offset, axis);
        // Extents 1 and 2 with the body at -2.5 overlap by 0.5; the sign of -2.5 turns the push
        // away from the obstacle, to -3.
        var overlap = Extent(body, axis) + Extent(obstacle, axis) - MathF.Abs(along);
        if (overlap <= 0f)
        {
            return false;
        }

        if (overlap < depth)
        {
            depth = overlap;
            bestAxis = axis * SignOf(along);
        }

        return true;
    }

    /// <summary>
    /// Half the rectangle's width as projected on the axis; absolute values pick the farthest
    /// corner whichever way the axis points.
    /// </summary>
    private static float Extent(in Footprint rectangle, Vector2 axis)
        => (rectangle.HalfExtents.X * MathF.Abs(Vector2.Dot(rectangle.AxisX, axis)))
        + (rectangle.HalfExtents.Y * MathF.Abs(Vector2.Dot(rectangle.AxisZ, axis)));

    private static Vector2 ToWorld(Vector2 local, in Footprint rectangle) => (rectangle.AxisX * local.X) + (rectangle.AxisZ * local.Y);

    /// <summary>
    /// Zero counts as positive, so a body centred on the obstacle still gets a push.
    /// </summary>
    private static float SignOf(float value) => value < 0f ? -1f : 1f;
}
