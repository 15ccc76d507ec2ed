using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// An axis-aligned rectangle of screen UI: its bottom-left corner and its size. Screen rectangles are in
/// pixels with the origin at the bottom-left and y up, the same space as <see cref="Input.MousePosition"/>.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>Whether <paramref name="point"/> lies inside or on the edge; a rectangle of negative size contains nothing.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;
}
