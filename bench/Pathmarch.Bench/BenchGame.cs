using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.UI;

namespace Pathmarch.Bench;

/// <summary>
/// The real game scene, headless, over a content folder that holds exactly one level file; both the data and the content folder are temporary and deleted
/// with it. The scene is live, its objects not yet started, when the constructor returns; its landing screen starts the level by itself two frames after.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    private const string LevelFileName = "level.json";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pathmarch-bench", Guid.NewGuid().ToString("N"));

    public BenchGame(string levelFile)
    {
        var content = Path.Combine(_folder, "content");
        var levels = Path.Combine(content, LevelCatalog.Folder);
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, LevelFileName), levelFile);
        File.WriteAllText(Path.Combine(levels, LevelCatalog.IndexFile), $$"""{ "levels": ["{{LevelFileName}}"] }""");
        World = new World(new WorldOptions
        {
            DataFolder = Path.Combine(_folder, "data"),
            ContentFolder = content,
            EchoLogToStandardError = false,
            UrlOpener = static _ => true,
        });

        GameContent.RegisterScenes();
        SceneManager.LoadScene(GameScene.BuildIndex);
        Step(1);
        var landing = World.FindFirst<LandingController>() ?? throw new InvalidOperationException("The game scene has no landing screen.");
        landing.hasOnTapToStart = false;
    }

    public World World { get; }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(BenchWorld.Frame);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
