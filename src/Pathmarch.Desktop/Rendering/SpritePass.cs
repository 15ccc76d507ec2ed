/*
 * Each frame, Draw filters the sprite list into a reused array of sort keys, sorts it and hands
 * the sprites one by one to DrawSprite. The keys hold list indices rather than sprites, so the
 * list must stay unchanged until Draw returns. DrawSprite pushes a matrix, fills a unit-sized
 * shape through the shared brush and pops the matrix again.
 */
using System.Numerics;
using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// Draws the visible <see cref="SpriteRenderer"/>s: discs, rings and quads in each object's local XY plane,
/// lower <see cref="SpriteRenderer.SortOrder"/> first and, within one order, farther ones first so that
/// see-through sprites blend over what is behind them.
/// </summary>
internal sealed class SpritePass
{
    private const int RingSegments = 48;
    /// <summary>
    /// Centred on the origin and one unit wide, so scaling by Size gives full extents: a Size of
    /// (2, 1) spans -1 to 1 by -0.5 to 0.5.
    /// </summary>
    private static readonly UiRect s_unit = new(-0.5f, -0.5f, 1f, 1f);

    private readonly GeometryBrush _brush;
    private readonly ConvexOutline _outline;
    private SortEntry[] _order = new SortEntry[64];

    public SpritePass(GeometryBrush brush, ConvexOutline outline)
    {
        _brush = brush;
        _outline = outline;
    }

    public void Draw(RenderList<SpriteRenderer> sprites, SceneView view)
    {
        var count = 0;
        for (var i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            if (sprite.IsVisible && sprite.Color.A > 0f && sprite.Size.X != 0f && sprite.Size.Y != 0f)
            {
                if (count == _order.Length)
                {
                    Array.Resize(ref _order, count * 2);
                }

                _order[count++] = new SortEntry(sprite.SortOrder, view.DepthOf(sprite.Transform.Position), i);
            }
        }

        // Entries past count are left over from earlier frames and must stay out of the sort.
        var order = _order.AsSpan(0, count);
        order.Sort();
        for (var i = 0; i < order.Length; i++)
        {
            DrawSprite(sprites[order[i].Index]);
        }
    }

    private void DrawSprite(SpriteRenderer sprite)
    {
        // With row vectors the left factor applies first, so Size stretches the shape along its
        // own axes before the object's rotation and translation.
        var placement = Matrix4x4.CreateScale(sprite.Size.X, sprite.Size.Y, 1f) * sprite.Transform.LocalToWorld;
        var color = RenderColor.From(sprite.Color);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(placement));
        _brush.BeginWorld();
        switch (sprite.Sprite)
        {
            case SpriteShape.Disc:
                _outline.Ellipse(s_unit);
                _brush.Convex(_outline.Points, color);
                break;
            case SpriteShape.Ring:
                // The radius runs to the middle of the band, which keeps the outer edge at 0.5:
                // thickness 0.2 gives band 0.1 at radius 0.45, covering 0.4 to 0.5, and thickness
                // 1 fills the disc.
                var band = Math.Clamp(sprite.RingThickness, 0f, 1f) * 0.5f;
                _brush.Arc(Vector2.Zero, 0.5f - (band * 0.5f), band, 0f, MathF.Tau, RingSegments, color);
                break;
            default:
                _outline.Rectangle(s_unit);
                _brush.Convex(_outline.Points, color);
                break;
        }

        _brush.End();
        Rlgl.PopMatrix();
    }

    private readonly record struct SortEntry(int Order, float Depth, int Index) : IComparable<SortEntry>
    {
        public int CompareTo(SortEntry other)
        {
            if (Order != other.Order)
            {
                return Order.CompareTo(other.Order);
            }

            // Farther first; the index keeps equal depths in a fixed order from frame to frame.
            var byDepth = other.Depth.CompareTo(Depth);
            return byDepth != 0 ? byDepth : Index.CompareTo(other.Index);
        }
    }
}
