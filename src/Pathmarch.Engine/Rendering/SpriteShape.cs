namespace Pathmarch.Engine;

/// <summary>The flat figures a <see cref="SpriteRenderer"/> draws in its object's local XY plane.</summary>
public enum SpriteShape
{
    /// <summary>A filled ellipse inscribed in the sprite's size.</summary>
    Disc,

    /// <summary>An elliptical band whose width is <see cref="SpriteRenderer.RingThickness"/> of the radius.</summary>
    Ring,

    /// <summary>A filled rectangle of the sprite's size.</summary>
    Quad,
}
