using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Content;

/// <summary>Builds the game scene (build index 1): camera, screen canvas, the level templates and the managers.</summary>
public static class GameScene
{
    public const int BuildIndex = 1;
    public const string Name = "Game";
    public const string NoLevelsMessage = "No playable level was found. Check the log for the level files that were refused.";

    /// <summary>The level files are read once per run; their templates are built as the first load gets to them.</summary>
    private static readonly PerWorld<IReadOnlyList<LevelDefinition>> s_definitions = new(static world => LevelCatalog.Load(world.App.DataPath, world.Log));

    /// <summary>The level templates of the run, kept for every later load of the scene.</summary>
    private static readonly PerWorld<List<LevelView>> s_levels = new(static _ => new List<LevelView>());

    /// <summary>
    /// Builds the scene in slices, so that a background load shows its progress: the level files, one slice per
    /// level template still to build, the database, then the camera and the managers. Later loads of a run reuse the templates.
    /// </summary>
    public static IEnumerable<float> Build()
    {
        var definitions = s_definitions.Current;
        yield return 0.1f;

        var levels = s_levels.Current;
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
        var drawing = DrawingContent.Build(context);
        var combat = CombatContent.Build(context, drawing);
        var overlays = PhaseContent.Build(context, game, drawing, combat);
        UiContent.Build(context);
        ScreensContent.Build(context, game, overlays);
        if (levels.Count == 0)
        {
            ShowNoLevelsMessage(canvas);
        }

        yield return 1f;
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

    private static void ShowNoLevelsMessage(Canvas canvas)
    {
        var message = new SceneObject("No Levels Message", canvas.Transform);
        var rect = message.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.1f, 0.4f);
        rect.AnchorMax = new Vector2(0.9f, 0.6f);
        rect.SizeDelta = Vector2.Zero;
        var text = message.AddComponent<Text>();
        text.Value = NoLevelsMessage;
        text.FontSize = 48f;
        text.Color = Color.White;
        text.Alignment = TextAlignment.MiddleCenter;
    }
}
