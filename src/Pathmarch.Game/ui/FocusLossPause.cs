using Pathmarch.Engine;

namespace Pathmarch.Game.UI;

/// <summary>
/// Pauses a level in play when the window loses the keyboard and pointer, as the pause button would; the
/// player resumes it. Nothing is paused on the landing or results screens.
/// </summary>
public sealed class FocusLossPause : Behaviour
{
    public const string PausedMessage = "The window lost focus: the level is paused.";

    public HUDController? hud;

    protected override void OnUpdate()
    {
        if (App.IsFocused)
        {
            return;
        }

        var display = hud ?? throw new InvalidOperationException($"The focus-loss pause on '{Name}' has no heads-up display.");
        if (display.isPausedMode || display.pausePanel is not { ActiveInHierarchy: true })
        {
            return;
        }

        Log.Info(PausedMessage);
        display.OnPauseButtonPress();
    }
}
