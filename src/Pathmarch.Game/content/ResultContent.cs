/*
 * Assembles a dimmed full-canvas panel holding a card, a title and one button, then hands the
 * parts to a ResultPanelController. Build does this in a single pass and keeps no state beyond the
 * fixed colours. It sets no title text, button text or click handler, so those are left to the
 * users of the returned controller.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>Builds the result panel: the level behind dimmed, a card with the outcome and one wide button.</summary>
public static class ResultContent
{
    private static readonly Color s_dim = Color.FromHex("#0B1422A0");
    private static readonly Color s_card = Color.FromHex("#FFF8E8");
    private static readonly Color s_title = Color.FromHex("#23304A");
    private static readonly Color s_button = Color.FromHex("#3CB85C");

    public static ResultPanelController Build(GameSceneContext context)
    {
        // The controller gets an object of its own outside the panel, so hiding the panel does not
        // deactivate the object that refers to it.
        var controller = new SceneObject("Result Panel Controller").AddComponent<ResultPanelController>();

        var panel = UiElements.Create("Result Panel", context.ScreenCanvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.AddComponent<Image>().Color = s_dim;

        // Hidden from the first frame: the panel shows only once a level has ended.
        panel.SetActive(false);

        var card = UiElements.Create("Result Card", panel.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(860f, 620f));
        var cardImage = card.AddComponent<Image>();
        cardImage.Shape = ImageShape.RoundedRectangle;
        cardImage.CornerRadius = 48f;
        cardImage.Color = s_card;

        // Measured from the card's top edge, the title covers 70 to 230 units down; the button
        // covers 70 to 250 up from the bottom, which leaves 140 of the card's 620 free between
        // them.
        var title = UiElements.Create("Result Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(780f, 160f));
        var titleText = title.AddComponent<Text>();
        titleText.FontSize = 96f;
        titleText.Bold = true;
        titleText.Color = s_title;

        var button = UiElements.Create("Result Button", card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(560f, 180f));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Shape = ImageShape.RoundedRectangle;
        // Half the button's height of 180, which makes both ends semicircles; change the two
        // together.
        buttonImage.CornerRadius = 90f;
        buttonImage.Color = s_button;
        var press = button.AddComponent<Button>();
        press.PressedScale = 0.94f;

        var label = UiElements.Create("Result Button Label", button.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var labelText = label.AddComponent<Text>();
        labelText.FontSize = 84f;
        labelText.Bold = true;
        labelText.Color = Color.White;

        controller.panel = panel;
        controller.card = card.Transform;
        controller.title = titleText;
        controller.button = press;
        controller.buttonLabel = labelText;
        return controller;
    }
}
