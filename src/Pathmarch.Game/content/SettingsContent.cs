using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Boot;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the settings screen: a card over the dimmed level with the sound and vibration switches, the
/// privacy-policy link and the close button. The consent buttons are built but hidden: this game asks for no consent.
/// </summary>
public static class SettingsContent
{
    /// <summary>The publisher's privacy-policy page, opened by the settings panel's link.</summary>
    public const string PrivacyPolicyUrl = "https://www.example.com/pathmarch/privacy-policy";

    public const string TitleText = "Settings";
    public const string SoundText = "Sound";
    public const string VibrationText = "Vibration";
    public const string PrivacyPolicyText = "Privacy policy";
    public const string CloseText = "Close";

    private static readonly Vector2 s_top = new(0.5f, 1f);
    private static readonly Vector2 s_bottom = new(0.5f, 0f);
    private static readonly Color s_switch = Color.FromHex("#2F6FD6");
    private static readonly Color s_rowBackdrop = Color.FromHex("#23304A14");

    /// <summary>The settings screen; its panel (what the landing's settings button opens) is returned too.</summary>
    public static SettingsPanel Build(Transform canvas, out SceneObject panel)
    {
        var screen = UiElements.Stretch("Settings Screen", canvas);
        var settings = screen.AddComponent<SettingsPanel>();
        settings.privacyPolicyUrl = PrivacyPolicyUrl;

        panel = ScreenParts.DimmedBackdrop("Settings Panel", screen.Transform);
        panel.SetActive(false);
        var card = ScreenParts.PopUpCard("Settings Card", panel.Transform, Vector2.Zero, new Vector2(900f, 1010f));
        ScreenParts.Label("Settings Title", card.Transform, s_top, new Vector2(0f, -120f), new Vector2(800f, 140f), TitleText, "SETTINGS", 92f, ScreenParts.Ink).Wrap = true;

        var sound = Switch(card.Transform, "Sound", -300f, SoundText, "SOUND");
        sound.OnClick.AddListener(settings.OnSoundPress);
        settings.soundText = sound.SceneObject.GetComponentInChildren<Text>(includeInactive: true);

        var vibration = Switch(card.Transform, "Vibration", -470f, VibrationText, "VIBRATION");
        vibration.OnClick.AddListener(settings.OnVibrationPress);
        settings.vibrationText = vibration.SceneObject.GetComponentInChildren<Text>(includeInactive: true);

        var privacy = ScreenParts.PillButton("Privacy Policy Button", card.Transform, s_top, new Vector2(0f, -660f), new Vector2(720f, 130f), s_switch, PrivacyPolicyText, "PRIVACY_POLICY", 56f);
        privacy.OnClick.AddListener(settings.OnPrivacyPolicyPress);

        settings.gdprButton = HiddenConsentButton("GDPR Button", card.Transform, -800f);
        settings.gdprButton.SceneObject.SetActive(false);
        settings.attButton = HiddenConsentButton("ATT Button", card.Transform, -800f);

        var close = ScreenParts.PillButton("Close Button", card.Transform, s_bottom, new Vector2(0f, 150f), new Vector2(520f, 160f), ScreenParts.Ink, CloseText, "CLOSE", 72f, ImageIcon.Close);
        close.SceneObject.AddComponent<ClosePopupButton>().popup = panel;
        return settings;
    }

    /// <summary>A row with the setting's name on the left and its switch, which shows ON or OFF, on the right.</summary>
    private static Button Switch(Transform card, string name, float y, string english, string key)
    {
        var row = UiElements.Create(name + " Row", card, s_top, s_top, new Vector2(0f, y), new Vector2(780f, 140f));
        UiElements.RoundedImage(row, s_rowBackdrop, 40f).RaycastTarget = false;
        var label = ScreenParts.Label(name + " Label", row.Transform, new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(440f, 120f), english, key, 64f, ScreenParts.Ink);
        label.Alignment = TextAlignment.MiddleLeft;
        label.Wrap = true;
        return ScreenParts.PillButton(name + " Switch", row.Transform, new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(260f, 110f), s_switch, SettingsPanel.OnLabel, SettingsPanel.OnLabel, 56f);
    }

    private static Button HiddenConsentButton(string name, Transform card, float y)
        => ScreenParts.PillButton(name, card, s_top, new Vector2(0f, y), new Vector2(520f, 110f), ScreenParts.Ink, "", null, 48f);
}
