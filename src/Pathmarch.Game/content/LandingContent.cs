using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the landing screen over the level: the play button (the whole screen, shown as a pill near the bottom
/// with its hint) and the settings button top-left over it. The settings panel it opens is built
/// later, over the screen.
/// </summary>
public static class LandingContent
{
    public const string HintText = "Tap to play";
    public const string PlayText = "Play";

    /// <summary>The play pill's centre above the bottom edge, in reference units.</summary>
    public const float PlayButtonHeight = 250f;

    private static readonly Vector2 s_bottom = new(0.5f, 0f);

    public static LandingController Build(Transform canvas)
    {
        var screen = UiElements.Stretch("Landing Screen", canvas);
        var landing = screen.AddComponent<LandingController>();

        // The whole screen is the play button, so that the first touch starts the level wherever it lands and
        // never draws a path on a level that has not started; the pill and its hint show where to tap.
        var play = UiElements.Stretch("Play Button", screen.Transform);
        landing.playButton = play.AddComponent<Button>();
        landing.playButtonEvents = play.AddComponent<PointerTrigger>();

        var hint = UiElements.Create("Tap To Play", play.Transform, s_bottom, s_bottom, new Vector2(0f, PlayButtonHeight + 190f), new Vector2(760f, 110f));
        ScreenParts.BackdropImage(hint);
        var hintText = UiElements.Label(hint, HintText, 58f, Color.White, bold: true);
        hintText.Wrap = true;
        ScreenParts.Localize(hintText, "TAP_TO_PLAY");
        ScreenParts.RaisedPill("Play Pill", play.Transform, s_bottom, new Vector2(0f, PlayButtonHeight), new Vector2(640f, 220f), ScreenParts.Green, PlayText, "PLAY", 104f, ImageIcon.Play);

        landing.settingsButton = ScreenParts.RoundIconButton("Settings Button", screen.Transform, Vector2.UnitY, HudContent.CornerButtonCentre, HudContent.CornerButtonSize, ImageIcon.Settings, ScreenParts.Ink, out _);
        return landing;
    }
}
