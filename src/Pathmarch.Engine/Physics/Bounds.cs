using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>An axis-aligned box in world space, kept apart from the full shape so that broad-phase loops read little memory.</summary>
internal readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public bool Overlaps(in Bounds other)
        => Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}
