/*
 * Turns an icon kind, a rectangle and a colour into triangles on the shared brush. Paint first
 * stores the rectangle's centre and half its shorter side in fields, then picks a figure; the
 * figure's shapes go through small helpers that map design coordinates with those fields before
 * calling the brush. Nothing here may draw before Paint has set the fields, and one instance can
 * paint only one icon at a time, because the fields, the star points and the outline are reused.
 */
using System.Numerics;
using Pathmarch.Engine;
using RlColor = Raylib_cs.Color;

namespace Pathmarch.Desktop;

/// <summary>
/// The procedural <see cref="ImageIcon"/>s: simple one-colour vector figures (details in a darker shade of
/// the same colour), designed in a square from −1 to 1 and fitted, centred, into the image's rectangle.
/// Draws into a brush run that the caller has begun.
/// </summary>
internal sealed class IconPainter
{
    /// <summary>
    /// Used for every sweep alike, so a half circle turns about 6.4 degrees per step and a full
    /// ring about 12.9.
    /// </summary>
    private const int ArcSegments = 28;

    private readonly GeometryBrush _brush;
    private readonly ConvexOutline _outline;
    /// <summary>
    /// Five tips alternating with five notches, kept between calls so that painting a star
    /// allocates nothing.
    /// </summary>
    private readonly Vector2[] _star = new Vector2[10];
    private Vector2 _centre;
    private float _half;

    public IconPainter(GeometryBrush brush, ConvexOutline outline)
    {
        _brush = brush;
        _outline = outline;
    }

    /// <summary>
    /// The shorter side sets the scale, so icons never stretch: in a 40 by 20 rectangle the half
    /// size is 10, and the tip of Play at x 0.85 lands 8.5 right of the centre.
    /// </summary>
    public void Paint(ImageIcon icon, UiRect rect, RlColor color)
    {
        _centre = rect.Center;
        _half = MathF.Min(rect.Width, rect.Height) * 0.5f;
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // sizes.
        if (!(_half > 0f))
        {
            return;
        }

        switch (icon)
        {
            case ImageIcon.Play:
                Triangle(new(-0.55f, -0.8f), new(0.85f, 0f), new(-0.55f, 0.8f), color);
                break;
            case ImageIcon.Pause:
                Box(-0.62f, -0.75f, -0.18f, 0.75f, color);
                Box(0.18f, -0.75f, 0.62f, 0.75f, color);
                break;
            case ImageIcon.Undo:
                Undo(color);
                break;
            case ImageIcon.Coin:
                // Painted back to front: the shaded disc leaves a rim 0.22 wide, and the smaller
                // disc on top leaves a shaded ring 0.14 wide.
                Disc(Vector2.Zero, 0.92f, color);
                Disc(Vector2.Zero, 0.7f, RenderColor.Shade(color, 0.78f));
                Disc(Vector2.Zero, 0.56f, color);
                Box(-0.1f, -0.34f, 0.1f, 0.34f, RenderColor.Shade(color, 0.78f));
                break;
            case ImageIcon.Hand:
                Hand(color);
                break;
            case ImageIcon.Retry:
                Retry(color);
                break;
            case ImageIcon.Next:
                Bar(new(-0.8f, 0f), new(0.15f, 0f), 0.34f, color);
                Triangle(new(0.05f, -0.62f), new(0.85f, 0f), new(0.05f, 0.62f), color);
                break;
            case ImageIcon.Settings:
                Gear(color);
                break;
            case ImageIcon.Close:
                Bar(new(-0.68f, -0.68f), new(0.68f, 0.68f), 0.3f, color);
                Bar(new(-0.68f, 0.68f), new(0.68f, -0.68f), 0.3f, color);
                break;
            case ImageIcon.Star:
                Star(color);
                break;
            case ImageIcon.ArrowLeft:
                Triangle(new(0.55f, -0.8f), new(0.55f, 0.8f), new(-0.75f, 0f), color);
                break;
            case ImageIcon.ArrowRight:
                Triangle(new(-0.55f, -0.8f), new(0.75f, 0f), new(-0.55f, 0.8f), color);
                break;
        }
    }

