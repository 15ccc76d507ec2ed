using Pathmarch.Engine;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Autoplay;

/// <summary>
/// A player that plays the game through its input alone: it looks at the screen (the camera, the units, gates,
/// pick-ups and towers, the buttons) and queues pointer and key events on the world's scripted input driver.
/// It presses the landing's play, draws a path for every battalion and presses play, steers the hero through the
/// combat and taps the results' next or retry, level after level.
/// </summary>
public sealed class Autoplayer
{
    private const int LandingReadingFrames = 30;
    private const int ResultsReadingFrames = 40;

    private readonly World _world;
    private readonly SceneView _view = new();
    private readonly DrawPhasePlayer _drawing = new();
    private readonly HeroPilot _pilot = new();
    private readonly PatientTap _landing = new(LandingReadingFrames);
    private readonly PatientTap _results = new(ResultsReadingFrames);

    /// <summary>A player of <paramref name="world"/>, which must take its input from a scripted driver.</summary>
    public Autoplayer(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    /// <summary>Looks at the game and queues this frame's input; call it once before each step of the world.</summary>
    public void BeforeFrame()
    {
        var input = _world.Input.Script
            ?? throw new InvalidOperationException("The autoplayer plays through scripted input, and this world takes its input elsewhere.");

        if (ScreenReader.LandingPlay(_world.FindFirst<LandingController>()) is { } play)
        {
            _pilot.LetGo(input);
            _landing.Play(input, play);
            return;
        }

        _landing.Hidden();
        if (ScreenReader.ResultsButton(_world.FindFirst<ResultsController>()) is { } next)
        {
            _pilot.LetGo(input);
            _results.Play(input, next);
            return;
        }

        _results.Hidden();
        _view.Look(_world);
        var overlay = _world.FindFirst<DrawPhaseGUIController>();
        if (DrawPhasePlayer.IsShowing(overlay))
        {
            _pilot.LetGo(input);
            _drawing.Play(_world, _view, overlay!);
            return;
        }

        if (_view.Hero is { } hero)
        {
            _pilot.Play(input, _view, hero);
            return;
        }

        _pilot.LetGo(input);
    }
}
