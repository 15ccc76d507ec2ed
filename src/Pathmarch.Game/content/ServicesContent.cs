using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Boot;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the services template (the services object with its out-of-space popup on a canvas of its own, above
/// every screen) and the project settings, and serves both by resource path.
/// </summary>
public static class ServicesContent
{
    public const string OutOfSpaceTitle = "No space left";
    public const string OutOfSpaceMessage = "Your device is out of storage,\nso the game cannot update\nits data. Free some space,\nthen start the game again.";
    public const string OutOfSpaceButton = "OK";

    /// <summary>Above the game's screens, so the popup is never hidden behind one.</summary>
    public const int PopupSortOrder = 100;

    private static readonly Color s_dim = Color.FromHex("#0B1422C0");
    private static readonly Color s_card = Color.FromHex("#FFF8E8");
    private static readonly Color s_ink = Color.FromHex("#23304A");
    private static readonly Color s_button = Color.FromHex("#E0563B");

    /// <summary>Registers the services template and the project settings of the current world.</summary>
    public static void Register()
    {
        Resources.Register(ServicesManager.TemplateName, CreateTemplate());
        Resources.Register(SettingsManager.ResourcePath, CreateProjectSettings());
    }

    private static PebbleProjectSettings CreateProjectSettings() => new()
    {
        Name = "Pathmarch Project Settings",
        appName = "Pathmarch",
        enableDebug = App.IsEditor,
    };

    private static ServicesManager CreateTemplate()
    {
        var root = SceneObject.CreateTemplate(ServicesManager.TemplateName);
        var services = root.AddComponent<ServicesManager>();
        var canvasObject = new SceneObject("Services Canvas", root.Transform);
        canvasObject.AddComponent<Canvas>().SortOrder = PopupSortOrder;
        services.outOfSpacePopup = CreateOutOfSpacePopup(canvasObject.Transform);
        return services;
    }

    private static SceneObject CreateOutOfSpacePopup(Transform canvas)
    {
        var popup = UiElements.Stretch("Out Of Space Popup", canvas);
        popup.AddComponent<Image>().Color = s_dim;
        popup.SetActive(false);

        var card = UiElements.Create("Out Of Space Card", popup.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 720f));
        UiElements.RoundedImage(card, s_card, 48f);

        var title = UiElements.Create("Out Of Space Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(800f, 140f));
        var titleText = UiElements.Label(title, OutOfSpaceTitle, 84f, s_ink, bold: true);
        titleText.Wrap = true;
        ScreenParts.Localize(titleText, "OUT_OF_SPACE_TITLE");

        var message = UiElements.Create("Out Of Space Message", card.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(780f, 280f));
        var messageText = UiElements.Label(message, OutOfSpaceMessage, 44f, s_ink);
        messageText.Wrap = true;
        ScreenParts.Localize(messageText, "OUT_OF_SPACE_MESSAGE");

        var button = UiElements.Create("Out Of Space Button", card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(420f, 150f));
        UiElements.RoundedImage(button, s_button, 75f);
        button.AddComponent<Button>().PressedScale = 0.94f;
        button.AddComponent<ClosePopupButton>().popup = popup;
        var buttonText = UiElements.Label(UiElements.Stretch("Out Of Space Button Label", button.Transform), OutOfSpaceButton, 72f, Color.White, bold: true);
        ScreenParts.Localize(buttonText, "OK");
        return popup;
    }
}
