using System.Numerics;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// Draws all blob shadows of a frame with one instanced call of a unit quad, the soft edge computed per
/// pixel by the blob shader. Used wherever instanced shapes are; otherwise <see cref="ShadowPass"/> fans them out itself.
/// </summary>
internal sealed class InstancedBlobDrawer : IDisposable
{
    private readonly Shader _shader;
    private readonly int _viewProjectionLocation;
    private readonly Mesh _quad;
    private readonly InstanceBuffer _buffer;

    private InstancedBlobDrawer(Shader shader, int instanceLocation)
    {
        _shader = shader;
        _viewProjectionLocation = Raylib.GetShaderLocation(shader, "viewProjection");
        _quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _buffer = new InstanceBuffer(_quad.VaoId, instanceLocation, 256);
    }

    /// <summary>Compiles the blob shader; throws with the reason when the driver refuses it.</summary>
    public static InstancedBlobDrawer Load()
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSource.BlobVertex, ShaderSource.BlobFragment);
        var location = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault() || location < 0)
        {
            Raylib.UnloadShader(shader);
            throw new InvalidOperationException("The blob shadow shader did not compile on this driver.");
        }

        return new InstancedBlobDrawer(shader, location);
    }

    /// <summary>Draws the first <paramref name="count"/> blob matrices (see <see cref="ShadowPass"/> for their layout).</summary>
    public void Draw(Matrix4x4[] blobs, int count, in Matrix4x4 viewProjection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Id);
        Raylib.SetShaderValueMatrix(_shader, _viewProjectionLocation, Matrix4x4.Transpose(viewProjection));
        _buffer.Reset();
        _buffer.Bind(blobs, count);
        MeshDraw.Instanced(_quad, count);
        MeshDraw.Finish();
    }

    public void Dispose()
    {
        _buffer.Dispose();
        Raylib.UnloadMesh(_quad);
        Raylib.UnloadShader(_shader);
    }
}
