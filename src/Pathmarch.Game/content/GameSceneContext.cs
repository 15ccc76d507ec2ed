using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Content;

/// <summary>What the parts of the game scene's builder share while they build: the camera, the screen canvas and the levels.</summary>
public sealed class GameSceneContext
{
    public GameSceneContext(Camera mainCamera, Canvas screenCanvas, IReadOnlyList<LevelView> levels)
    {
        MainCamera = mainCamera;
        ScreenCanvas = screenCanvas;
        Levels = levels;
    }

    public Camera MainCamera { get; }

    public Canvas ScreenCanvas { get; }

    /// <summary>The level templates in play order.</summary>
    public IReadOnlyList<LevelView> Levels { get; }
}
