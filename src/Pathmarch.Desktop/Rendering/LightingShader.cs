using System.Numerics;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// One variant of our lighting shader, compiled once, with its uniform locations looked up at load.
/// Setting a uniform goes through the generic <c>SetShaderValue</c> with a value type and allocates nothing.
/// </summary>
internal sealed class LightingShader : IDisposable
{
    /// <summary>Towards the light: from above, a little left and behind the usual camera.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.55f));

    private readonly int _colorLocation;
    private readonly int _litLocation;
    private readonly int _lightLocation;
    private readonly int _viewProjectionLocation;

    private LightingShader(Shader shader, bool instanced)
    {
        Shader = shader;
        _colorLocation = Raylib.GetShaderLocation(shader, "colDiffuse");
        _litLocation = Raylib.GetShaderLocation(shader, "lit");
        _lightLocation = Raylib.GetShaderLocation(shader, "lightDirection");
        _viewProjectionLocation = instanced ? Raylib.GetShaderLocation(shader, "viewProjection") : -1;
        InstanceTransformLocation = instanced ? Raylib.GetShaderLocationAttrib(shader, "instanceTransform") : -1;
        Raylib.SetShaderValue(shader, _lightLocation, LightDirection, ShaderUniformDataType.Vec3);
    }

    public Shader Shader { get; }

    /// <summary>The first of the four attribute locations of the instance matrix; −1 on the plain variant.</summary>
    public int InstanceTransformLocation { get; }

    /// <summary>Compiles a variant; throws with the reason when the driver refuses it.</summary>
    public static LightingShader Load(bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(instanced ? ShaderSource.InstancedVertex : ShaderSource.PlainVertex, ShaderSource.Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The {(instanced ? "instanced" : "plain")} lighting shader did not compile on this driver.");
        }

        var loaded = new LightingShader(shader, instanced);
        if (instanced && loaded.InstanceTransformLocation < 0)
        {
            loaded.Dispose();
            throw new InvalidOperationException("The instanced lighting shader has no instanceTransform attribute on this driver.");
        }

        return loaded;
    }

    /// <summary>Sets the batch's colour and whether it is lit; the shader must be the active one for the instanced draw.</summary>
    public void SetSurface(Vector4 color, bool lit)
    {
        Raylib.SetShaderValue(Shader, _colorLocation, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _litLocation, lit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Only for the instanced variant: world to clip space as a System.Numerics (row-vector) matrix.</summary>
    public void SetViewProjection(Matrix4x4 viewProjection)
        => Raylib.SetShaderValueMatrix(Shader, _viewProjectionLocation, Matrix4x4.Transpose(viewProjection));

    public void Dispose() => Raylib.UnloadShader(Shader);
}
