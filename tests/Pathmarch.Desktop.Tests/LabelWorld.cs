using System.Text.Json;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using PebbleGames;

namespace Pathmarch.Desktop.Tests;

/// <summary>
/// The real game, headless, at a given screen size in a temporary data folder: started from its boot scene as a
/// player's launch is, or, without levels, straight into the game scene that then shows its no-level message. It
/// finds the localised labels of each scene it passes through and tells what a label shows in any language.
/// </summary>
public sealed class LabelWorld : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>The language columns of the localised-text table.</summary>
    public static readonly string[] Languages = { "es", "en", "zhs", "fr", "de", "ja", "pt", "ru", "it", "cat", "zhh" };

    private readonly string _folder;
    private readonly World _world;
    private AutoLocalizedText? _probe;

    private LabelWorld(int width, int height, bool withLevels)
    {
        _folder = Path.Combine(Path.GetTempPath(), "pathmarch-desktop-tests", Guid.NewGuid().ToString("N"));
        var content = withLevels ? ShippedContent : MakeContentWithoutLevels(Path.Combine(_folder, "content"));
        _world = new World(new WorldOptions
        {
            DataFolder = Path.Combine(_folder, "data"),
            ContentFolder = content,
            ScreenWidth = width,
            ScreenHeight = height,
            EchoLogToStandardError = false,
        });
    }

    /// <summary>The content folder the build copies beside the tests.</summary>
    public static string ShippedContent { get; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The labels found on the way, scene by scene.</summary>
    public List<LabelBox> Labels { get; } = new();

    public LogBook Log => _world.Log;

    /// <summary>The game from its boot scene to its game scene, with the labels of both (the services popup's among them).</summary>
    public static LabelWorld Launched(int width, int height)
    {
        var game = new LabelWorld(width, height, withLevels: true);
        GameContent.RegisterScenes();
        SceneManager.LoadScene(BootScene.BuildIndex);
        game.Step(1);
        game.Add(LabelBox.Find(game._world, BootScene.Name));
        game.StepUntil(() => SceneManager.ActiveScene.BuildIndex == GameScene.BuildIndex);
        game.Step(3);
        game.Add(LabelBox.Find(game._world, GameScene.Name));
        return game;
    }

    /// <summary>The game scene over a content folder without a level, as it shows its no-level message.</summary>
    public static LabelWorld WithoutLevels(int width, int height)
    {
        var game = new LabelWorld(width, height, withLevels: false);
        GameContent.RegisterScenes();
        SceneManager.LoadScene(GameScene.BuildIndex);
        game.Step(3);
        game.Add(LabelBox.Find(game._world, GameScene.Name + " without levels"));
        return game;
    }

    /// <summary>
    /// What <paramref name="label"/> shows in <paramref name="language"/>: the game's own label component, given the
    /// label's key, format arguments and case, fills a spare text; null when it leaves the text empty.
    /// </summary>
    public string? Shown(LabelBox label, string language)
    {
        var database = PersistentSingleton<DbManager>.get;
        if (!database.Exists() || !database.versionUpdateChecked)
        {
            throw new InvalidOperationException("The game's database is not ready, so no label can be filled.");
        }

        if (database.userSettings.language != language)
        {
            database.userSettings.language = language;
        }

        if (_probe is null)
        {
            var probe = new SceneObject("Label Probe");
            probe.AddComponent<Text>();
            _probe = probe.AddComponent<AutoLocalizedText>();
        }

        _probe.textComponent!.Value = "";
        _probe.isUppercase = label.Upper;
        _probe.args = label.Args;
        _probe.localizedKey = label.Key;
        var shown = _probe.textComponent.Value;
        return shown.Length == 0 ? null : shown;
    }

    public void Dispose()
    {
        _world.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string MakeContentWithoutLevels(string content)
    {
        var levels = Path.Combine(content, LevelCatalog.Folder);
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, LevelCatalog.IndexFile), JsonSerializer.Serialize(new { levels = Array.Empty<string>() }));
        var database = DbManager.PackagedDatabaseName + DbManager.PackagedDatabaseExtension;
        var packaged = Path.Combine(content, database);
        Directory.CreateDirectory(Path.GetDirectoryName(packaged)!);
        File.Copy(Path.Combine(ShippedContent, database), packaged);
        return content;
    }

    /// <summary>Adds the labels not seen yet: those that live across scene loads (the services popup) are found in each scene.</summary>
    private void Add(List<LabelBox> labels)
    {
        foreach (var label in labels)
        {
            if (!Labels.Exists(seen => seen.Path == label.Path))
            {
                Labels.Add(label);
            }
        }
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Step(Frame);
        }
    }

    private void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var frames = 0; frames < maxFrames && !condition(); frames++)
        {
            _world.Step(Frame);
        }

        Assert.True(condition(), $"the game did not get there within {maxFrames} frames");
    }
}
