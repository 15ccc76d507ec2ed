/*
 * Renders shape batches with the instanced lighting shader, one draw call per non-empty batch. The
 * constructor builds one buffer per mesh at the same index, so a batch's Mesh value selects both.
 * BeginFrame resets the buffers before the frame's Draw calls, which then append matrices to them.
 */
using System.Numerics;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// Draws each batch with one instanced call: every mesh carries an <see cref="InstanceBuffer"/> into which
/// each batch's matrices are copied at its own offset, so a frame uploads each matrix once.
/// </summary>
internal sealed class InstancedShapeDrawer : IShapeDrawer
{
    private const int InitialCapacity = 256;

    private readonly ShapeMeshes _meshes;
    private readonly LightingShader _shader;
    private readonly InstanceBuffer[] _buffers;

    public InstancedShapeDrawer(ShapeMeshes meshes)
    {
        _meshes = meshes;
        _shader = LightingShader.Load(instanced: true);
        _buffers = new InstanceBuffer[meshes.Count];
        for (var mesh = 0; mesh < meshes.Count; mesh++)
        {
            _buffers[mesh] = new InstanceBuffer(meshes[mesh].VaoId, _shader.InstanceTransformLocation, InitialCapacity);
        }
    }

    public string Name => "instanced";

    public void BeginFrame()
    {
        for (var i = 0; i < _buffers.Length; i++)
        {
            _buffers[i].Reset();
        }
    }

    public void Draw(IReadOnlyList<ShapeBatch> batches, in Matrix4x4 viewProjection, bool translucent)
    {
        // Flushes what raylib has queued before the shader changes, so that geometry is drawn
        // first and with its own state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Shader.Id);
        _shader.SetViewProjection(viewProjection);
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            // Opaque and translucent batches take separate calls: alpha 1 is drawn only when
            // translucent is false, alpha 0.5 only when it is true.
            if (batch.Count > 0 && (batch.Color.W < 1f) == translucent)
            {
                _buffers[batch.Mesh].Bind(batch.Transforms, batch.Count);
                _shader.SetSurface(batch.Color, batch.Lit);
                MeshDraw.Instanced(_meshes[batch.Mesh], batch.Count);
            }
        }

        MeshDraw.Finish();
    }

    /// <summary>
    /// Frees the buffers and shader created here; the meshes came from outside and stay loaded.
    /// </summary>
    public void Dispose()
    {
        for (var i = 0; i < _buffers.Length; i++)
        {
            _buffers[i].Dispose();
        }

        _shader.Dispose();
    }
}
