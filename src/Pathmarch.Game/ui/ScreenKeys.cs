using Pathmarch.Engine;

namespace Pathmarch.Game.UI;

/// <summary>
/// The screens from the keyboard. Escape closes the settings panel, or else pauses and resumes a level in play;
/// it never quits. Enter or Space presses what the screen offers: the landing's play, the live play button of
/// the draw phase, or the results' next or retry. Nothing is pressed while the game is paused or the settings
/// panel is open, and Alt+Enter is left to the window.
/// </summary>
public sealed class ScreenKeys : Behaviour
{
    public LandingController? landing;

    public HUDController? hud;

    public ResultsController? results;

    public DrawPhaseGUIController? drawPhaseGUI;

    public SceneObject? settingsPanel;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            OnEscape();
        }

        if ((Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) && !Input.GetKey(Key.LeftAlt) && !Input.GetKey(Key.RightAlt))
        {
            OnConfirm();
        }
    }

    private static bool IsShown(SceneObject? element) => element is not null && element.ActiveInHierarchy;

    private void OnEscape()
    {
        if (IsShown(settingsPanel))
        {
            settingsPanel!.SetActive(false);
            return;
        }

        var display = Required(hud, nameof(hud));
        if (IsShown(display.pausePanel))
        {
            display.OnPauseButtonPress();
        }
    }

    private void OnConfirm()
    {
        if (IsShown(settingsPanel) || Required(hud, nameof(hud)).isPausedMode)
        {
            return;
        }

        var start = Required(landing, nameof(landing));
        if (IsShown(start.playButton?.SceneObject))
        {
            start.OnPlayButtonPress();
            return;
        }

        var outcome = Required(results, nameof(results));
        if (IsShown(outcome.winPanel))
        {
            outcome.OnNextButtonPress();
            return;
        }

        if (IsShown(outcome.loosePanel))
        {
            outcome.OnRetryButtonPress();
            return;
        }

        var draw = Required(drawPhaseGUI, nameof(drawPhaseGUI));
        if (draw.playButton is { } play && IsShown(play.SceneObject) && !IsShown(draw.grayPlayButton?.SceneObject) && play.IsInteractable)
        {
            play.OnClick.Invoke();
        }
    }

    private T Required<T>(T? reference, string field) where T : class
        => reference ?? throw new InvalidOperationException($"The screen keys on '{Name}' have no {field}.");
}
