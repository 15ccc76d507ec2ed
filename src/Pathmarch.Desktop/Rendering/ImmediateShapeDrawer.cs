using System.Numerics;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// The fallback for drivers on which instancing draws nothing: one <c>DrawMesh</c> per shape with the plain
/// variant of the lighting shader, the batch's colour in the material.
/// </summary>
internal sealed unsafe class ImmediateShapeDrawer : IShapeDrawer
{
    private readonly ShapeMeshes _meshes;
    private readonly LightingShader _shader;
    private Material _material;

    public ImmediateShapeDrawer(ShapeMeshes meshes)
    {
        _meshes = meshes;
        _shader = LightingShader.Load(instanced: false);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public string Name => "immediate";

    public void BeginFrame()
    {
    }

    public void Draw(IReadOnlyList<ShapeBatch> batches, in Matrix4x4 viewProjection, bool translucent)
    {
        Rlgl.DrawRenderBatchActive();
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Count == 0 || (batch.Color.W < 1f) != translucent)
            {
                continue;
            }

            _shader.SetSurface(batch.Color, batch.Lit);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderColor.FromLinear(batch.Color);
            var mesh = _meshes[batch.Mesh];
            var transforms = batch.Transforms;
            for (var i = 0; i < batch.Count; i++)
            {
                Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(transforms[i]));
            }
        }
    }

    public void Dispose()
    {
        // The material must not unload our shader: LightingShader owns it.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        _shader.Dispose();
    }
}
