/*
 * Opens the settings panel with real taps from the landing screen, then checks the labels, the
 * stored settings and the addresses passed on for opening. xUnit creates the class anew for each
 * test case, so each gets its own game, and disposal ends it. Settings that the panel should show
 * are written to the database before it is opened. The helpers open the panel and find its
 * buttons, so the tests themselves contain only the tap and its outcome.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;
using PebbleGames;

namespace Pathmarch.Game.Tests;

/// <summary>The settings panel opened from the landing screen: its switches in the database and its privacy-policy link.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.WithPlainLevel().Start(autoStart: false);

    private static DbManager Database => PersistentSingleton<DbManager>.get;

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(DbManager.AllowSoundSetting, 0f)]
    [InlineData(DbManager.AllowSoundSetting, 2f)]
    [InlineData(DbManager.AllowSoundSetting, 0.5f)]
    [InlineData(DbManager.AllowVibrationSetting, -1f)]
    [InlineData(DbManager.AllowVibrationSetting, 0f)]
    public void A_switch_stored_as_anything_but_one_shows_off_and_pressing_it_stores_one_and_shows_on(string setting, float stored)
    {
        // Only exactly 1 counts as on. A stored 2, for example, shows the off label, and the tap
        // then stores 1 rather than 0.
        Database.SetSetting(setting, stored);
        var settings = Open();
        var (label, button) = Switch(settings, setting);
        Assert.Equal(SettingsPanel.OffLabel, label.Value);

        _game.Tap(button);
        _game.StepThroughInput();

        Assert.Equal(1f, Database.GetSetting(setting));
        // Reads the value from the working copy file too, so a change held only in memory would
        // fail.
        Assert.Equal(1f, WorkingCopyFile.Setting(_game, setting));
        Assert.Equal(SettingsPanel.OnLabel, label.Value);
    }

    [Fact]
    public void A_switch_that_is_on_turns_off_and_the_labels_follow_the_language()
    {
        // The language is set before the panel opens. The sound setting is left untouched, so the
        // first label also shows that sound is on by default.
        Database.userSettings.language = "ru";
        var settings = Open();
        var (label, button) = Switch(settings, DbManager.AllowSoundSetting);
        Assert.Equal("ВКЛ", label.Value);

        _game.Tap(button);
        _game.StepThroughInput();

        Assert.Equal(0f, Database.GetSetting(DbManager.AllowSoundSetting));
        Assert.Equal("ВЫКЛ", label.Value);
    }

    [Fact]
    public void The_panel_opens_from_the_landing_over_its_play_button_and_closes_with_its_button_with_the_consent_buttons_hidden()
    {
        var settings = Open();
        var panel = _game.Find<LandingController>().settingsPanel!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.False(settings.gdprButton!.SceneObject.ActiveInHierarchy);
        Assert.False(settings.attButton!.SceneObject.ActiveInHierarchy);

        // A tap in the middle of the screen lands on the panel, not on the landing's play behind it.
        _game.Input.Press(new System.Numerics.Vector2(270f, 700f));
        _game.Input.Release();
        _game.StepThroughInput();
        Assert.Equal(GameState.Landing, GameManager.get.CurrentGameState);

        _game.Tap(Button("Close Button"));
        _game.StepThroughInput();
        Assert.False(panel.ActiveInHierarchy);
        Assert.Equal(GameState.Landing, GameManager.get.CurrentGameState);
    }

    [Fact]
    public void The_privacy_policy_link_opens_its_web_page()
    {
        Open();

        _game.Tap(Button("Privacy Policy Button"));
        _game.StepThroughInput();

        // Compares the whole list, so opening the page twice would fail as well as not opening it.
        Assert.Equal([SettingsContent.PrivacyPolicyUrl], _game.OpenedUrls);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("privacy.html")]
    [InlineData("")]
    public void The_privacy_policy_link_refuses_an_address_that_is_not_http_or_https(string address)
    {
        var settings = Open();
        // Replaces the address after the panel has opened, so the check has to happen at the tap.
        // The cases cover two other schemes, a relative address and an empty one; each must open
        // nothing and log one refusal.
        settings.privacyPolicyUrl = address;

        _game.Tap(Button("Privacy Policy Button"));
        _game.StepThroughInput();

        Assert.Empty(_game.OpenedUrls);
        Assert.Equal(1, _game.Log.Count("only http and https addresses are opened"));
    }

    private SettingsPanel Open()
    {
        _game.Step();
        _game.Tap(_game.Find<LandingController>().settingsButton!);
        _game.StepThroughInput();
        // Waits out the pop-in time, so that later taps meet a panel that has settled.
        _game.StepSeconds(PopInOnShow.Seconds);
        return _game.Find<SettingsPanel>();
    }

    private static (Text Label, Button Button) Switch(SettingsPanel settings, string setting)
    {
        // Any setting other than the sound one yields the vibration label. The button is found by
        // going up from the label, so the label must stay inside its button.
        var label = setting == DbManager.AllowSoundSetting ? settings.soundText! : settings.vibrationText!;
        return (label, label.SceneObject.GetComponentInParent<Button>()!);
    }

    /// <summary>
    /// Single throws when no button or more than one has the name, so a renamed or doubled button
    /// fails here and not at a later assert.
    /// </summary>
    private Button Button(string name) => _game.FindAll<Button>().Single(button => button.Name == name);
}
