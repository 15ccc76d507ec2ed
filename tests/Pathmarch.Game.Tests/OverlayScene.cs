using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Content;

namespace Pathmarch.Game.Tests;

/// <summary>
/// The drawing scene with the game's phase overlays built on its screen canvas, following a stand-in draw phase
/// that has not started yet; the overlays have had their first-activation step.
/// </summary>
public sealed class OverlayScene : IDisposable
{
    private OverlayScene(DrawingScene drawing, IdlePhase phase, PhaseOverlays overlays)
    {
        Drawing = drawing;
        Phase = phase;
        Overlays = overlays;
    }

    public DrawingScene Drawing { get; }

    public GameHarness Game => Drawing.Game;

    public IdlePhase Phase { get; }

    public PhaseOverlays Overlays { get; }

    /// <summary>How often the phase's end callback has been called.</summary>
    public int PhaseEnds { get; private set; }

    public Button PlayButton => Overlays.Draw.playButton!;

    public Button GrayPlayButton => Overlays.Draw.grayPlayButton!;

    public SceneObject PlayButtons => Overlays.Draw.playButtons!.SceneObject;

    public Button UndoButton => Overlays.Undo.undoButton!;

    public static OverlayScene Start()
    {
        IdlePhase? phase = null;
        PhaseOverlays? overlays = null;
        var drawing = DrawingScene.Start(beforeStart: game =>
        {
            phase = new SceneObject("Draw Phase").AddComponent<IdlePhase>();
            overlays = OverlayContent.Build(HeroStage.Context(), phase, game.Find<DrawPathsManager>());
        });
        return new OverlayScene(drawing, phase!, overlays!);
    }

    /// <summary>Starts the stand-in draw phase, counting its ends.</summary>
    public void StartPhase() => Phase.StartPhase(() => PhaseEnds++);

    /// <summary>The screen point (pixels, origin bottom-left) at the middle of <paramref name="element"/>.</summary>
    public static Vector2 CentreOf(Component element) => element.SceneObject.GetComponent<RectTransform>()!.GetScreenRect().Center;

    /// <summary>The ground point that the main camera shows at <paramref name="screenPoint"/>.</summary>
    public static Vector3 GroundUnder(Vector2 screenPoint)
    {
        var ray = Camera.Main!.ScreenPointToRay(screenPoint);
        return ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
    }

    /// <summary>Presses and releases the pointer at the middle of <paramref name="element"/>, one frame each.</summary>
    public void Tap(Component element)
    {
        var point = CentreOf(element);
        Game.Input.Press(point);
        Game.Input.Release(point);
        Game.StepThroughInput();
    }

    public void Dispose() => Drawing.Dispose();
}
