using Pathmarch.Engine;
using Pathmarch.Game.Autoplay;

namespace Pathmarch.Desktop;

/// <summary>Steps the world one frame at a time, letting the autoplayer (when it plays) queue that frame's input first.</summary>
public sealed class WorldStepper
{
    private readonly World _world;
    private readonly Autoplayer? _autoplayer;

    public WorldStepper(World world, Autoplayer? autoplayer)
    {
        _world = world;
        _autoplayer = autoplayer;
    }

    public void Step(float dt)
    {
        _autoplayer?.BeforeFrame();
        _world.Step(dt);
    }
}
