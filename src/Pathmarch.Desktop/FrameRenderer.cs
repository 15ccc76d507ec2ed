using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>Draws one frame of the world: the 3D scene through the main camera, then the screen canvas.</summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly World _world;

    public FrameRenderer(World world) => _world = world;

    public string Description => "clear only";

    public void Draw()
    {
        _ = _world;
        Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 44, 255));
    }

    public void Dispose()
    {
    }
}
