namespace Pathmarch.Engine;

/// <summary>
/// Yielded from a timed sequence: sleep until <see cref="Raise"/> is called, passed over by step 7 without a visit
/// meanwhile. A raise during step 7 resumes the sequence in that pass if its turn has not come yet, else in the next
/// frame's, as a wait tested once a frame would; a raise at any other time resumes it in the next step 7. A raise with
/// nobody asleep on the signal does nothing, and one sequence at a time can sleep on it.
/// </summary>
public sealed class Signal
{
    private Routine? _sleeper;

    /// <summary>Wakes the sequence asleep on this signal, if there is one.</summary>
    public void Raise()
    {
        var sleeper = _sleeper;
        if (sleeper is null)
        {
            return;
        }

        _sleeper = null;
        sleeper.Scheduler?.Rouse(sleeper);
    }

    internal bool Holds(Routine routine) => ReferenceEquals(_sleeper, routine);

    internal void Hold(Routine routine)
    {
        if (_sleeper is not null && !ReferenceEquals(_sleeper, routine))
        {
            throw new InvalidOperationException("A signal can hold only one sleeping timed sequence at a time; another one already sleeps on it.");
        }

        _sleeper = routine;
    }

    internal void Release(Routine routine)
    {
        if (ReferenceEquals(_sleeper, routine))
        {
            _sleeper = null;
        }
    }
}
