using System.Collections;

namespace Pathmarch.Engine;

/// <summary>
/// Runs the world's timed sequences. A sequence runs at once when started, then is resumed in step 7 of
/// later frames, in the order the sequences were started. An exception ends only the sequence that threw.
/// </summary>
/// <remarks>
/// Beside the list of sequences the scheduler keeps, slot for slot, when each one's wait on game time or on a
/// number of frames is over, so that step 7 passes over a waiting sequence with one read of a packed array
/// instead of a visit; every other wait is tested on the sequence as before. A sequence stopped from outside
/// tells the scheduler, so that the next pass drops it.
/// </remarks>
internal sealed class RoutineScheduler
{
    /// <summary>Waits on time compare with this tolerance, so that 18 frames of 1/60 s make 0.3 s.</summary>
    public const double TimeTolerance = 1e-5;

    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly Stack<Routine> _idle = new();
    private Wake[] _wakes = new Wake[64];

    public RoutineScheduler(World world) => _world = world;

    public int RunningCount => _running.Count;

    /// <summary>True while <see cref="ResumeAll"/> runs, so for every sequence resumed in step 7 and nothing else.</summary>
    public bool IsResuming { get; private set; }

    public Routine Start(Behaviour owner, IEnumerator body) => Start(owner, new Routine(owner, body));

    /// <summary>Starts a sequence nobody holds a handle to, on a record reused from one that has ended.</summary>
    public void Run(Behaviour owner, IEnumerator body)
    {
        var routine = _idle.Count > 0 ? _idle.Pop().Reuse(owner, body) : new Routine(owner, body) { IsRecycled = true };
        Start(owner, routine);
    }

    /// <summary>Tops the reserve of ended records up to <paramref name="count"/>.</summary>
    public void Reserve(int count)
    {
        while (_idle.Count < count)
        {
            _idle.Push(Routine.Idle());
        }

        // Room for that many more running at once, so that a burst of them grows no list.
        _running.EnsureCapacity(_running.Count + count);
        if (_wakes.Length < _running.Capacity)
        {
            Array.Resize(ref _wakes, _running.Capacity);
        }
    }

    private Routine Start(Behaviour owner, Routine routine)
    {
        if (owner.IsDestroyed || !owner.SceneObject.IsLive || !owner.SceneObject.ActiveInHierarchy)
        {
            _world.Log.Error($"Timed sequence could not be started because '{(owner.IsDestroyed ? "(destroyed)" : owner.Name)}' is not active.");
            routine.Stop();
            if (routine.IsRecycled)
            {
                _idle.Push(routine);
            }

            return routine;
        }

        owner.TrackRoutine(routine);
        routine.Scheduler = this;
        routine.Slot = _running.Count;
        _running.Add(routine);
        if (_wakes.Length < _running.Count)
        {
            Array.Resize(ref _wakes, Math.Max(_wakes.Length * 2, _running.Capacity));
        }

        _wakes[routine.Slot] = Wake.Now;
        Step(routine);
        return routine;
    }

    /// <summary>Told by a sequence that has ended, however it ended: its slot is visited by the next pass, which drops it.</summary>
    public void Ended(Routine routine)
    {
        var slot = routine.Slot;
        if (slot >= 0 && slot < _running.Count && ReferenceEquals(_running[slot], routine))
        {
            _wakes[slot] = Wake.Now;
        }
    }

    /// <summary>Step 7.</summary>
    public void ResumeAll()
    {
        IsResuming = true;
        try
        {
            ResumeRunning();
        }
        finally
        {
            IsResuming = false;
        }
    }

    private void ResumeRunning()
    {
        var clock = _world.Clock;
        var frame = clock.FrameCount;
        var gameTime = clock.GameTime;
        var count = _running.Count;
        var finished = false;
        for (var i = 0; i < count; i++)
        {
            // Sequences started during the walk may grow the array: it is read anew for every slot.
            var wake = _wakes[i];
            if (wake.Frame > frame || !(gameTime >= wake.GameTime))
            {
                continue;
            }

            var routine = _running[i];
            if (!routine.IsRunning)
            {
                finished = true;
                continue;
            }

            if (routine.LastAdvancedFrame == clock.FrameCount)
            {
                continue;
            }

            bool ready;
            try
            {
                ready = routine.IsReady(clock);
            }
            catch (Exception exception)
            {
                Fail(routine, exception);
                finished = true;
                continue;
            }

            if (ready)
            {
                Step(routine);
                finished |= !routine.IsRunning;
            }
        }

        if (finished)
        {
            DropEnded();
        }
    }

    private void DropEnded()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var routine = _running[i];
            if (routine.IsRunning)
            {
                routine.Slot = kept;
                _wakes[kept] = _wakes[i];
                _running[kept++] = routine;
                continue;
            }

            routine.Slot = -1;
            routine.Scheduler = null;
            if (routine.IsRecycled)
            {
                _idle.Push(routine);
            }
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }

    private void Step(Routine routine)
    {
        try
        {
            routine.Advance(_world.Clock);
        }
        catch (Exception exception)
        {
            Fail(routine, exception);
        }

        if (!routine.IsRunning)
        {
            routine.Owner.ForgetRoutine(routine);
            return;
        }

        if (routine.Slot >= 0)
        {
            _wakes[routine.Slot] = new Wake(routine.WakeGameTime, routine.WakeFrame);
        }
    }

    private void Fail(Routine routine, Exception exception)
    {
        routine.Stop();
        routine.Owner.ForgetRoutine(routine);
        _world.Log.Error(ExceptionText.Describe(routine.Owner, "timed sequence", exception));
    }

    /// <summary>When a slot's sequence is next worth a visit: from frame <see cref="Frame"/> on, once the game time has reached <see cref="GameTime"/>.</summary>
    private readonly record struct Wake(double GameTime, int Frame)
    {
        public static Wake Now { get; } = new(double.NegativeInfinity, 0);
    }
}
