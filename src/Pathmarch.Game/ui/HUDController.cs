using System.Globalization;
using Pathmarch.Engine;
using Pathmarch.Game.Core;
using PebbleGames;

namespace Pathmarch.Game.UI;

/// <summary>
/// The heads-up display: the level label while the landing screen shows, then, during play, the pause group with
/// the one button that pauses and resumes (its icon swaps) and the retry button offered only while paused; in
/// development the debug win and lose buttons too.
/// </summary>
public sealed class HUDController : Behaviour
{
    public const string LevelLabelPrefix = "LEVEL ";

    public Text? levelLabelText;

    public Button? pauseButton;

    /// <summary>The pause icon, shown while the game runs.</summary>
    public Image? pauseImage;

    /// <summary>The resume icon, shown while the game is paused.</summary>
    public Image? playImage;

    public Button? retryButton;

    /// <summary>The in-game group that holds the pause control.</summary>
    public SceneObject? pausePanel;

    public bool isPausedMode;

    public bool showDebugWinLooseButtons;

    public SceneObject? debugWinButton;

    public SceneObject? debugLoseButton;

    public UIManager? uiManager;

    public void OnGameStart()
    {
        HideLevelLabelText();
        SetDebugButtons(true);
        Required(pausePanel, nameof(pausePanel)).SetActive(true);
    }

    public void OnGameEnd()
    {
        SetDebugButtons(false);
        Required(pausePanel, nameof(pausePanel)).SetActive(false);
    }

    /// <summary>Shows "LEVEL " and the number, in the user's language when the label has a localised text.</summary>
    public void SetLevelLabelText(int currentLevel)
    {
        var label = Required(levelLabelText, nameof(levelLabelText));
        label.Value = LevelLabelPrefix + currentLevel.ToString(CultureInfo.InvariantCulture);
        label.GetComponent<AutoLocalizedText>()?.Format(currentLevel);
    }

    public void HideLevelLabelText() => Required(levelLabelText, nameof(levelLabelText)).SceneObject.SetActive(false);

    /// <summary>Pauses or resumes: the icons swap and the retry button shows only while paused.</summary>
    public void OnPauseButtonPress()
    {
        isPausedMode = !isPausedMode;
        Required(retryButton, nameof(retryButton)).SceneObject.SetActive(isPausedMode);
        Required(playImage, nameof(playImage)).SceneObject.SetActive(isPausedMode);
        Required(pauseImage, nameof(pauseImage)).Enabled = !isPausedMode;
        Coordinator.OnPauseButtonPress();
    }

    /// <summary>Plays the level again; the game manager restores the time scale first.</summary>
    public void OnRetryButtonPress() => Coordinator.OnRetryButtonPress();

    protected override void OnStart()
    {
        uiManager = GameManager.get.uiManager;
        Required(pauseButton, nameof(pauseButton)).OnClick.AddListener(OnPauseButtonPress);
        Required(retryButton, nameof(retryButton)).OnClick.AddListener(OnRetryButtonPress);
        var coordinator = Coordinator;
        coordinator.OnGUIChangeToPlayMode.AddListener(OnGameStart);
        coordinator.OnGameEndEvent.AddListener(OnGameEnd);
        SetLevelLabelText(GameManager.get.GetCurrentFakeLevel());
    }

    private UIManager Coordinator => uiManager ?? throw new InvalidOperationException($"The heads-up display on '{Name}' has no screens' coordinator: the game manager's uiManager is not set.");

    private void SetDebugButtons(bool active)
    {
        if (!showDebugWinLooseButtons)
        {
            return;
        }

        Required(debugLoseButton, nameof(debugLoseButton)).SetActive(active);
        Required(debugWinButton, nameof(debugWinButton)).SetActive(active);
    }

    private T Required<T>(T? reference, string field) where T : class
        => reference ?? throw new InvalidOperationException($"The heads-up display on '{Name}' has no {field}.");
}
