using Pathmarch.Engine;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Autoplay;

/// <summary>What the screens around the level offer a player to press right now.</summary>
internal static class ScreenReader
{
    /// <summary>The landing's play button while it is on screen; null once the level has started.</summary>
    public static Button? LandingPlay(LandingController? landing)
        => landing.Exists() && landing.playButton is { } play && play.Exists() && play.SceneObject.ActiveInHierarchy ? play : null;

    /// <summary>The results' one button, whatever the outcome: next after a win, retry after a loss; null while no result shows.</summary>
    public static Button? ResultsButton(ResultsController? results)
    {
        if (!results.Exists())
        {
            return null;
        }

        if (results.winPanel is { ActiveInHierarchy: true })
        {
            return results.nextButton;
        }

        return results.loosePanel is { ActiveInHierarchy: true } ? results.retryButton : null;
    }
}
