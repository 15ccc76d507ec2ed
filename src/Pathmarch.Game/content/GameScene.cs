using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Content;

/// <summary>Builds the game scene (build index 1): camera, screen canvas, the level templates and the managers.</summary>
public static class GameScene
{
    public const int BuildIndex = 1;
    public const string Name = "Game";
    /// <summary>The message shown when no level file could be read, in English until the localised text (key <see cref="NoLevelsKey"/>) replaces it; {0} is the log's path.</summary>
    public const string NoLevelsMessage = "No playable level was found. The log at {0} names the level files that were refused.";

    public const string NoLevelsKey = "NO_LEVELS";

    /// <summary>
    /// The campaign's level files, shipped then the player's own, are read once per run; their templates are built as
    /// the first load gets to them. A level played alone is read again on every load instead.
    /// </summary>
    private static readonly PerWorld<IReadOnlyList<LevelDefinition>> s_definitions = new(static world => LevelCatalog.Load(world.App.DataPath, world.App.PersistentDataPath, world.Log));

    /// <summary>The level templates of the run, kept for every later load of the scene.</summary>
    private static readonly PerWorld<List<LevelView>> s_levels = new(static _ => new List<LevelView>());

    /// <summary>
    /// Builds the scene in slices, so that a background load shows its progress: the level files, one slice per
    /// level template still to build, the database, then the camera and the managers. Later loads of a run reuse the templates.
    /// </summary>
    public static IEnumerable<float> Build()
    {
        var levels = s_levels.Current;
        var definitions = Definitions(levels);
        yield return 0.1f;

        while (levels.Count < definitions.Count)
        {
            levels.Add(LevelTemplates.Create(definitions[levels.Count]));
            yield return 0.1f + (0.6f * levels.Count / definitions.Count);
        }

        DatabaseContent.Build();
        yield return 0.75f;

        var camera = CreateCamera();
        var canvas = CreateScreenCanvas();
        var context = new GameSceneContext(camera, canvas, levels);
        yield return 0.8f;

        var game = CoreContent.Build(context);
        if (AuthoredLevel.Of(World.Current) is not null)
        {
            KeepCampaignProgress(game);
        }

        var drawing = DrawingContent.Build(context);
        var combat = CombatContent.Build(context, drawing);
        var overlays = PhaseContent.Build(context, game, drawing, combat);
        UiContent.Build(context);
        ScreensContent.Build(context, game, overlays);
        if (levels.Count == 0)
        {
            ShowNoLevelsMessage(canvas);
        }

        if (AuthoredLevel.Of(World.Current)?.Refusal is { } refusal)
        {
            ShowRefusal(canvas, refusal);
        }

        yield return 1f;
    }

    /// <summary>
    /// The definitions to play; for a level played alone, a changed file drops the template of its last version, to
    /// be built again from the new one.
    /// </summary>
    private static IReadOnlyList<LevelDefinition> Definitions(List<LevelView> levels)
    {
        var world = World.Current;
        if (AuthoredLevel.Of(world) is not { } authored)
        {
            return s_definitions.Current;
        }

        if (authored.Reload(world.Log) && levels.Count > 0)
        {
            SceneObject.Destroy(levels[0].SceneObject);
            levels.Clear();
        }

        return [authored.Definition];
    }

    /// <summary>
    /// A level played alone whose file was refused at this load says why on a card near the top of the screen, for its
    /// author to mend; the card lets touches through, since the last good version plays beneath it.
    /// </summary>
    private static void ShowRefusal(Canvas canvas, LevelFileException refusal)
    {
        var card = UiElements.Create("Level File Refused", canvas.Transform, new Vector2(0f, 0.74f), new Vector2(1f, 0.88f), Vector2.Zero, new Vector2(-80f, 0f));
        UiElements.RoundedImage(card, Color.FromHex("#8A1C1CE0"), 32f).RaycastTarget = false;
        var message = UiElements.Create("Level File Refused Text", card.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-64f, -48f));
        UiElements.Label(message, $"{refusal.Message} The last version that passed the checks plays.", 38f, Color.White).Wrap = true;
    }

    /// <summary>A level played alone counts its wins under keys of its own, so that playing it leaves the campaign's progress as it was.</summary>
    private static void KeepCampaignProgress(GameManager game)
    {
        game.currentLevelKey = AuthoredLevel.LevelKey;
        game.currentFakeLevelKey = AuthoredLevel.FakeLevelKey;
        game.currentRealLevelKey = AuthoredLevel.RealLevelKey;
    }

    private static Camera CreateCamera()
    {
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 20f, -17f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 4f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 55f;
        camera.ClearColor = Color.FromHex("#9CC9E8");
        return camera;
    }

    private static Canvas CreateScreenCanvas() => new SceneObject("Screen Canvas").AddComponent<Canvas>();

    /// <summary>
    /// The message on a dark card across the middle of the screen, with margins, wrapped to the card and naming the
    /// log file; in English until the localised text replaces it once the database is ready.
    /// </summary>
    private static void ShowNoLevelsMessage(Canvas canvas)
    {
        var card = UiElements.Create("No Levels Message", canvas.Transform, new Vector2(0f, 0.34f), new Vector2(1f, 0.66f), Vector2.Zero, new Vector2(-120f, 0f));
        UiElements.RoundedImage(card, Color.FromHex("#14263DE0"), 40f).RaycastTarget = false;
        var message = UiElements.Create("No Levels Message Text", card.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-96f, -96f));
        var logPath = Path.Combine(App.PersistentDataPath, LogBook.FileName);
        var text = UiElements.Label(message, string.Format(System.Globalization.CultureInfo.InvariantCulture, NoLevelsMessage, logPath), 56f, Color.White);
        text.Wrap = true;
        var localized = message.AddComponent<PebbleGames.AutoLocalizedText>();
        localized.localizedKey = NoLevelsKey;
        localized.Format(logPath);
    }
}
