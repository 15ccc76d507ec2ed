using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Desktop;

/// <summary>
/// Sorts the visible <see cref="ShapeRenderer"/>s of a frame into <see cref="ShapeBatch"/>es by kind, colour,
/// lighting and detail: a shape whose longest side shows shorter than <see cref="CoarseBelowPixels"/> on
/// screen is drawn with the coarse mesh of its kind, shorter than <see cref="TinyBelowPixels"/> with the
/// tiny one. Batches are kept from frame to frame and only their counts reset, so a scene whose set of
/// colours does not grow allocates nothing; a batch left empty for a few seconds (a colour that was
/// animated past) is dropped, so changing colours cannot pile up batches.
/// </summary>
internal sealed class ShapeBatches
{
    private const int IdleFramesBeforeDrop = 180;

    /// <summary>Below this many pixels across, the coarse mesh's facets are under two or three pixels each.</summary>
    public const float CoarseBelowPixels = 16f;

    /// <summary>Below this many pixels across, even the tiny mesh's facets are about a pixel.</summary>
    public const float TinyBelowPixels = 5f;

    private readonly Dictionary<BatchKey, ShapeBatch> _byKey = new();
    private readonly List<ShapeBatch> _batches = new();

    /// <summary>The live batches, including ones that are empty this frame.</summary>
    public IReadOnlyList<ShapeBatch> All => _batches;

    public void Collect(RenderList<ShapeRenderer> shapes, SceneView view)
    {
        // A shape shows extent * pixelsPerMetre / depth pixels across; the thresholds are tested without a division.
        var coarseExtentPerDepth = CoarseBelowPixels / view.PixelsPerMetreAtUnitDepth;
        var tinyExtentPerDepth = TinyBelowPixels / view.PixelsPerMetreAtUnitDepth;
        var eye = view.Position;
        var forward = view.Forward;
        for (var i = 0; i < _batches.Count; i++)
        {
            _batches[i].Clear();
        }

        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape.IsVisible && shape.Color.A > 0f)
            {
                var transform = shape.Transform.LocalToWorld;
                var depth = Vector3.Dot(transform.Translation - eye, forward);
                var extent = Extent(shape.Shape, transform);
                var detail = extent < tinyExtentPerDepth * depth ? ShapeDetail.Tiny
                    : extent < coarseExtentPerDepth * depth ? ShapeDetail.Coarse
                    : ShapeDetail.Full;
                For(shape, detail).Add(transform);
            }
        }

        DropIdle();
    }

    private void DropIdle()
    {
        for (var i = _batches.Count - 1; i >= 0; i--)
        {
            var batch = _batches[i];
            batch.IdleFrames = batch.Count == 0 ? batch.IdleFrames + 1 : 0;
            if (batch.IdleFrames > IdleFramesBeforeDrop)
            {
                _byKey.Remove(batch.Key);
                _batches[i] = _batches[^1];
                _batches.RemoveAt(_batches.Count - 1);
            }
        }
    }

    /// <summary>The longest side of the shape's box in metres, squared lengths compared first so only one root is taken.</summary>
    private static float Extent(ShapeKind kind, in Matrix4x4 m)
    {
        var x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);

        // A capsule is two units tall along its own up axis.
        if (kind == ShapeKind.Capsule)
        {
            y *= 4f;
        }

        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private ShapeBatch For(ShapeRenderer shape, ShapeDetail detail)
    {
        var key = new BatchKey(shape.Shape, shape.Color, !shape.Unlit, detail);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new ShapeBatch(key);
            _byKey.Add(key, batch);
            _batches.Add(batch);
        }

        return batch;
    }

}
