using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the screens around the gameplay on the screen canvas, over the phase overlays: the paused panel, the
/// heads-up display, the landing, results and settings screens, the development panel in development mode,
/// and the screens' coordinator, keys and small helpers.
/// </summary>
/// <remarks>Later screens are drawn over earlier ones and take the pointer first, so the order below is the stacking order.</remarks>
public static class ScreensContent
{
    private const float SafeAreaEdge = 8f;

    private static readonly Color s_safeArea = Color.FromHex("#FF2BD6B0");

    public static void Build(GameSceneContext context, GameManager game, PhaseOverlays overlays)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(overlays);
        var canvas = context.ScreenCanvas.Transform;

        game.uiManager = new SceneObject("UI Manager").AddComponent<UIManager>();

        HudContent.BuildPausedPanel(canvas, out var resume, out var retry);
        var hud = HudContent.Build(canvas, retry);
        resume.OnClick.AddListener(hud.OnPauseButtonPress);

        var results = ResultsContent.Build(canvas);
        var landing = LandingContent.Build(canvas);
        SettingsContent.Build(canvas, out var settingsPanel);
        landing.settingsPanel = settingsPanel;
        if (App.IsEditor)
        {
            DevPanelContent.Build(canvas);
        }

        var helpers = new SceneObject("Screen Helpers", canvas);
        helpers.AddComponent<FrameRate>();
        helpers.AddComponent<SafeAreaRender>().safeAreaRenderObject = BuildSafeAreaOverlay(canvas);
        var keys = helpers.AddComponent<ScreenKeys>();
        keys.landing = landing;
        keys.hud = hud;
        keys.results = results;
        keys.drawPhaseGUI = overlays.Draw;
        keys.settingsPanel = settingsPanel;
        helpers.AddComponent<FocusLossPause>().hud = hud;
    }

    /// <summary>A thin frame along the screen's edges: on the desktop the whole window is the safe area.</summary>
    private static SceneObject BuildSafeAreaOverlay(Transform canvas)
    {
        var overlay = UiElements.Stretch("Safe Area Overlay", canvas);
        Edge(overlay.Transform, "Top", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -SafeAreaEdge / 2f), new Vector2(0f, SafeAreaEdge));
        Edge(overlay.Transform, "Bottom", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, SafeAreaEdge / 2f), new Vector2(0f, SafeAreaEdge));
        Edge(overlay.Transform, "Left", Vector2.Zero, new Vector2(0f, 1f), new Vector2(SafeAreaEdge / 2f, 0f), new Vector2(SafeAreaEdge, 0f));
        Edge(overlay.Transform, "Right", new Vector2(1f, 0f), Vector2.One, new Vector2(-SafeAreaEdge / 2f, 0f), new Vector2(SafeAreaEdge, 0f));
        return overlay;
    }

    private static void Edge(Transform overlay, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var edge = UiElements.Create(name, overlay, anchorMin, anchorMax, position, size);
        var image = edge.AddComponent<Image>();
        image.Color = s_safeArea;
        image.RaycastTarget = false;
    }
}
