using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Boot;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the services template (the services object with its out-of-space popup and the notice that progress
/// is not being saved, on a canvas of its own above every screen) and the project settings, and serves both by
/// resource path.
/// </summary>
public static class ServicesContent
{
    public const string OutOfSpaceTitle = "No space left";
    public const string OutOfSpaceMessage = "Your device is out of storage,\nso the game cannot update\nits data. Free some space,\nthen start the game again.";
    public const string OutOfSpaceButton = "OK";

    /// <summary>Above the game's screens, so the popup is never hidden behind one.</summary>
    public const int PopupSortOrder = 100;

    /// <summary>
    /// The save notice's centre below the top of the screen: under the corner buttons, the coin balance and the
    /// first level's drawing hint, above the cards of the pause and the results, far above the play button.
    /// </summary>
    public static readonly Vector2 SaveNoticeCentre = new(0f, -345f);

    public static readonly Vector2 SaveNoticeSize = new(960f, 96f);

    private static readonly Color s_dim = Color.FromHex("#0B1422C0");
    private static readonly Color s_card = Color.FromHex("#FFF8E8");
    private static readonly Color s_ink = Color.FromHex("#23304A");
    private static readonly Color s_button = Color.FromHex("#E0563B");
    private static readonly Color s_warning = Color.FromHex("#A3231BE6");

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
        CreateSaveNotice(canvasObject.Transform);
        services.outOfSpacePopup = CreateOutOfSpacePopup(canvasObject.Transform);
        return services;
    }

    /// <summary>A red strip with one line of white text; it takes no pointer, so nothing under it stops working.</summary>
    private static void CreateSaveNotice(Transform canvas)
    {
        var controller = new SceneObject("Save Notice", canvas).AddComponent<SaveNotice>();
        var top = new Vector2(0.5f, 1f);
        var notice = UiElements.Create("Save Notice Strip", controller.Transform, top, top, SaveNoticeCentre, SaveNoticeSize);
        UiElements.RoundedImage(notice, s_warning, SaveNoticeSize.Y / 2f).RaycastTarget = false;
        notice.SetActive(false);
        controller.notice = notice;

        var label = UiElements.Create("Save Notice Text", notice.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60f, -16f));
        var text = UiElements.Label(label, SaveNotice.FailingText, 36f, Color.White, bold: true);
        text.Wrap = true;
        controller.message = ScreenParts.Localize(text, SaveNotice.FailingKey);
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
