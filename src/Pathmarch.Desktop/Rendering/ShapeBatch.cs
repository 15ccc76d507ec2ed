using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Desktop;

/// <summary>The shapes of one kind, colour and lighting drawn this frame: their world matrices in a reused array.</summary>
internal sealed class ShapeBatch
{
    private Matrix4x4[] _transforms = new Matrix4x4[16];

    public ShapeBatch(BatchKey key)
    {
        Key = key;
        Color = key.Color.ToVector4();
    }

    public BatchKey Key { get; }

    public ShapeKind Kind => Key.Kind;

    public Vector4 Color { get; }

    public bool Lit => Key.Lit;

    /// <summary>The index of this batch's mesh in <see cref="ShapeMeshes"/>.</summary>
    public int Mesh => ShapeMeshes.IndexOf(Key.Kind, Key.Detail);

    public int Count { get; private set; }

    /// <summary>Frames in a row in which nothing was added: long-idle batches (a colour no shape has any more) are dropped.</summary>
    public int IdleFrames { get; set; }

    /// <summary>The matrix array; only the first <see cref="Count"/> entries belong to this frame.</summary>
    public Matrix4x4[] Transforms => _transforms;

    public void Clear() => Count = 0;

    /// <summary>Appends a world matrix; the array doubles when full, so a steady scene stops allocating.</summary>
    public void Add(in Matrix4x4 transform)
    {
        if (Count == _transforms.Length)
        {
            Array.Resize(ref _transforms, _transforms.Length * 2);
        }

        _transforms[Count++] = transform;
    }
}
