using Raylib_cs;

namespace Pathmarch.RenderBench;

/// <summary>A bench scene as a plain raylib program would draw it: raylib's own calls for the same shapes, seen by the same camera.</summary>
public interface IPlainScene
{
    Camera3D Camera { get; }

    /// <summary>Draws the scene's shapes inside raylib's 3D mode.</summary>
    void DrawPlain();
}
