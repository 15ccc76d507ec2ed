using Pathmarch.Engine;
using Pathmarch.Game.Content;

namespace Pathmarch.Desktop.Tests;

/// <summary>
/// The game scene as the window shows it at start, worked out by the engine itself: the game is built headless
/// with the shipped content in a world of the window's size, so its camera projects points the way the renderer
/// draws them. Points are window pixels with the origin at the bottom-left.
/// </summary>
public static class GameLayout
{
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>Builds the game scene, lets it start, and hands the world to <paramref name="read"/>.</summary>
    public static TResult WithGame<TResult>(Func<World, TResult> read)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pathmarch-desktop-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions
            {
                DataFolder = folder,
                ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
                ScreenWidth = Width,
                ScreenHeight = Height,
                EchoLogToStandardError = false,
            });
            GameContent.RegisterScenes();
            SceneManager.LoadScene(GameScene.BuildIndex);
            world.Step(1f / 60f);
            world.Step(1f / 60f);
            return read(world);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
