using System.Collections;

namespace Pathmarch.Engine;

/// <summary>
/// A running timed sequence: an iterator and the iterators it yielded (run nested, to their end), with
/// what the innermost one waits for. What each yielded value means:
/// <c>null</c> — the next frame; <see cref="WaitFrames"/> — a number of frames; <see cref="WaitSeconds"/> — game
/// time; <see cref="WaitRealtime"/> — real time;
/// <see cref="Wait"/> — a condition; a <see cref="Signal"/> — until it is raised; an <see cref="IEnumerator"/> — run it
/// nested at once;
/// a <see cref="Routine"/> or a <see cref="Tween"/> — until it ends. Anything else waits one frame.
/// </summary>
public sealed class Routine
{
    private IEnumerator[] _stack = new IEnumerator[4];
    private int _depth;

    // The innermost iterator, and the same as a kept sequence when it is one, read without the stack or an interface call.
    private IEnumerator? _top;
    private ReusableSequence? _topSequence;
    private WaitKind _wait;
    private double _deadline;
    private object? _waitTarget;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack[0] = body;
        _depth = 1;
        SetTop(body);
    }

    // An ended record for the scheduler's reserve, given its owner and body when it is first used.
    private Routine()
    {
        Owner = null!;
        IsRunning = false;
        IsRecycled = true;
    }

    /// <summary>
    /// Makes records for <paramref name="count"/> sequences started by <see cref="Run"/> ahead of time, so that even
    /// the first burst of them allocates nothing.
    /// </summary>
    public static void Reserve(int count) => World.Current.Routines.Reserve(count);

    /// <summary>
    /// As <see cref="Reserve(int)"/>, and makes room on <paramref name="owner"/> for <paramref name="count"/> of its
    /// sequences running at once, so that a burst of them started on it allocates nothing either.
    /// </summary>
    public static void Reserve(Behaviour owner, int count)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Reserve(count);
        owner.ReserveRoutines(count);
    }

    internal static Routine Idle() => new();

    /// <summary>
    /// Starts <paramref name="body"/> on <paramref name="owner"/> as <see cref="Behaviour.StartRoutine"/> does, but
    /// hands back no handle: nothing but its owner's end can stop it and nothing can wait for it, so its record is
    /// reused once it ends and starting one allocates nothing.
    /// </summary>
    public static void Run(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        World.Current.Routines.Run(owner, body);
    }

    /// <summary>
    /// True while step 7 of the current world's frame resumes its timed sequences: code that reads this from a
    /// sequence knows that no update, tween or mover runs until the pass ends.
    /// </summary>
    public static bool InResumePass => World.HasCurrent && World.Current.Routines.IsResuming;

    /// <summary>False once the sequence has run to its end, was stopped, threw, or its object went away.</summary>
    public bool IsRunning { get; private set; } = true;

    internal Behaviour Owner { get; private set; }

    /// <summary>The first game time at which a wait on game time is over; plus infinity while asleep on a signal, minus infinity for every other wait.</summary>
    internal double WakeGameTime { get; private set; } = double.NegativeInfinity;

    /// <summary>The first frame in which a wait of frames is over; the largest frame while asleep on a signal, 0 for every other wait.</summary>
    internal int WakeFrame { get; private set; }

    /// <summary>Where the scheduler that runs the sequence keeps it, so that a stop can tell it; -1 once it is dropped.</summary>
    internal int Slot { get; set; } = -1;

    internal RoutineScheduler? Scheduler { get; set; }

    internal int LastAdvancedFrame { get; private set; } = -1;

    /// <summary>True for a record started by <see cref="Run"/>, which goes back to the scheduler once it ends.</summary>
    internal bool IsRecycled { get; init; }

    /// <summary>Makes an ended recycled record run <paramref name="body"/> for <paramref name="owner"/>.</summary>
    internal Routine Reuse(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack[0] = body;
        _depth = 1;
        SetTop(body);
        _wait = WaitKind.NextFrame;
        _waitTarget = null;
        WakeGameTime = double.NegativeInfinity;
        WakeFrame = 0;
        LastAdvancedFrame = -1;
        IsRunning = true;
        return this;
    }

    internal void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        if (_wait == WaitKind.Signal)
        {
            ((Signal)_waitTarget!).Release(this);
        }

        _waitTarget = null;
        Array.Clear(_stack, 0, _depth);
        _depth = 0;
        SetTop(null);
        Scheduler?.Ended(this);
    }

    /// <summary>Whether what the sequence waits for has come, tested in step 7.</summary>
    internal bool IsReady(TimeState clock) => _wait switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameTime => clock.GameTime >= WakeGameTime,
        WaitKind.Frames => clock.FrameCount >= WakeFrame,
        WaitKind.RealTime => clock.RealTime >= _deadline - RoutineScheduler.TimeTolerance,
        WaitKind.Condition => ((Wait)_waitTarget!).Condition(),
        WaitKind.Routine => !((Routine)_waitTarget!).IsRunning,
        WaitKind.Tween => !((Tween)_waitTarget!).IsActive,
        WaitKind.Signal => !((Signal)_waitTarget!).Holds(this),
        _ => true,
    };

    /// <summary>How much of a record, from its start, a resume reads: all of it. Only a hint for <see cref="CacheLines.Fetch"/>.</summary>
    internal const int FetchBytes = 128;

    /// <summary>
    /// Asks for the innermost iterator, without waiting for it (see <see cref="CacheLines"/>); the record itself must
    /// have been asked for a while before, since the iterator is found through it.
    /// </summary>
    internal void FetchTop() => CacheLines.Fetch(_topSequence ?? _top, ReusableSequence.FetchBytes);

    /// <summary>Reads what the innermost kept sequence says its next step reads; returns a number made of it.</summary>
    internal float ReachAhead() => _topSequence?.ReachAhead() ?? 0f;

    /// <summary>Runs the innermost iterator up to its next wait; nested iterators that end hand back to their parent at once.</summary>
    internal void Advance(TimeState clock)
    {
        LastAdvancedFrame = clock.FrameCount;
        while (IsRunning)
        {
            var sequence = _topSequence;
            var top = _top!;
            var moved = sequence is not null ? sequence.MoveNext() : top.MoveNext();

            // The step may have stopped this sequence (its object deactivated, StopAllRoutines), which clears the stack.
            if (!IsRunning)
            {
                return;
            }

            if (!moved)
            {
                _stack[--_depth] = null!;
                if (_depth == 0)
                {
                    Stop();
                    return;
                }

                SetTop(_stack[_depth - 1]);
                continue;
            }

            switch (sequence is not null ? sequence.Current : top.Current)
            {
                case null:
                    SetWait(WaitKind.NextFrame, null);
                    return;
                case WaitSeconds seconds:
                    SetWait(WaitKind.GameTime, null);
                    _deadline = clock.GameTime + seconds.Seconds;
                    WakeGameTime = _deadline - RoutineScheduler.TimeTolerance;
                    return;
                case WaitFrames frames:
                    SetWait(WaitKind.Frames, null);
                    WakeFrame = clock.FrameCount + frames.Frames;
                    return;
                case WaitRealtime realtime:
                    SetWait(WaitKind.RealTime, null);
                    _deadline = clock.RealTime + realtime.Seconds;
                    return;
                case Wait condition:
                    SetWait(WaitKind.Condition, condition);
                    return;
                case Routine routine:
                    SetWait(WaitKind.Routine, routine);
                    return;
                case Tween tween:
                    SetWait(WaitKind.Tween, tween);
                    return;
                case Signal signal:
                    signal.Hold(this);
                    SetWait(WaitKind.Signal, signal);
                    WakeGameTime = double.PositiveInfinity;
                    WakeFrame = int.MaxValue;
                    return;
                case IEnumerator nested:
                    Push(nested);
                    continue;
                default:
                    SetWait(WaitKind.NextFrame, null);
                    return;
            }
        }
    }

    private void SetWait(WaitKind kind, object? target)
    {
        _wait = kind;
        _waitTarget = target;
        WakeGameTime = double.NegativeInfinity;
        WakeFrame = 0;
    }

    private void Push(IEnumerator nested)
    {
        if (_depth == _stack.Length)
        {
            Array.Resize(ref _stack, _depth * 2);
        }

        _stack[_depth++] = nested;
        SetTop(nested);
    }

    private void SetTop(IEnumerator? top)
    {
        _top = top;
        _topSequence = top as ReusableSequence;
    }

    private enum WaitKind
    {
        NextFrame,
        Frames,
        GameTime,
        RealTime,
        Condition,
        Routine,
        Tween,
        Signal,
    }
}
