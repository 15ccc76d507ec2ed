using System.Collections;

namespace Pathmarch.Engine;

/// <summary>
/// A timed sequence written as numbered steps, kept and run again instead of made anew: <see cref="Restart"/>
/// winds it back to step 0 and returns it, ready to be started or yielded, so a sequence run once per attack
/// allocates nothing. Each step does its work and names the wait before the next step, or ends the run.
/// </summary>
/// <remarks>
/// One run at a time: a restart abandons the run under way, so the routine that ran it must have been stopped or
/// have finished. A restart from inside a step (the step's work restarted the sequence) leaves the new run as it
/// is and ends the old one. A step that throws ends the run, as it ends an iterator.
/// </remarks>
public abstract class ReusableSequence : IEnumerator
{
    /// <summary>What <see cref="Step"/> returns to end the run.</summary>
    protected const int End = -1;

    private int _next = End;
    private int _run;

    public object? Current { get; private set; }

    /// <summary>Winds the sequence back to step 0 and returns it.</summary>
    public IEnumerator Restart()
    {
        _run++;
        _next = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        var run = _run;
        var step = _next;
        _next = End;
        if (step == End)
        {
            return false;
        }

        var next = Step(step, out var wait);
        if (run != _run)
        {
            return false;
        }

        _next = next;
        Current = next == End ? null : wait;
        return next != End;
    }

    void IEnumerator.Reset() => Restart();

    /// <summary>
    /// Runs step <paramref name="step"/> and returns the number of the step to run after <paramref name="wait"/>
    /// (anything a timed sequence may yield), or <see cref="End"/>.
    /// </summary>
    protected abstract int Step(int step, out object? wait);
}
