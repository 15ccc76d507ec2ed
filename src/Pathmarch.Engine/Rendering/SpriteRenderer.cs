using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// A flat disc, ring or quad centred on the object, lying in its local XY plane and scaled by the
/// transform; drawn unlit with alpha blending, lower <see cref="SortOrder"/> first.
/// </summary>
public sealed class SpriteRenderer : RenderComponent, IFadeable
{
    public SpriteShape Sprite = SpriteShape.Quad;

    /// <summary>The colour, its alpha the opacity (0 transparent, 1 opaque).</summary>
    public Color Color = Color.White;

    /// <summary>Width and height in local units (a disc's diameters).</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>A ring's band width as a fraction of its radius, 0 to 1 (clamped when drawn).</summary>
    public float RingThickness = 0.2f;

    /// <summary>Drawing order among sprites: lower values are drawn first, so higher ones end up on top.</summary>
    public int SortOrder;

    /// <summary>The opacity, the same value as <see cref="Color"/>'s alpha; <see cref="TweenExtensions.TweenFade"/> animates it.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    private protected override void Register(RenderView view) => view.Sprites.Add(this);

    private protected override void Unregister(RenderView view) => view.Sprites.Remove(this);
}
