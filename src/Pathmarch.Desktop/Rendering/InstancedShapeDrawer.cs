using System.Numerics;
using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// Draws each batch with one instanced call. Every mesh's vertex array carries a persistent instance buffer
/// (four vec4 attributes with divisor 1) into which each batch's matrices are copied at its own offset, so a
/// frame uploads each matrix once and never creates a buffer unless the scene outgrows the old one.
/// </summary>
internal sealed unsafe class InstancedShapeDrawer : IShapeDrawer
{
    private const int GlFloat = 0x1406;
    private const int MatrixBytes = 64;
    private const int InitialCapacity = 256;

    private readonly ShapeMeshes _meshes;
    private readonly LightingShader _shader;
    private readonly uint[] _buffers;
    private readonly int[] _capacity;
    private readonly int[] _used;

    public InstancedShapeDrawer(ShapeMeshes meshes)
    {
        _meshes = meshes;
        _shader = LightingShader.Load(instanced: true);
        _buffers = new uint[meshes.Count];
        _capacity = new int[meshes.Count];
        _used = new int[meshes.Count];
        for (var kind = 0; kind < meshes.Count; kind++)
        {
            Allocate((ShapeKind)kind, InitialCapacity);
        }
    }

    public string Name => "instanced";

    public void BeginFrame() => Array.Clear(_used);

    public void Draw(IReadOnlyList<ShapeBatch> batches, in Matrix4x4 viewProjection, bool translucent)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Shader.Id);
        _shader.SetViewProjection(viewProjection);
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Count > 0 && (batch.Color.W < 1f) == translucent)
            {
                DrawBatch(batch);
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        for (var i = 0; i < _buffers.Length; i++)
        {
            Rlgl.UnloadVertexBuffer(_buffers[i]);
        }

        _shader.Dispose();
    }

    private void DrawBatch(ShapeBatch batch)
    {
        var kind = (int)batch.Kind;
        var first = _used[kind];
        if (first + batch.Count > _capacity[kind])
        {
            // Matrices already drawn this frame stay valid: the driver keeps the old buffer until those draws finish.
            Allocate(batch.Kind, Math.Max(_capacity[kind] * 2, first + batch.Count));
        }

        ref var mesh = ref _meshes[batch.Kind];
        var buffer = _buffers[kind];
        fixed (Matrix4x4* transforms = batch.Transforms)
        {
            Rlgl.UpdateVertexBuffer(buffer, transforms, batch.Count * MatrixBytes, first * MatrixBytes);
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        PointAttributes(first * MatrixBytes);
        _shader.SetSurface(batch.Color, batch.Lit);
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, batch.Count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, batch.Count);
        }

        _used[kind] = first + batch.Count;
    }

    private void Allocate(ShapeKind kind, int capacity)
    {
        var index = (int)kind;
        if (_buffers[index] != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffers[index]);
        }

        ref var mesh = ref _meshes[kind];
        Rlgl.EnableVertexArray(mesh.VaoId);
        _buffers[index] = Rlgl.LoadVertexBuffer(null, capacity * MatrixBytes, true);
        _capacity[index] = capacity;
        var location = (uint)_shader.InstanceTransformLocation;
        for (uint column = 0; column < 4; column++)
        {
            Rlgl.EnableVertexAttribute(location + column);
            Rlgl.SetVertexAttributeDivisor(location + column, 1);
        }

        PointAttributes(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Points the four matrix rows at <paramref name="offset"/> bytes into the bound instance buffer; System.Numerics rows arrive as GLSL columns, which is the transpose GLSL needs.</summary>
    private void PointAttributes(int offset)
    {
        var location = (uint)_shader.InstanceTransformLocation;
        for (var column = 0; column < 4; column++)
        {
            Rlgl.SetVertexAttribute(location + (uint)column, 4, GlFloat, false, MatrixBytes, offset + (column * 16));
        }
    }
}
