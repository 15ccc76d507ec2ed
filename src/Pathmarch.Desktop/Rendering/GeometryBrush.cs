using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Pathmarch.Desktop;

/// <summary>
/// Emits untextured triangles into raylib's batch: flat figures in a plane (y up) and triangles in world
/// space. In screen mode a plane point (x, y) lands on pixel (x, height − y), since raylib's 2D origin is
/// the top-left; in plane mode points go out as (x, y, 0) through whatever matrix is pushed. Open a run of
/// figures with a Begin call and close it with <see cref="End"/> before anything else (text) is drawn.
/// </summary>
internal sealed class GeometryBrush
{
    private static readonly Vector2[] s_circle = UnitCircle(20);

    private bool _screen;
    private float _height;

    /// <summary>Starts figures in screen pixels with the origin at the bottom-left.</summary>
    public void BeginScreen(float screenHeight)
    {
        _screen = true;
        _height = screenHeight;
        Start();
    }

    /// <summary>Starts figures in the XY plane of the current matrix (world canvases, sprites) or in world space.</summary>
    public void BeginWorld()
    {
        _screen = false;
        Start();
    }

    public void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(a);
        Vertex(b);
        Vertex(c);
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RlColor color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>A convex polygon, fanned from its first point.</summary>
    public void Convex(ReadOnlySpan<Vector2> polygon, RlColor color)
    {
        for (var i = 1; i + 1 < polygon.Length; i++)
        {
            Triangle(polygon[0], polygon[i], polygon[i + 1], color);
        }
    }

    /// <summary>Triangles from <paramref name="centre"/> to each edge of <paramref name="ring"/> (closed back to its start), centre and rim in their own colours.</summary>
    public void Fan(Vector2 centre, ReadOnlySpan<Vector2> ring, RlColor centreColor, RlColor rimColor)
    {
        for (var i = 0; i < ring.Length; i++)
        {
            var next = ring[i + 1 < ring.Length ? i + 1 : 0];
            Rlgl.Color4ub(centreColor.R, centreColor.G, centreColor.B, centreColor.A);
            Vertex(centre);
            Rlgl.Color4ub(rimColor.R, rimColor.G, rimColor.B, rimColor.A);
            Vertex(ring[i]);
            Vertex(next);
        }
    }

    /// <summary>A band of <paramref name="thickness"/> along a circular arc from <paramref name="from"/> to <paramref name="to"/> radians.</summary>
    public void Arc(Vector2 centre, float radius, float thickness, float from, float to, int segments, RlColor color)
    {
        var inner = radius - (thickness * 0.5f);
        var outer = radius + (thickness * 0.5f);
        var previous = Direction(from);
        for (var i = 1; i <= segments; i++)
        {
            var direction = Direction(from + ((to - from) * i / segments));
            Quad(centre + (previous * inner), centre + (previous * outer), centre + (direction * outer), centre + (direction * inner), color);
            previous = direction;
        }
    }

    /// <summary>A bar of <paramref name="thickness"/> from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Bar(Vector2 a, Vector2 b, float thickness, RlColor color)
    {
        var along = b - a;
        var length = along.Length();
        if (length <= 0f)
        {
            return;
        }

        var side = new Vector2(-along.Y, along.X) * (thickness * 0.5f / length);
        Quad(a - side, b - side, b + side, a + side, color);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, RlColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>
    /// A soft round blob lying flat at <paramref name="centre"/>: solid <paramref name="color"/> out to
    /// <paramref name="inner"/>, fading to clear at <paramref name="outer"/>.
    /// </summary>
    public void GroundBlob(Vector3 centre, float inner, float outer, RlColor color)
    {
        var clear = new RlColor(color.R, color.G, color.B, (byte)0);
        var previous = s_circle[^1];
        for (var i = 0; i < s_circle.Length; i++)
        {
            var direction = s_circle[i];
            var a = Ground(centre, previous, inner);
            var b = Ground(centre, direction, inner);
            Triangle(centre, a, b, color);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.Color4ub(clear.R, clear.G, clear.B, clear.A);
            var c = Ground(centre, direction, outer);
            Rlgl.Vertex3f(c.X, c.Y, c.Z);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.Color4ub(clear.R, clear.G, clear.B, clear.A);
            Rlgl.Vertex3f(c.X, c.Y, c.Z);
            var d = Ground(centre, previous, outer);
            Rlgl.Vertex3f(d.X, d.Y, d.Z);
            previous = direction;
        }
    }

    public static Vector2 Direction(float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(cos, sin);
    }

    private static Vector3 Ground(Vector3 centre, Vector2 direction, float radius)
        => new(centre.X + (direction.X * radius), centre.Y, centre.Z + (direction.Y * radius));

    private static Vector2[] UnitCircle(int segments)
    {
        var points = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            points[i] = Direction(MathF.Tau * i / segments);
        }

        return points;
    }

    private static void Start()
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
    }

    private void Vertex(Vector2 point)
    {
        if (_screen)
        {
            Rlgl.Vertex2f(point.X, _height - point.Y);
        }
        else
        {
            Rlgl.Vertex3f(point.X, point.Y, 0f);
        }
    }
}
