using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Tests;

/// <summary>
/// The game scene on a plain level with battalions of the game's own battalion template, made of probe minions,
/// placed before the scene's selection, drawing and marker managers first become active so that they count them.
/// </summary>
public sealed class DrawingScene : IDisposable
{
    public const int MinionsPerBattalion = 3;

    /// <summary>Three battalions across the near end of the ground, above the play button, facing the far end.</summary>
    public static readonly Vector3[] Centers = [new(-4f, 0f, -3f), new(0f, 0f, -3f), new(4f, 0f, -3f)];

    private DrawingScene(GameHarness game, MinionBattalionController[] battalions)
    {
        Game = game;
        Battalions = battalions;
    }

    public GameHarness Game { get; }

    public MinionBattalionController[] Battalions { get; }

    public DrawPathsManager Drawing => Game.Find<DrawPathsManager>();

    public BattalionSelectionManager Selection => Game.Find<BattalionSelectionManager>();

    public BattalionsManager Markers => Game.Find<BattalionsManager>();

    /// <summary>
    /// Starts the game with a battalion at each of <paramref name="centers"/>; <paramref name="beforeStart"/> may wire
    /// the scene's managers before they first become active.
    /// </summary>
    public static DrawingScene Start(Vector3[]? centers = null, Action<GameHarness>? beforeStart = null)
    {
        var game = GameHarness.WithPlainLevel().Start();
        centers ??= Centers;
        var template = BattalionContent.CreateTemplate(MinionScene.Template(), MinionsPerBattalion);
        var battalions = new MinionBattalionController[centers.Length];
        for (var i = 0; i < centers.Length; i++)
        {
            battalions[i] = SceneObject.Instantiate(template, null, centers[i], Quaternion.Identity);
        }

        beforeStart?.Invoke(game);
        game.Step();

        // The game starts itself a few frames after the load; its draw phase switches drawing and selection on.
        game.StepUntil(() => game.Logged(DrawPhase.StartedMessage) == 1);
        return new DrawingScene(game, battalions);
    }

    /// <summary>Draws a path from the centre of battalion <paramref name="index"/> straight towards the far end of the ground and lets go.</summary>
    public PathController DrawFrom(int index, float length = 3f)
    {
        var start = Battalions[index].Transform.Position;
        var points = new Vector3[7];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = start + new Vector3(0f, 0f, length * i / (points.Length - 1));
        }

        Game.DragAlongWorld(points);
        Game.StepThroughInput();
        return Drawing.currentPath!;
    }

    /// <summary>The marker made for battalion <paramref name="index"/>.</summary>
    public SceneObject MarkerOf(int index) => Markers.battalionMarkers[index];

    public void Dispose() => Game.Dispose();
}
