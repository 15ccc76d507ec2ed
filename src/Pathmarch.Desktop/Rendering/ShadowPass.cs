using System.Numerics;
using Pathmarch.Engine;
using RlColor = Raylib_cs.Color;

namespace Pathmarch.Desktop;

/// <summary>
/// Soft blob shadows: a dark disc that fades out at its rim, on the ground (y = 0) under every visible shape
/// with <see cref="ShapeRenderer.CastShadow"/>, as wide as the shape's footprint and fainter the higher the
/// shape floats. Drawn after the opaque shapes with depth writes off, so blobs never hide each other.
/// Each blob is a matrix placing a unit quad (scale = diameter) with its strength packed into M14, the
/// projective slot an affine placement leaves at zero; the blob shader reads it from there.
/// </summary>
internal sealed class ShadowPass
{
    private const float GroundLift = 0.01f;
    private const float FadeHeight = 4f;
    private const float Darkness = 0.45f;

    private readonly GeometryBrush _brush;
    private readonly InstancedBlobDrawer? _instanced;
    private Matrix4x4[] _blobs = new Matrix4x4[256];
    private int _count;

    /// <summary>With <paramref name="instanced"/> null the blobs are fanned out through raylib's batch instead.</summary>
    public ShadowPass(GeometryBrush brush, InstancedBlobDrawer? instanced)
    {
        _brush = brush;
        _instanced = instanced;
    }

    public void Draw(RenderList<ShapeRenderer> shapes, in Matrix4x4 viewProjection)
    {
        _count = 0;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape.CastShadow && shape.Shape != ShapeKind.Plane && shape.IsVisible && shape.Color.A > 0f)
            {
                AddBlob(shape);
            }
        }

        if (_count == 0)
        {
            return;
        }

        if (_instanced is not null)
        {
            _instanced.Draw(_blobs, _count, viewProjection);
            return;
        }

        _brush.BeginWorld();
        for (var i = 0; i < _count; i++)
        {
            ref var blob = ref _blobs[i];
            var radius = blob.M11 * 0.5f;
            var alpha = (byte)(Math.Clamp(blob.M14, 0f, 1f) * 255f);
            _brush.GroundBlob(blob.Translation, radius * 0.55f, radius, new RlColor((byte)0, (byte)0, (byte)0, alpha));
        }

        _brush.End();
    }

    private void AddBlob(ShapeRenderer shape)
    {
        var m = shape.Transform.LocalToWorld;
        var centre = m.Translation;
        var across = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        var halfHeight = new Vector3(m.M21, m.M22, m.M23).Length() * (shape.Shape == ShapeKind.Capsule ? 1f : 0.5f);
        var bottom = MathF.Max(centre.Y - halfHeight, 0f);
        if (centre.Y < 0f || bottom > FadeHeight)
        {
            return;
        }

        // A cube's corners reach further than its half width; round shapes are as wide as their diameter.
        var radius = across * (shape.Shape == ShapeKind.Cube ? 0.62f : 0.5f) * (1.15f + (0.08f * bottom));
        var strength = Darkness * (1f - (bottom / FadeHeight)) * shape.Color.A;
        if (_count == _blobs.Length)
        {
            Array.Resize(ref _blobs, _count * 2);
        }

        var blob = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * Matrix4x4.CreateTranslation(centre.X, GroundLift, centre.Z);
        blob.M14 = strength;
        _blobs[_count++] = blob;
    }
}
