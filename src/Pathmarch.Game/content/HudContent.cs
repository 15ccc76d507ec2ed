/*
 * Builds two separate trees of screen objects under a canvas: the paused panel with its
 * controller, and the heads-up display with its own. BuildPausedPanel hands out the resume and
 * retry buttons without attaching listeners to them. Build takes a retry button, switches it off
 * and stores it in the display's controller, so that button has to exist before Build runs. Much
 * of what is built starts inactive and stays hidden until something switches it on.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the heads-up display (the level label at the top, the pause button in the top-left corner, the debug
/// win and lose buttons in development) and the paused panel, which dims the level under a card with resume
/// and retry.
/// </summary>
public static class HudContent
{
    public const string PausedText = "Paused";
    public const string ResumeText = "Resume";
    public const string RetryText = "Retry";

    /// <summary>The corner buttons (settings, then pause), level with the coin counter on the other side.</summary>
    public const float CornerButtonSize = 140f;

    /// <summary>
    /// Measured from the top-left corner with y pointing up: 110 right and 110 down. Half of the
    /// 140 size is 70, which leaves a margin of 40 to both edges.
    /// </summary>
    public static readonly Vector2 CornerButtonCentre = new(110f, -110f);

    private static readonly Vector2 s_top = new(0.5f, 1f);
    private static readonly Vector2 s_left = new(0f, 0.5f);
    private static readonly Color s_loseRed = Color.FromHex("#D64541");

    /// <summary>The paused panel, drawn under the display so that its pause button stays live over the dimmed level.</summary>
    public static PausedPanelController BuildPausedPanel(Transform canvas, out Button resume, out Button retry)
    {
        // The controller sits on the panel's parent, so switching the panel off leaves the
        // controller's own object active.
        var controller = new SceneObject("Paused Panel Controller", canvas).AddComponent<PausedPanelController>();
        var panel = ScreenParts.DimmedBackdrop("Paused Panel", controller.Transform);
        panel.SetActive(false);
        controller.pausedPanel = panel;

        var card = ScreenParts.PopUpCard("Paused Card", panel.Transform, new Vector2(0f, 40f), new Vector2(820f, 700f));
        var title = ScreenParts.Label("Paused Title", card.Transform, s_top, new Vector2(0f, -130f), new Vector2(740f, 150f), PausedText, "PAUSED", 100f, ScreenParts.Ink);
        title.Wrap = true;
        var bottom = new Vector2(0.5f, 0f);
        // Both buttons are placed from the card's bottom edge: 370 - 160 = 210 apart, less the
        // height of 170, leaves a gap of 40.
        resume = ScreenParts.PillButton("Resume Button", card.Transform, bottom, new Vector2(0f, 370f), new Vector2(680f, 170f), ScreenParts.Green, ResumeText, "RESUME", 66f, ImageIcon.Play);
        retry = ScreenParts.PillButton("Retry Button", card.Transform, bottom, new Vector2(0f, 160f), new Vector2(680f, 170f), ScreenParts.Orange, RetryText, "RETRY", 66f, ImageIcon.Retry);
        return controller;
    }

    public static HUDController Build(Transform canvas, Button retry)
    {
        var screen = UiElements.Stretch("HUD", canvas);
        var hud = screen.AddComponent<HUDController>();

        var label = UiElements.Create("Level Label", screen.Transform, s_top, s_top, new Vector2(0f, -110f), new Vector2(480f, 120f));
        ScreenParts.BackdropImage(label);
        hud.levelLabelText = UiElements.Label(label, HUDController.LevelLabelPrefix + "1", 70f, Color.White, bold: true);
        ScreenParts.Localize(hud.levelLabelText, "LEVEL");

        var pausePanel = UiElements.Stretch("Pause Panel", screen.Transform);
        pausePanel.SetActive(false);
        hud.pausePanel = pausePanel;
        hud.pauseButton = ScreenParts.RoundIconButton("Pause Button", pausePanel.Transform, Vector2.UnitY, CornerButtonCentre, CornerButtonSize, ImageIcon.Pause, ScreenParts.Ink, out var pauseIcon);
        hud.pauseImage = pauseIcon;
        // Added beside the pause icon, not under it, so that either icon can be hidden without
        // hiding the other.
        var playIcon = ScreenParts.AddIcon("Resume Icon", pauseIcon.Transform.Parent!, CornerButtonSize * 0.5f, ImageIcon.Play, ScreenParts.Green);
        playIcon.SceneObject.SetActive(false);
        hud.playImage = playIcon;
        // The button has its own switch: activating the panel around it does not show it until
        // this object is activated too.
        retry.SceneObject.SetActive(false);
        hud.retryButton = retry;

        hud.showDebugWinLooseButtons = App.IsEditor;
        hud.debugWinButton = DebugButton("Debug Win Button", screen.Transform, 120f, ScreenParts.Green, "Win", "DEV_WIN", win: true);
        hud.debugLoseButton = DebugButton("Debug Lose Button", screen.Transform, 0f, s_loseRed, "Lose", "DEV_LOSE", win: false);
        return hud;
    }

    private static SceneObject DebugButton(string name, Transform parent, float y, Color face, string english, string key, bool win)
    {
        // The offset puts win at 270 and lose at 150 above the left edge's middle, 20 apart at a
        // height of 100.
        var button = ScreenParts.PillButton(name, parent, s_left, new Vector2(150f, y + 150f), new Vector2(240f, 100f), face, english, key, 44f);
        // The manager is looked up at each click, so it need not exist while the display is built.
        button.OnClick.AddListener(win ? static () => GameManager.get.GameEnd(true) : static () => GameManager.get.GameEnd(false));
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }
}
