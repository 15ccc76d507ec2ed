using System.Numerics;
using Pathmarch.Engine;
using RlColor = Raylib_cs.Color;

namespace Pathmarch.Desktop;

/// <summary>
/// Soft blob shadows: a dark disc that fades out at its rim, on the ground (y = 0) under every visible shape
/// with <see cref="ShapeRenderer.CastShadow"/>, as wide as the shape's footprint and fainter the higher the
/// shape floats. Drawn after the opaque shapes with depth writes off, so blobs never hide each other.
/// </summary>
internal sealed class ShadowPass
{
    private const float GroundLift = 0.01f;
    private const float FadeHeight = 4f;
    private const byte Darkness = 92;

    private readonly GeometryBrush _brush;

    public ShadowPass(GeometryBrush brush) => _brush = brush;

    public void Draw(RenderList<ShapeRenderer> shapes)
    {
        _brush.BeginWorld();
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape.CastShadow && shape.Shape != ShapeKind.Plane && shape.IsVisible && shape.Color.A > 0f)
            {
                DrawBlob(shape);
            }
        }

        _brush.End();
    }

    private void DrawBlob(ShapeRenderer shape)
    {
        var m = shape.Transform.LocalToWorld;
        var centre = m.Translation;
        var across = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        var halfHeight = new Vector3(m.M21, m.M22, m.M23).Length() * (shape.Shape == ShapeKind.Capsule ? 1f : 0.5f);
        var bottom = centre.Y - halfHeight;
        if (centre.Y < 0f || bottom > FadeHeight)
        {
            return;
        }

        // A cube's corners reach further than its half width; round shapes are as wide as their diameter.
        var radius = across * (shape.Shape == ShapeKind.Cube ? 0.62f : 0.5f) * (1.15f + (0.08f * MathF.Max(bottom, 0f)));
        var fade = Math.Clamp(1f - (MathF.Max(bottom, 0f) / FadeHeight), 0f, 1f);
        var alpha = (byte)(Darkness * fade * shape.Color.A);
        _brush.GroundBlob(new Vector3(centre.X, GroundLift, centre.Z), radius * 0.55f, radius, new RlColor((byte)0, (byte)0, (byte)0, alpha));
    }
}
