using Pathmarch.Engine;
using Pathmarch.Game.Core;
using PebbleGames;

namespace Pathmarch.Game.UI;

/// <summary>
/// The settings panel: the sound and vibration switches, kept in the database's settings (1 is on, anything else
/// off), the privacy-policy page and the consent buttons, which do nothing here. The switches' labels read
/// "ON" or "OFF", in the user's language when the label has a localised text.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const string OnLabel = "ON";
    public const string OffLabel = "OFF";

    public Button? gdprButton;

    public Button? attButton;

    public Text? vibrationText;

    public Text? soundText;

    /// <summary>The publisher's privacy-policy page; only an http or https address is opened.</summary>
    public string privacyPolicyUrl = "";

    /// <summary>Opens the privacy-policy page in the desktop's browser; a refused address is logged by the platform.</summary>
    public void OnPrivacyPolicyPress() => App.OpenUrl(privacyPolicyUrl);

    public void OnVibrationPress() => Flip(DbManager.AllowVibrationSetting, Required(vibrationText, nameof(vibrationText)));

    public void OnSoundPress() => Flip(DbManager.AllowSoundSetting, Required(soundText, nameof(soundText)));

    public void OnGDPRPress()
    {
    }

    public void OnATTPress()
    {
    }

    protected override void OnCreate()
    {
        Required(gdprButton, nameof(gdprButton)).OnClick.AddListener(OnGDPRPress);
        Required(attButton, nameof(attButton)).SceneObject.SetActive(false);
    }

    protected override void OnStart()
    {
        Show(DbManager.AllowVibrationSetting, Required(vibrationText, nameof(vibrationText)));
        Show(DbManager.AllowSoundSetting, Required(soundText, nameof(soundText)));
    }

    private static DbManager Database => PersistentSingleton<DbManager>.get;

    private static void Flip(string setting, Text label)
    {
        Database.SetSetting(setting, Database.IsSettingTrue(setting) ? 0f : 1f);
        Show(setting, label);
    }

    private static void Show(string setting, Text label)
    {
        var shown = Database.IsSettingTrue(setting) ? OnLabel : OffLabel;
        label.Value = shown;

        // The keys of the two words are the words themselves.
        if (label.GetComponent<AutoLocalizedText>() is { } localized)
        {
            localized.localizedKey = shown;
        }
    }

    private T Required<T>(T? reference, string field) where T : class
        => reference ?? throw new InvalidOperationException($"The settings panel on '{Name}' has no {field}.");
}
