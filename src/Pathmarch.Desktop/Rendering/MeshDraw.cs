using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>The raw instanced draw of a mesh whose vertex array (with its instance attributes) is bound.</summary>
internal static unsafe class MeshDraw
{
    public static void Instanced(in Mesh mesh, int instances)
    {
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, instances);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, instances);
        }
    }

    /// <summary>Unbinds what the instanced draws bound, so that raylib's own batch finds the state it expects.</summary>
    public static void Finish()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }
}
