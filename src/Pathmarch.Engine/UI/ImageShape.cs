namespace Pathmarch.Engine;

/// <summary>What an <see cref="Image"/> draws inside its rectangle.</summary>
public enum ImageShape
{
    Rectangle,

    /// <summary>A rectangle with corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>An ellipse filling the rectangle (a circle when the rectangle is square).</summary>
    Circle,

    /// <summary>The procedural icon named by <see cref="Image.Icon"/>, fitted into the rectangle.</summary>
    Icon,
}
