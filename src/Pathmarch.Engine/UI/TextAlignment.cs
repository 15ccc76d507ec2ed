namespace Pathmarch.Engine;

/// <summary>Where a <see cref="Text"/> sits inside its rectangle: a vertical place (top, middle, bottom) and a horizontal one (left, centre, right).</summary>
public enum TextAlignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
