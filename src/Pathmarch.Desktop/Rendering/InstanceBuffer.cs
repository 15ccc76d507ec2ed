using System.Numerics;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// A persistent GPU buffer of instance matrices attached to one mesh's vertex array as four vec4 attributes
/// with divisor 1. Each frame, callers append runs of matrices and point the attributes at a run before
/// drawing it, so no buffer is created per draw; it grows (doubling) only when a frame needs more room.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int MatrixBytes = 64;

    private readonly uint _vertexArray;
    private readonly uint _location;
    private uint _buffer;
    private int _capacity;
    private int _used;

    /// <summary>Attaches a buffer for <paramref name="capacity"/> matrices to <paramref name="vertexArray"/> at attribute <paramref name="location"/> (and the three after it).</summary>
    public InstanceBuffer(uint vertexArray, int location, int capacity)
    {
        _vertexArray = vertexArray;
        _location = (uint)location;
        Allocate(capacity);
    }

    /// <summary>Starts a new frame: earlier runs may be overwritten from now on.</summary>
    public void Reset() => _used = 0;

    /// <summary>
    /// Copies <paramref name="count"/> matrices after this frame's earlier runs and binds the mesh's vertex
    /// array with the attributes pointing at them; draw right after. System.Numerics rows arrive as GLSL
    /// columns, which is the transpose that GLSL's column vectors need.
    /// </summary>
    public void Bind(Matrix4x4[] matrices, int count)
    {
        if (_used + count > _capacity)
        {
            // Runs already drawn this frame stay valid: the driver keeps the old buffer until those draws finish.
            Allocate(Math.Max(_capacity * 2, _used + count));
        }

        fixed (Matrix4x4* source = matrices)
        {
            Rlgl.UpdateVertexBuffer(_buffer, source, count * MatrixBytes, _used * MatrixBytes);
        }

        Rlgl.EnableVertexArray(_vertexArray);
        Rlgl.EnableVertexBuffer(_buffer);
        PointAttributes(_used * MatrixBytes);
        _used += count;
    }

    public void Dispose() => Rlgl.UnloadVertexBuffer(_buffer);

    private void Allocate(int capacity)
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
        }

        Rlgl.EnableVertexArray(_vertexArray);
        _buffer = Rlgl.LoadVertexBuffer(null, capacity * MatrixBytes, true);
        _capacity = capacity;
        _used = 0;
        for (uint column = 0; column < 4; column++)
        {
            Rlgl.EnableVertexAttribute(_location + column);
            Rlgl.SetVertexAttributeDivisor(_location + column, 1);
        }

        PointAttributes(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private void PointAttributes(int offset)
    {
        for (var column = 0; column < 4; column++)
        {
            Rlgl.SetVertexAttribute(_location + (uint)column, 4, GlFloat, false, MatrixBytes, offset + (column * 16));
        }
    }
}
