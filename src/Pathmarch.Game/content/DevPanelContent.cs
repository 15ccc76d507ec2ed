/*
 * Lays out a toggle button and a hidden panel of level actions on the given canvas. The toggle and
 * the first, second and last actions call the panel's DevPanelController, while Win and Lose end
 * the game through GameManager.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>Builds the development panel, for development mode only: a button on the left edge that shows and hides a column of level actions above it, clear of the draw phase's buttons.</summary>
public static class DevPanelContent
{
    private static readonly Vector2 s_left = new(0f, 0.5f);
    private static readonly Vector2 s_top = new(0.5f, 1f);
    private static readonly Color s_dev = Color.FromHex("#7A4FD0");
    private static readonly Color s_panel = Color.FromHex("#1B2238E6");

    public static DevPanelController Build(Transform canvas)
    {
        // The toggle is a child of the canvas, not of the panel, so it stays usable while the
        // panel is hidden.
        var toggle = ScreenParts.PillButton("Dev Panel Button", canvas, s_left, new Vector2(150f, -160f), new Vector2(260f, 100f), s_dev, "Developer", "DEV_PANEL", 40f);

        var panelObject = UiElements.Create("Dev Panel", canvas, s_left, s_left, new Vector2(330f, 210f), new Vector2(580f, 620f));
        UiElements.RoundedImage(panelObject, s_panel, 40f);
        panelObject.AddComponent<PopInOnShow>();
        var panel = panelObject.AddComponent<DevPanelController>();
        panel.devPanelButton = toggle;
        toggle.OnClick.AddListener(panel.OnToogleDevPanel);

        AddAction(panelObject.Transform, 0, "Next level", "DEV_NEXT_LEVEL", ScreenParts.Blue, panel.OnNextLevel);
        AddAction(panelObject.Transform, 1, "Previous level", "DEV_PREV_LEVEL", ScreenParts.Blue, panel.OnPrevLevel);
        // GameManager is looked up at the press, not while the panel is being built.
        AddAction(panelObject.Transform, 2, "Win", "DEV_WIN", ScreenParts.Green, static () => GameManager.get.GameEnd(true));
        AddAction(panelObject.Transform, 3, "Lose", "DEV_LOSE", ScreenParts.Orange, static () => GameManager.get.GameEnd(false));
        AddAction(panelObject.Transform, 4, "Unlock", "DEV_UNLOCK", s_dev, panel.OnUnlockPebble);
        // Hidden last, once every button is in place and wired.
        panelObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Rows start 80 below the panel's top and step by 115, leaving 15 between buttons 100 high.
    /// Row 4 lies at -540; a sixth row at -655 would leave the panel, which is 620 high.
    /// </summary>
    private static void AddAction(Transform panel, int row, string english, string key, Color color, Action press)
        => ScreenParts.PillButton(english, panel, s_top, new Vector2(0f, -80f - (row * 115f)), new Vector2(500f, 100f), color, english, key, 44f).OnClick.AddListener(press);
}
