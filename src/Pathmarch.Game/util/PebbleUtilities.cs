using System.Globalization;
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Util;

/// <summary>
/// Stateless number and geometry helpers: remapping a value between ranges, the level number as shown, the
/// component-wise product of vectors, the corners of a box and a box carried between a transform's local space
/// and world space.
/// </summary>
/// <remarks>
/// Everything here is pure. Only <see cref="GetCorners(Bounds, bool)"/> and <see cref="Zerotize"/> allocate; the
/// span overload of <see cref="GetCorners(Bounds, bool, Span{Vector3})"/> and the bounds transforms do not, so
/// they are safe on per-frame paths.
/// </remarks>
public static class PebbleUtilities
{
    public const int CornerCount = 8;

    /// <summary>
    /// <paramref name="from"/> mapped linearly from <paramref name="fromMin"/>..<paramref name="fromMax"/> onto
    /// <paramref name="toMin"/>..<paramref name="toMax"/>, without clamping; either range may run backwards. An
    /// empty source range divides by zero and gives an infinite or not-a-number result.
    /// </summary>
    public static float Remap(float from, float fromMin, float fromMax, float toMin, float toMax)
        => ((from - fromMin) / (fromMax - fromMin) * (toMax - toMin)) + toMin;

    /// <summary>The level number with at least three digits, zero-filled after any minus sign: 7 is "007", -5 is "-005".</summary>
    public static string Zerotize(int level) => level.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>The component-wise product of <paramref name="self"/> and <paramref name="other"/>.</summary>
    public static Vector3 Times(this Vector3 self, Vector3 other) => new(self.X * other.X, self.Y * other.Y, self.Z * other.Z);

    /// <summary>The eight corners of <paramref name="obj"/>, in the order of <see cref="GetCorners(Bounds, bool, Span{Vector3})"/>.</summary>
    public static Vector3[] GetCorners(Bounds obj, bool includePosition)
    {
        var corners = new Vector3[CornerCount];
        GetCorners(obj, includePosition, corners);
        return corners;
    }

    /// <summary>
    /// Writes the eight corners of <paramref name="obj"/> into <paramref name="corners"/>, around its centre when
    /// <paramref name="includePosition"/> is set and around the origin otherwise. X varies slowest and Z fastest:
    /// (−,−,−), (−,−,+), (−,+,−), (−,+,+), (+,−,−), (+,−,+), (+,+,−), (+,+,+).
    /// </summary>
    public static void GetCorners(Bounds obj, bool includePosition, Span<Vector3> corners)
    {
        if (corners.Length < CornerCount)
        {
            throw new ArgumentException($"A box has {CornerCount} corners, but the span to hold them has room for {corners.Length}.", nameof(corners));
        }

        var origin = includePosition ? obj.Center : Vector3.Zero;
                var i = 0;
        for (var x = -1; x <= 1; x += 2)
        {
            for (var y = -1; y <= 1; y += 2)
            {
                for (var z = -1; z <= 1; z += 2)
                {
                    corners[i++] = origin + obj.Extents.Times(new Vector3(x, y, z));
                }
            }
        }
    }

    /// <summary>The smallest world-axis-aligned box that holds <paramref name="bounds"/>, a box in <paramref name="self"/>'s local space.</summary>
    public static Bounds TransformBounds(this Transform self, Bounds bounds) => Carry(self, bounds, toWorld: true);

    /// <summary>The smallest box aligned with <paramref name="self"/>'s local axes that holds <paramref name="bounds"/>, a box in world space.</summary>
    public static Bounds InverseTransformBounds(this Transform self, Bounds bounds) => Carry(self, bounds, toWorld: false);

    private static Bounds Carry(Transform self, Bounds bounds, bool toWorld)
    {
        ArgumentNullException.ThrowIfNull(self);
        Span<Vector3> corners = stackalloc Vector3[CornerCount];
        GetCorners(bounds, true, corners);
        var result = new Bounds(Map(self, bounds.Center, toWorld), Vector3.Zero);
        for (var i = 0; i < corners.Length; i++)
        {
            result = result.Encapsulate(Map(self, corners[i], toWorld));
        }

        return result;
    }

    private static Vector3 Map(Transform self, Vector3 point, bool toWorld)
        => toWorld ? self.TransformPoint(point) : self.InverseTransformPoint(point);
}
