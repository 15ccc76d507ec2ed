using System.Collections;
using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.UI;

/// <summary>
/// The landing screen: the play button, which starts the level the moment a finger touches it (or, with
/// <see cref="hasOnTapToStart"/> off, the level starts by itself two frames after the screen first shows), and
/// the settings button. Both go away as the game starts.
/// </summary>
/// <remarks>Set <see cref="hasOnTapToStart"/> before the screen's first-activation step: that step picks the mode.</remarks>
public sealed class LandingController : Behaviour
{
    public const string PlayMessage = "Play!";

    public Button? playButton;

    /// <summary>The play button's pointer-down trigger: a touch, not a click, starts the level.</summary>
    public PointerTrigger? playButtonEvents;

    public Button? settingsButton;

    public SceneObject? settingsPanel;

    public UIManager? uiManager;

    /// <summary>True: the player touches play to start. False: the level starts by itself.</summary>
    public bool hasOnTapToStart = true;

    public void OnPlayButtonPress()
    {
        Log.Info(PlayMessage);
        Coordinator.OnPlayButtonPress();
    }

    public void DeactivatePlayButton() => Required(playButton, nameof(playButton)).SceneObject.SetActive(false);

    public void OnSettingsButtonPress() => Required(settingsPanel, nameof(settingsPanel)).SetActive(true);

    /// <summary>Waits two frames, then presses play, unless the game was started otherwise meanwhile: a second start would skip a phase.</summary>
    public IEnumerator DelayedStart()
    {
        yield return null;
        yield return null;
        if (Required(playButton, nameof(playButton)).SceneObject.ActiveSelf)
        {
            OnPlayButtonPress();
        }
    }

    protected override void OnStart()
    {
        var game = GameManager.get;
        uiManager = game.uiManager;
        if (hasOnTapToStart)
        {
            Required(playButtonEvents, nameof(playButtonEvents)).OnPointerDown.AddListener(OnPlayButtonPress);
        }
        else
        {
            StartRoutine(DelayedStart());
        }

        Required(settingsButton, nameof(settingsButton)).OnClick.AddListener(OnSettingsButtonPress);
        Coordinator.OnGUIChangeToPlayMode.AddListener(DeactivatePlayButton);
        game.OnGameStart.AddListener(HideSettingsButton);
    }

    private UIManager Coordinator => uiManager ?? throw new InvalidOperationException($"The landing screen on '{Name}' has no screens' coordinator: the game manager's uiManager is not set.");

    private void HideSettingsButton() => Required(settingsButton, nameof(settingsButton)).SceneObject.SetActive(false);

    private T Required<T>(T? reference, string field) where T : class
        => reference ?? throw new InvalidOperationException($"The landing screen on '{Name}' has no {field}.");
}
