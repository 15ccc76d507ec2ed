using System.Numerics;
using Pathmarch.Engine;
using RlColor = Raylib_cs.Color;

namespace Pathmarch.Desktop;

/// <summary>
/// Draws each <see cref="LineRenderer"/> as a flat ribbon of its width lying on the ground through its
/// points (just above them, so it never fights the ground for depth). Gentle bends get mitred joins; bends
/// sharper than the mitre limit get a rounded join, and open ends get round caps.
/// </summary>
internal sealed class LinePass
{
    private const float Lift = 0.02f;
    private const float MitreLimit = 2f;
    private const int RoundSegments = 8;

    private readonly GeometryBrush _brush;
    private Vector3[] _points = new Vector3[64];
    private Joint[] _joints = new Joint[64];

    public LinePass(GeometryBrush brush) => _brush = brush;

    public void Draw(RenderList<LineRenderer> lines)
    {
        _brush.BeginWorld();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.IsVisible && line.Width > 0f && line.Color.A > 0f)
            {
                DrawRibbon(line);
            }
        }

        _brush.End();
    }

    private static Vector3 Side(Vector3 direction, float halfWidth) => new Vector3(-direction.Z, 0f, direction.X) * halfWidth;

    private static Vector3 Flat(Vector3 a, Vector3 b)
    {
        var d = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        var length = d.Length();
        return length > 1e-5f ? d / length : Vector3.Zero;
    }

    private void DrawRibbon(LineRenderer line)
    {
        var count = CopyDistinct(line.Positions);
        if (count < 2)
        {
            return;
        }

        var loop = line.Loop && count > 2;
        var halfWidth = line.Width * 0.5f;
        var color = RenderColor.From(line.Color);
        var segments = loop ? count : count - 1;
        for (var i = 0; i < count; i++)
        {
            var incoming = i > 0 || loop ? Flat(_points[(i - 1 + count) % count], _points[i]) : Vector3.Zero;
            var outgoing = i < count - 1 || loop ? Flat(_points[i], _points[(i + 1) % count]) : Vector3.Zero;
            _joints[i] = MakeJoint(_points[i], incoming == Vector3.Zero ? outgoing : incoming, outgoing == Vector3.Zero ? incoming : outgoing, halfWidth);
        }

        for (var s = 0; s < segments; s++)
        {
            ref var start = ref _joints[s];
            ref var end = ref _joints[(s + 1) % count];
            _brush.Quad(start.OutLeft, end.InLeft, end.InRight, start.OutRight, color);
        }

        for (var i = 0; i < count; i++)
        {
            ref var joint = ref _joints[i];
            if (joint.Rounded)
            {
                RoundJoin(joint, halfWidth, color);
            }
        }

        if (!loop)
        {
            Cap(_points[0], -Flat(_points[0], _points[1]), halfWidth, color);
            Cap(_points[count - 1], Flat(_points[count - 2], _points[count - 1]), halfWidth, color);
        }
    }

    private Joint MakeJoint(Vector3 point, Vector3 incoming, Vector3 outgoing, float halfWidth)
    {
        var lifted = point + new Vector3(0f, Lift, 0f);
        var inSide = Side(incoming, halfWidth);
        var outSide = Side(outgoing, halfWidth);
        var bisector = inSide + outSide;
        var bisectorLength = bisector.Length();
        if (bisectorLength > 1e-4f * halfWidth)
        {
            var unit = bisector / bisectorLength;
            var cosHalf = Vector3.Dot(unit, inSide) / halfWidth;
            if (cosHalf > 1f / MitreLimit)
            {
                var mitre = unit * (halfWidth / cosHalf);
                return new Joint(lifted, lifted + mitre, lifted - mitre, lifted + mitre, lifted - mitre, false, incoming);
            }
        }

        return new Joint(lifted, lifted + inSide, lifted - inSide, lifted + outSide, lifted - outSide, true, incoming);
    }

    /// <summary>Fills the gap on both sides of a sharp bend with fans round the joint; the inner one lies under the ribbon anyway.</summary>
    private void RoundJoin(in Joint joint, float halfWidth, RlColor color)
    {
        RoundCorner(joint, joint.InLeft - joint.Centre, joint.OutLeft - joint.Centre, halfWidth, color);
        RoundCorner(joint, joint.InRight - joint.Centre, joint.OutRight - joint.Centre, halfWidth, color);
    }

    /// <summary>Two fans through the bisector; a line that doubles back has none, so its half disc bulges ahead along the incoming direction.</summary>
    private void RoundCorner(in Joint joint, Vector3 from, Vector3 to, float halfWidth, RlColor color)
    {
        var sum = from + to;
        var length = sum.Length();
        var middle = length > 1e-3f * halfWidth ? sum * (halfWidth / length) : joint.Incoming * halfWidth;
        Fan(joint.Centre, from, middle, color);
        Fan(joint.Centre, middle, to, color);
    }

    /// <summary>A half disc beyond an open end, bulging along <paramref name="outward"/>.</summary>
    private void Cap(Vector3 point, Vector3 outward, float halfWidth, RlColor color)
    {
        var centre = point + new Vector3(0f, Lift, 0f);
        var side = Side(outward, halfWidth);
        var tip = outward * halfWidth;
        Fan(centre, side, tip, color);
        Fan(centre, tip, -side, color);
    }

    /// <summary>Triangles round <paramref name="centre"/> sweeping from offset <paramref name="from"/> to offset <paramref name="to"/> (equal lengths, at most a quarter turn apart).</summary>
    private void Fan(Vector3 centre, Vector3 from, Vector3 to, RlColor color)
    {
        var previous = from;
        var radius = from.Length();
        for (var i = 1; i <= RoundSegments; i++)
        {
            var blend = Vector3.Lerp(from, to, (float)i / RoundSegments);
            var length = blend.Length();
            var next = length > 1e-6f ? blend * (radius / length) : to;
            _brush.Triangle(centre, centre + previous, centre + next, color);
            previous = next;
        }
    }

    /// <summary>Copies the points, dropping ones that repeat the previous point on the ground, into the scratch array.</summary>
    private int CopyDistinct(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length > _points.Length)
        {
            _points = new Vector3[Math.Max(positions.Length, _points.Length * 2)];
            _joints = new Joint[_points.Length];
        }

        var count = 0;
        for (var i = 0; i < positions.Length; i++)
        {
            if (count == 0 || Flat(_points[count - 1], positions[i]) != Vector3.Zero)
            {
                _points[count++] = positions[i];
            }
        }

        return count;
    }

    private readonly record struct Joint(Vector3 Centre, Vector3 InLeft, Vector3 InRight, Vector3 OutLeft, Vector3 OutRight, bool Rounded, Vector3 Incoming);
}
