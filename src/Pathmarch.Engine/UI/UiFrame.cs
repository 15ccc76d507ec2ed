using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// A laid-out element in its canvas's reference units: its rectangle (scales applied) and the product
/// of the object scales from the canvas down to it, which scales the authored offsets and sizes of its children.
/// </summary>
internal readonly record struct UiFrame(Vector2 Min, Vector2 Size, Vector2 Scale)
{
    public bool Contains(Vector2 point)
        => point.X >= Min.X && point.X <= Min.X + Size.X && point.Y >= Min.Y && point.Y <= Min.Y + Size.Y;

    public UiRect ToRect(float unitsToPixels)
        => new(Min.X * unitsToPixels, Min.Y * unitsToPixels, Size.X * unitsToPixels, Size.Y * unitsToPixels);
}
