using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Desktop;

/// <summary>Conversions from the engine's 0–1 colours to raylib's byte colours.</summary>
internal static class RenderColor
{
    public static Raylib_cs.Color From(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public static Raylib_cs.Color From(Color color, float alpha) => From(color with { A = color.A * alpha });

    public static Raylib_cs.Color FromLinear(Vector4 color) => From(new Color(color.X, color.Y, color.Z, color.W));

    /// <summary>The colour with its RGB scaled by <paramref name="factor"/>: a darker shade for details of one-colour icons.</summary>
    public static Raylib_cs.Color Shade(Raylib_cs.Color color, float factor)
        => new((byte)(color.R * factor), (byte)(color.G * factor), (byte)(color.B * factor), color.A);
}
