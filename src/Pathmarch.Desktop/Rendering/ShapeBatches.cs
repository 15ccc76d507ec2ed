using Pathmarch.Engine;

namespace Pathmarch.Desktop;

/// <summary>
/// Sorts the visible <see cref="ShapeRenderer"/>s of a frame into <see cref="ShapeBatch"/>es by kind, colour
/// and lighting. Batches are kept from frame to frame and only their counts reset, so a scene whose set of
/// colours does not grow allocates nothing.
/// </summary>
internal sealed class ShapeBatches
{
    private readonly Dictionary<BatchKey, ShapeBatch> _byKey = new();
    private readonly List<ShapeBatch> _batches = new();

    /// <summary>Every batch ever made, including ones that are empty this frame.</summary>
    public IReadOnlyList<ShapeBatch> All => _batches;

    public void Collect(RenderList<ShapeRenderer> shapes)
    {
        for (var i = 0; i < _batches.Count; i++)
        {
            _batches[i].Clear();
        }

        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape.IsVisible && shape.Color.A > 0f)
            {
                For(shape).Add(shape.Transform.LocalToWorld);
            }
        }
    }

    private ShapeBatch For(ShapeRenderer shape)
    {
        var key = new BatchKey(shape.Shape, shape.Color, !shape.Unlit);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new ShapeBatch(key.Kind, key.Color.ToVector4(), key.Lit);
            _byKey.Add(key, batch);
            _batches.Add(batch);
        }

        return batch;
    }

    private readonly record struct BatchKey(ShapeKind Kind, Color Color, bool Lit);
}
