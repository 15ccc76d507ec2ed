using System.Numerics;

namespace Pathmarch.Game.Content;

/// <summary>An obstacle on a level's ground, which nothing walks through and no path is drawn across.</summary>
/// <param name="Kind">One of <see cref="ObstacleKinds"/>.</param>
/// <param name="Position">The middle of the obstacle: X across, Z away from the player.</param>
/// <param name="Width">Across X before turning, metres; a rock's or a tree's diameter.</param>
/// <param name="Depth">Across Z before turning, metres; equal to <paramref name="Width"/> for a rock or a tree.</param>
/// <param name="Rotation">Degrees the obstacle is turned about the vertical, from +X towards +Z.</param>
public sealed record ObstacleDefinition(string Kind, Vector2 Position, float Width, float Depth, float Rotation)
{
    /// <summary>True when the obstacle's footprint covers <paramref name="point"/> or comes within <paramref name="margin"/> of it.</summary>
    public bool Covers(Vector2 point, float margin = 0f)
    {
        var local = ToLocal(point);
        if (ObstacleKinds.IsRound(Kind))
        {
            var radius = Width * 0.5f + margin;
            return local.LengthSquared() <= radius * radius;
        }

        return MathF.Abs(local.X) <= Width * 0.5f + margin && MathF.Abs(local.Y) <= Depth * 0.5f + margin;
    }

    /// <summary>The corners of the box round the footprint, on the ground's axes: the least X and Z, then the most.</summary>
    public (Vector2 Min, Vector2 Max) Extent()
    {
        if (ObstacleKinds.IsRound(Kind))
        {
            var radius = new Vector2(Width * 0.5f);
            return (Position - radius, Position + radius);
        }

        var (cos, sin) = CosSin();
        var half = new Vector2(
            MathF.Abs(cos) * Width * 0.5f + MathF.Abs(sin) * Depth * 0.5f,
            MathF.Abs(sin) * Width * 0.5f + MathF.Abs(cos) * Depth * 0.5f);
        return (Position - half, Position + half);
    }

    /// <summary>The point in the obstacle's own axes, its middle at the origin.</summary>
    private Vector2 ToLocal(Vector2 point)
    {
        var offset = point - Position;
        var (cos, sin) = CosSin();
        return new Vector2(offset.X * cos + offset.Y * sin, -offset.X * sin + offset.Y * cos);
    }

    private (float Cos, float Sin) CosSin()
    {
        var radians = Rotation * (MathF.PI / 180f);
        return (MathF.Cos(radians), MathF.Sin(radians));
    }
}
