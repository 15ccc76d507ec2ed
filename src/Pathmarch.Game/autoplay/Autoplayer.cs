using Pathmarch.Engine;

namespace Pathmarch.Game.Autoplay;

/// <summary>A player that plays the game through its input alone.</summary>
public sealed class Autoplayer
{
    private readonly World _world;

    /// <summary>A player of <paramref name="world"/>, which must take its input from a scripted driver.</summary>
    public Autoplayer(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    /// <summary>Looks at the game and queues this frame's input; call it once before each step of the world.</summary>
    public void BeforeFrame()
    {
        _ = _world;
    }
}
