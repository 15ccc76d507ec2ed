using Pathmarch.Engine;

namespace Pathmarch.Game.Autoplay;

/// <summary>Taps a button once it has been on screen for a while, as a player who first reads it would; once per showing.</summary>
internal sealed class PatientTap
{
    private readonly int _readingFrames;
    private int _framesShown;
    private bool _tapped;

    public PatientTap(int readingFrames) => _readingFrames = readingFrames;

    /// <summary>Call every frame while <paramref name="button"/> is shown; it is tapped after the reading frames, when it can take a tap.</summary>
    public void Play(ScriptedInputDriver input, Button button)
    {
        _framesShown++;
        if (_tapped || _framesShown < _readingFrames || input.PendingCount > 0 || !ButtonTapper.IsLive(button))
        {
            return;
        }

        ButtonTapper.Tap(input, button);
        _tapped = true;
    }

    /// <summary>The button is gone: its next showing is read afresh.</summary>
    public void Hidden()
    {
        _framesShown = 0;
        _tapped = false;
    }
}
