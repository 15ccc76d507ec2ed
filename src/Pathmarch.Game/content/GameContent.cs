using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>The game's entry point for a host: registers the game's scenes with the current world.</summary>
public static class GameContent
{
    /// <summary>Registers every scene of the game by build index.</summary>
    public static void RegisterScenes()
    {
        SceneManager.Register(GameScene.BuildIndex, GameScene.Name, GameScene.Build);
    }
}
