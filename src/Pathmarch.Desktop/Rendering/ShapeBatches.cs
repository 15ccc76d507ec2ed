using Pathmarch.Engine;

namespace Pathmarch.Desktop;

/// <summary>
/// Sorts the visible <see cref="ShapeRenderer"/>s of a frame into <see cref="ShapeBatch"/>es by kind, colour
/// and lighting. Batches are kept from frame to frame and only their counts reset, so a scene whose set of
/// colours does not grow allocates nothing; a batch left empty for a few seconds (a colour that was
/// animated past) is dropped, so changing colours cannot pile up batches.
/// </summary>
internal sealed class ShapeBatches
{
    private const int IdleFramesBeforeDrop = 180;

    private readonly Dictionary<BatchKey, ShapeBatch> _byKey = new();
    private readonly List<ShapeBatch> _batches = new();

    /// <summary>The live batches, including ones that are empty this frame.</summary>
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

    private ShapeBatch For(ShapeRenderer shape)
    {
        var key = new BatchKey(shape.Shape, shape.Color, !shape.Unlit);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new ShapeBatch(key);
            _byKey.Add(key, batch);
            _batches.Add(batch);
        }

        return batch;
    }

}
