using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Desktop;

/// <summary>
/// A convex polygon in reused buffers: the outline of an image's shape (rectangle, rounded rectangle,
/// ellipse), cut down by half-planes to show a partial fill. Points run counter-clockwise with y up.
/// Allocates nothing after construction.
/// </summary>
internal sealed class ConvexOutline
{
    private const int Capacity = 512;
    private const int EllipseSegments = 64;
    private const int CornerSegments = 8;

    private readonly Vector2[] _base = new Vector2[Capacity];
    private Vector2[] _points = new Vector2[Capacity];
    private Vector2[] _scratch = new Vector2[Capacity];
    private int _baseCount;
    private int _count;

    public ReadOnlySpan<Vector2> Points => new(_points, 0, _count);

    public void Rectangle(UiRect rect)
    {
        _baseCount = 0;
        AddBase(new Vector2(rect.X, rect.Y));
        AddBase(new Vector2(rect.XMax, rect.Y));
        AddBase(new Vector2(rect.XMax, rect.YMax));
        AddBase(new Vector2(rect.X, rect.YMax));
        Reset();
    }

    /// <summary>A rectangle with corners of <paramref name="radius"/> (limited to half the shorter side).</summary>
    public void RoundedRectangle(UiRect rect, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (!(radius > 0f))
        {
            Rectangle(rect);
            return;
        }

        _baseCount = 0;
        Corner(new Vector2(rect.XMax - radius, rect.Y + radius), radius, -MathF.PI / 2f);
        Corner(new Vector2(rect.XMax - radius, rect.YMax - radius), radius, 0f);
        Corner(new Vector2(rect.X + radius, rect.YMax - radius), radius, MathF.PI / 2f);
        Corner(new Vector2(rect.X + radius, rect.Y + radius), radius, MathF.PI);
        Reset();
    }

    /// <summary>The ellipse inscribed in <paramref name="rect"/>.</summary>
    public void Ellipse(UiRect rect)
    {
        _baseCount = 0;
        var centre = rect.Center;
        var radii = rect.Size * 0.5f;
        for (var i = 0; i < EllipseSegments; i++)
        {
            AddBase(centre + (GeometryBrush.Direction(MathF.Tau * i / EllipseSegments) * radii));
        }

        Reset();
    }

    /// <summary>Starts again from the whole outline, undoing every cut.</summary>
    public void Reset()
    {
        Array.Copy(_base, _points, _baseCount);
        _count = _baseCount;
    }

    /// <summary>Keeps the part where dot(<paramref name="normal"/>, p) ≤ <paramref name="limit"/> (Sutherland–Hodgman against one edge).</summary>
    public void Cut(Vector2 normal, float limit)
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var a = _points[i];
            var b = _points[i + 1 < _count ? i + 1 : 0];
            var da = Vector2.Dot(normal, a) - limit;
            var db = Vector2.Dot(normal, b) - limit;
            if (da <= 0f)
            {
                _scratch[kept++] = a;
            }

            if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
            {
                _scratch[kept++] = Vector2.Lerp(a, b, da / (da - db));
            }
        }

        (_points, _scratch) = (_scratch, _points);
        _count = kept;
    }

    /// <summary>Keeps the wedge from the ray at <paramref name="from"/> counter-clockwise to the ray at <paramref name="to"/> radians round <paramref name="centre"/>; the wedge must not exceed half a turn.</summary>
    public void CutToWedge(Vector2 centre, float from, float to)
    {
        var start = GeometryBrush.Direction(from);
        var end = GeometryBrush.Direction(to);
        // Left of the start ray and right of the end ray, written as "normal · p ≤ limit".
        var startNormal = new Vector2(start.Y, -start.X);
        var endNormal = new Vector2(-end.Y, end.X);
        Cut(startNormal, Vector2.Dot(startNormal, centre));
        Cut(endNormal, Vector2.Dot(endNormal, centre));
    }

    private void Corner(Vector2 centre, float radius, float startAngle)
    {
        for (var i = 0; i <= CornerSegments; i++)
        {
            AddBase(centre + (GeometryBrush.Direction(startAngle + (MathF.PI / 2f * i / CornerSegments)) * radius));
        }
    }

    private void AddBase(Vector2 point) => _base[_baseCount++] = point;
}
