/*
 * Turns the coin entries of a level file into ground points, checking them as it goes. Read takes
 * the entries in file order, lets ShapeOf decide which shape each one gives, and has ReadPoint,
 * ReadRow or ReadArc supply its points to one shared list. The ground is a rectangle centred on
 * the origin, and a returned vector's Y holds the ground's z. The checks made here throw a
 * LevelFileException naming the file and field, so a bad entry yields no partial list.
 */
using System.Globalization;
using System.Numerics;

namespace Pathmarch.Game.Content;

/// <summary>
/// Reads a level's <c>coins</c> list into the points where coins lie. Each entry places one coin at a
/// <c>position</c>, or several evenly along a straight <c>row</c> or a circular <c>arc</c>; every coin must
/// lie on the ground.
/// </summary>
public static class CoinPlacement
{
    /// <summary>The most coins one row or arc may place.</summary>
    public const int MaxCoinsPerEntry = 50;

    /// <summary>The largest radius of an arc, metres.</summary>
    public const float MaxArcRadius = 250f;

    /// <summary>
    /// The order decides how a double entry is reported: with both position and arc, the error
    /// points at arc and mentions position. A name added here also needs its own case in Read,
    /// whose default branch reads an arc.
    /// </summary>
    private static readonly string[] s_shapes = ["position", "row", "arc"];

    /// <summary>
    /// The half sizes bound x and z on either side of zero. Coins come back in file order, and
    /// coinciding points are kept.
    /// </summary>
    public static Vector2[] Read(JsonFieldReader level, float halfWidth, float halfDepth)
    {
        var entries = level.ReadObjects("coins", LevelLimits.MaxCoins);
        var coins = new List<Vector2>();
        foreach (var entry in entries)
        {
            var shape = ShapeOf(entry);
            switch (shape)
            {
                case "position":
                    coins.Add(ReadPoint(entry, "position", halfWidth, halfDepth));
                    break;
                case "row":
                    ReadRow(entry.RequireObject("row"), halfWidth, halfDepth, coins);
                    break;
                default:
                    ReadArc(entry.RequireObject("arc"), halfWidth, halfDepth, coins);
                    break;
            }

            entry.RefuseUnknownFields();
            // The limit given to ReadObjects concerns entries, but one entry can bring up to 50
            // coins, so the total is checked after each. The entry that crosses the limit is
            // blamed: at its position, or at the count of its row or arc.
            if (coins.Count > LevelLimits.MaxCoins)
            {
                var field = shape == "position" ? entry.FieldPath(shape) : $"{entry.FieldPath(shape)}.count";
                throw new LevelFileException(entry.File, field, $"brings the level's coins to {coins.Count}; a level holds at most {LevelLimits.MaxCoins}.");
            }
        }

        return coins.ToArray();
    }

    /// <summary>The one of <c>position</c>, <c>row</c> and <c>arc</c> that the entry gives.</summary>
    private static string ShapeOf(JsonFieldReader entry)
    {
        string? found = null;
        foreach (var shape in s_shapes)
        {
            if (!entry.Has(shape))
            {
                continue;
            }

            if (found is not null)
            {
                throw new LevelFileException(entry.File, entry.FieldPath(shape), $"a coin entry gives one of position, row or arc, and this one also gives {found}.");
            }

            found = shape;
        }

        // With no shape found there is no field to point at, so the error names the entry itself.
        return found ?? throw new LevelFileException(entry.File, entry.Path, "missing; a coin entry gives one of position, row or arc.");
    }

    private static void ReadRow(JsonFieldReader row, float halfWidth, float halfDepth, List<Vector2> coins)
    {
        var from = ReadPoint(row, "from", halfWidth, halfDepth);
        var to = ReadPoint(row, "to", halfWidth, halfDepth);
        var count = row.RequireInt("count", 1, MaxCoinsPerEntry);
        row.RefuseUnknownFields();
        for (var i = 0; i < count; i++)
        {
            // Dividing by count - 1 puts a coin on both ends: five coins lie at 0, 0.25, 0.5, 0.75
            // and 1 of the way. A single coin would divide zero by zero, so it takes the start,
            // though the end must still be valid. Points between two ends on the rectangle stay on
            // it, so no further check is needed.
            coins.Add(count == 1 ? from : Vector2.Lerp(from, to, i / (float)(count - 1)));
        }
    }

    private static void ReadArc(JsonFieldReader arc, float halfWidth, float halfDepth, List<Vector2> coins)
    {
        var center = ReadPoint(arc, "center", halfWidth, halfDepth);
        var radius = arc.RequireFloat("radius", 0f, MaxArcRadius);
        var fromAngle = arc.RequireFloat("fromAngle", -360f, 360f);
        var toAngle = arc.RequireFloat("toAngle", -360f, 360f);
        var count = arc.RequireInt("count", 1, MaxCoinsPerEntry);
        arc.RefuseUnknownFields();
        for (var i = 0; i < count; i++)
        {
            // Both end angles get a coin: 0 to 180 with three coins gives 0, 90 and 180. A full
            // turn from 0 to 360 therefore puts the first and last coin on the same spot; four
            // even coins need 0 to 270. Angle 0 points along x and 90 along z, and a smaller
            // toAngle runs the other way round.
            var degrees = count == 1 ? fromAngle : fromAngle + ((toAngle - fromAngle) * i / (count - 1));
            var radians = degrees * (MathF.PI / 180f);
            var point = center + (radius * new Vector2(MathF.Cos(radians), MathF.Sin(radians)));
            // Only the centre has been checked so far, and the radius can carry a coin past the
            // edge. A coin exactly on the edge is accepted.
            if (MathF.Abs(point.X) > halfWidth || MathF.Abs(point.Y) > halfDepth)
            {
                throw new LevelFileException(arc.File, arc.Path, $"coin {i + 1} of {count} falls at ({Number(point.X)}, {Number(point.Y)}), off the ground.");
            }

            coins.Add(point);
        }
    }

    /// <summary>A required point on the ground: an object with <c>x</c> and <c>z</c>.</summary>
    private static Vector2 ReadPoint(JsonFieldReader parent, string name, float halfWidth, float halfDepth)
    {
        var point = parent.RequireObject(name);
        var x = point.RequireFloat("x", -halfWidth, halfWidth);
        var z = point.RequireFloat("z", -halfDepth, halfDepth);
        point.RefuseUnknownFields();
        return new Vector2(x, z);
    }

    /// <summary>
    /// Gives at most two decimals, with a point whatever the machine's culture: 3.456 becomes 3.46
    /// and 3 stays 3.
    /// </summary>
    private static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
