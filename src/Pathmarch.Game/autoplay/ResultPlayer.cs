using Pathmarch.Engine;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Autoplay;

/// <summary>Reads the result panel once it has popped up and taps its one button, whatever it says: next after a win, retry after a loss.</summary>
internal sealed class ResultPlayer
{
    private const int ReadingFrames = 40;

    private int _framesShown;
    private bool _tapped;

    /// <summary>True while the result panel is on screen with an outcome written on it.</summary>
    public static bool IsShowing(ResultPanelController? result)
        => result.Exists() && result.panel.Exists() && result.panel.ActiveInHierarchy && !string.IsNullOrEmpty(result.title?.Value);

    public void Play(ScriptedInputDriver input, ResultPanelController result)
    {
        _framesShown++;
        if (_tapped || _framesShown < ReadingFrames || input.PendingCount > 0 || !ButtonTapper.IsLive(result.button))
        {
            return;
        }

        ButtonTapper.Tap(input, result.button!);
        _tapped = true;
    }

    /// <summary>The panel is gone: the next one is read afresh.</summary>
    public void Hidden()
    {
        _framesShown = 0;
        _tapped = false;
    }
}