    /// <summary>
    /// Positions need both offset and scale; lengths such as radii and thicknesses are multiplied
    /// by the half size alone.
    /// </summary>
    private Vector2 At(Vector2 design) => _centre + (design * _half);

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color) => _brush.Triangle(At(a), At(b), At(c), color);

    private void Box(float x0, float y0, float x1, float y1, RlColor color)
        => _brush.Quad(At(new(x0, y0)), At(new(x1, y0)), At(new(x1, y1)), At(new(x0, y1)), color);

    private void Bar(Vector2 a, Vector2 b, float thickness, RlColor color) => _brush.Bar(At(a), At(b), thickness * _half, color);

    private void Arc(Vector2 centre, float radius, float thickness, float from, float to, RlColor color)
        => _brush.Arc(At(centre), radius * _half, thickness * _half, from, to, ArcSegments, color);

    private void Disc(Vector2 centre, float radius, RlColor color)
    {
        var c = At(centre);
        var r = radius * _half;
        // The outline is drawn straight after it is filled, since the next Disc or Rounded refills
        // the same object.
        _outline.Ellipse(new UiRect(c.X - r, c.Y - r, 2f * r, 2f * r));
        _brush.Convex(_outline.Points, color);
    }

    /// <summary>
    /// Expects x0 below x1 and y0 below y1, or the rectangle's width or height turns negative.
    /// </summary>
    private void Rounded(float x0, float y0, float x1, float y1, float radius, RlColor color)
    {
        var a = At(new(x0, y0));
        var b = At(new(x1, y1));
        _outline.RoundedRectangle(new UiRect(a.X, a.Y, b.X - a.X, b.Y - a.Y), radius * _half);
        _brush.Convex(_outline.Points, color);
    }

    /// <summary>A hook-shaped arrow: a half circle on the right, its upper end running left into an arrowhead.</summary>
    private void Undo(RlColor color)
    {
        // With radius 0.5 the half circle ends at heights 0.4 and -0.6, which is where the two
        // bars must lie to join it.
        var centre = new Vector2(0.2f, -0.1f);
        Arc(centre, 0.5f, 0.26f, -MathF.PI / 2f, MathF.PI / 2f, color);
        Bar(new(-0.3f, 0.4f), new(0.2f, 0.4f), 0.26f, color);
        Bar(new(-0.25f, -0.6f), new(0.22f, -0.6f), 0.26f, color);
        Triangle(new(-0.88f, 0.4f), new(-0.28f, 0.84f), new(-0.28f, -0.04f), color);
    }

    /// <summary>A circular arrow turning clockwise, its head at the top pointing into the gap.</summary>
    private void Retry(RlColor color)
    {
        const float Radius = 0.62f;
        // The arc starts at about 104 degrees and runs 297 counterclockwise, leaving a gap of 63.
        // The head sits on its start and points clockwise, into that gap.
        var head = MathF.PI * 0.58f;
        Arc(Vector2.Zero, Radius, 0.26f, head, head + (MathF.PI * 1.65f), color);
        var end = GeometryBrush.Direction(head) * Radius;
        var clockwise = GeometryBrush.Direction(head - (MathF.PI / 2f));
        var outward = GeometryBrush.Direction(head);
        Triangle(end + (clockwise * 0.42f), end + (outward * 0.36f), end - (outward * 0.36f), color);
    }

    /// <summary>A pointing hand: palm, raised index finger, knuckles and thumb.</summary>
    private void Hand(RlColor color)
    {
        Rounded(-0.42f, -0.9f, 0.48f, 0.08f, 0.22f, color);
        // Fingers start at -0.2, below the palm's top edge at 0.08, so the overlap hides the
        // seams.
        Rounded(-0.4f, -0.2f, -0.06f, 0.92f, 0.17f, color);
        Rounded(-0.04f, -0.2f, 0.22f, 0.28f, 0.12f, color);
        Rounded(0.22f, -0.2f, 0.48f, 0.2f, 0.12f, color);
        Bar(new(-0.3f, -0.55f), new(-0.75f, -0.05f), 0.3f, color);
    }

    /// <summary>A gear: a thick ring with eight teeth.</summary>
    private void Gear(RlColor color)
    {
        // The ring spans radii 0.30 to 0.62, so teeth starting at 0.55 are rooted inside it; each
        // narrows from 0.34 to 0.24 at its tip.
        Arc(Vector2.Zero, 0.46f, 0.32f, 0f, MathF.Tau, color);
        for (var i = 0; i < 8; i++)
        {
            var direction = GeometryBrush.Direction(MathF.Tau * i / 8f);
            var side = new Vector2(-direction.Y, direction.X);
            _brush.Quad(
                At((direction * 0.55f) - (side * 0.17f)),
                At((direction * 0.9f) - (side * 0.12f)),
                At((direction * 0.9f) + (side * 0.12f)),
                At((direction * 0.55f) + (side * 0.17f)),
                color);
        }
    }

    private void Star(RlColor color)
    {
        for (var i = 0; i < _star.Length; i++)
        {
            // Even points are tips and odd ones notches, 36 degrees apart, with the first tip
            // straight up.
            var radius = i % 2 == 0 ? 0.95f : 0.4f;
            _star[i] = At(GeometryBrush.Direction((MathF.PI / 2f) + (MathF.PI * i / 5f)) * radius);
        }

        // A star is not convex, so it is fanned from its centre, from which each edge is in plain
        // view; a fan from a rim point would spill over the notches.
        _brush.Fan(_centre, _star, color, color);
    }
}
