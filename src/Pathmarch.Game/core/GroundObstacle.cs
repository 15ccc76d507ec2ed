using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Core;

/// <summary>
/// What a rock, tree, wall or pool covers of the ground, for the path drawing to keep its paths off: a circle
/// <see cref="width"/> across, or a rectangle <see cref="width"/> by <see cref="depth"/> turned with the object.
/// Walking round it is the navigation grid's and the colliders' business; this only answers questions about
/// points and segments on the ground, without allocating.
/// </summary>
public sealed class GroundObstacle : Behaviour
{
    /// <summary>A circle rather than a rectangle.</summary>
    public bool round;

    /// <summary>Across the object's X, metres; the circle's diameter when <see cref="round"/>.</summary>
    public float width = 1f;

    /// <summary>Across the object's Z, metres; unused when <see cref="round"/>.</summary>
    public float depth = 1f;

    /// <summary>True when the ground point (X, Z) lies on the obstacle or within <paramref name="margin"/> of it.</summary>
    public bool Covers(Vector2 point, float margin)
    {
        var local = ToLocal(point);
        if (round)
        {
            var radius = width * 0.5f + margin;
            return local.LengthSquared() <= radius * radius;
        }

        return MathF.Abs(local.X) <= width * 0.5f + margin && MathF.Abs(local.Y) <= depth * 0.5f + margin;
    }

    /// <summary>True when the straight ground segment from <paramref name="from"/> to <paramref name="to"/> passes over the obstacle grown by <paramref name="margin"/>.</summary>
    public bool Crosses(Vector2 from, Vector2 to, float margin)
    {
        var a = ToLocal(from);
        var b = ToLocal(to);
        if (round)
        {
            var radius = width * 0.5f + margin;
            var along = b - a;
            var lengthSquared = along.LengthSquared();
            var t = lengthSquared > 1e-12f ? Math.Clamp(-Vector2.Dot(a, along) / lengthSquared, 0f, 1f) : 0f;
            return (a + along * t).LengthSquared() <= radius * radius;
        }

        var half = new Vector2(width * 0.5f + margin, depth * 0.5f + margin);
        var enter = 0f;
        var leave = 1f;
        return Clip(a.X, b.X - a.X, half.X, ref enter, ref leave) && Clip(a.Y, b.Y - a.Y, half.Y, ref enter, ref leave);
    }

    /// <summary>Narrows [enter, leave] to where the moving coordinate <c>start + t * step</c> lies within ±half; false when nothing is left.</summary>
    private static bool Clip(float start, float step, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(step) < 1e-9f)
        {
            return MathF.Abs(start) <= half;
        }

        var t0 = (-half - start) / step;
        var t1 = (half - start) / step;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }

    private Vector2 ToLocal(Vector2 point)
    {
        var transform = Transform;
        var position = transform.Position;
        var offset = point - new Vector2(position.X, position.Z);
        var right = transform.Right;
        var axis = Vector2.Normalize(new Vector2(right.X, right.Z));
        return new Vector2(Vector2.Dot(offset, axis), offset.X * -axis.Y + offset.Y * axis.X);
    }
}
