using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>An axis-aligned box in world space, kept apart from the full shape so that broad-phase loops read little memory.</summary>
internal readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public bool Overlaps(in Bounds other)
        => Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>Whether <paramref name="inner"/> lies inside this box across the ground (X and Z); false when either holds a NaN.</summary>
    public bool ContainsAcross(in Bounds inner)
        => inner.Min.X >= Min.X && inner.Max.X <= Max.X
        && inner.Min.Z >= Min.Z && inner.Max.Z <= Max.Z;

    public Bounds Union(in Bounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>This box grown across the ground by <paramref name="margin"/> on every side.</summary>
    public Bounds GrownAcross(float margin)
    {
        var grow = new Vector3(margin, 0f, margin);
        return new Bounds(Min - grow, Max + grow);
    }
}
