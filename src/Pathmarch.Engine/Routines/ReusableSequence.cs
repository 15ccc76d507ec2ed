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
    /// How much of a sequence, from its start, a resume reads: where the run stands and the fields its step reads
    /// first. Only a hint for <see cref="CacheLines.Fetch"/>.
    /// </summary>
    internal const int FetchBytes = 128;

    /// <summary>What <see cref="ReachAhead(int)"/> reads for the step the next resume runs; 0 once the run has ended.</summary>
    internal float ReachAhead() => _next == End ? 0f : ReachAhead(_next);

    /// <summary>
    /// Reads the objects that step <paramref name="step"/> will read, and changes nothing: step 7 calls it for
    /// sequences due a few turns later, so that their cache misses overlap the work before them. Returns any number
    /// made of what it read, so that the reads are kept.
    /// </summary>
    protected virtual float ReachAhead(int step) => 0f;

    /// <summary>
    /// Runs step <paramref name="step"/> and returns the number of the step to run after <paramref name="wait"/>
    /// (anything a timed sequence may yield), or <see cref="End"/>.
    /// </summary>
    protected abstract int Step(int step, out object? wait);
}
