using Pathmarch.Engine;
using Pathmarch.Game.Boot;

namespace Pathmarch.Game.Content;

/// <summary>The game's entry point for a host: registers the game's scenes and resources with the current world.</summary>
public static class GameContent
{
    /// <summary>
    /// Registers every scene of the game by build index, the services template and the project settings, and
    /// arranges for the services object to be made just before the first scene loads.
    /// </summary>
    public static void RegisterScenes()
    {
        SceneManager.Register(BootScene.BuildIndex, BootScene.Name, BootScene.Build);
        SceneManager.Register(GameScene.BuildIndex, GameScene.Name, GameScene.Build);
        ServicesContent.Register();
        SceneManager.RunBeforeFirstLoad(ServicesManager.Initialize);
    }
}
