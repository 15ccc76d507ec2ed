using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// What a shape covers of the ground plane, for pushing bodies out of obstacles: a circle for spheres and
/// capsules, a rectangle turned by the box's heading for boxes (tilts other than a quarter turn are ignored), plus the height range the shape spans.
/// Vectors are (X, Z) pairs.
/// </summary>
internal struct Footprint
{
    public bool IsCircle;
    public Vector2 Center;
    public float Radius;
    public Vector2 AxisX;
    public Vector2 AxisZ;
    public Vector2 HalfExtents;
    public float MinY;
    public float MaxY;

    public static Footprint Of(in ColliderShape shape)
    {
        var footprint = new Footprint
        {
            Center = new Vector2(shape.Center.X, shape.Center.Z),
            MinY = shape.Min.Y,
            MaxY = shape.Max.Y,
        };
        if (shape.Kind != ColliderShapeKind.Box)
        {
            footprint.IsCircle = true;
            footprint.Radius = shape.Radius;
            return footprint;
        }

        var forward = Vector3.Transform(Vector3.UnitZ, shape.Rotation);
        var flat = new Vector2(forward.X, forward.Z);
        var depth = shape.HalfExtents.Z;
        if (flat.LengthSquared() < 1e-8f)
        {
            // A box pitched straight up or down lies on the ground with its local X and Y.
            var up = Vector3.Transform(Vector3.UnitY, shape.Rotation);
            flat = new Vector2(up.X, up.Z);
            depth = shape.HalfExtents.Y;
        }

        footprint.AxisZ = Vector2.Normalize(flat);
        footprint.AxisX = new Vector2(footprint.AxisZ.Y, -footprint.AxisZ.X);
        footprint.HalfExtents = new Vector2(shape.HalfExtents.X, depth);
        return footprint;
    }

    /// <summary>How far this footprint's height range overlaps the other's (negative when apart).</summary>
    public readonly float VerticalOverlap(in Footprint other) => MathF.Min(MaxY, other.MaxY) - MathF.Max(MinY, other.MinY);
}
