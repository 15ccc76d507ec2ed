using System.Collections;

namespace Pathmarch.Engine;

/// <summary>
/// Runs the world's timed sequences. A sequence runs at once when started, then is resumed in step 7 of
/// later frames, in the order the sequences were started. An exception ends only the sequence that threw.
/// </summary>
/// <remarks>
/// Beside the list of sequences the scheduler keeps, slot for slot, when each one's wait on game time or on a
/// number of frames is over, so that step 7 passes over a waiting sequence with one read of a packed array
/// instead of a visit; a sequence asleep on a <see cref="Signal"/> is passed over the same way until the signal
/// wakes its slot, and every other wait is tested on the sequence. A sequence that ends, however it ends, leaves
/// a hole in its slot at once, which the walk passes over; the holes are closed up, keeping the order, only once
/// they make up an eighth of the list, so that an end costs no walk over every sequence. A few batches ahead of
/// the walk, the sequences due are read (their records, iterators and what their next steps read), so that their
/// cache misses overlap; those reads change nothing, and the walk decides anew at every slot.
/// </remarks>
internal sealed class RoutineScheduler
{
    /// <summary>Waits on time compare with this tolerance, so that 18 frames of 1/60 s make 0.3 s.</summary>
    public const double TimeTolerance = 1e-5;

    /// <summary>
    /// Slots in one batch of the walk's reads ahead. Reading a due sequence's objects is a chain (its record, then
    /// its innermost iterator, then what that step reads), so the chain is read in three stages, a batch apart: the
    /// records three batches ahead, the iterators two batches ahead and the steps' objects one batch ahead. Each stage
    /// reads objects that do not depend on one another, whose cache misses therefore overlap. About one slot in ten
    /// is due in a big fight.
    /// </summary>
    private const int ReachBatch = 32;

    /// <summary>Batches whose due slots are kept at once: the walk's own and the three ahead of it.</summary>
    private const int ReachRing = 4;

    private readonly World _world;
    private readonly List<Routine?> _running = new();
    private readonly Stack<Routine> _idle = new();
    private Wake[] _wakes = new Wake[64];
    private int _holes;

    // The sum of what the reads ahead read: kept only so that the compiler does not drop those reads.
    private float _reached;

    // The due slots found by the reads ahead, batch by batch in a ring, and how many each batch has.
    private readonly int[] _aheadSlots = new int[ReachRing * ReachBatch];
    private readonly int[] _aheadCounts = new int[ReachRing];

    public RoutineScheduler(World world) => _world = world;

    public int RunningCount => _running.Count - _holes;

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

    /// <summary>Told by a sequence that has ended, however it ended: its slot becomes a hole, and an ended record is kept for reuse.</summary>
    public void Ended(Routine routine)
    {
        var slot = routine.Slot;
        if (slot < 0 || slot >= _running.Count || !ReferenceEquals(_running[slot], routine))
        {
            return;
        }

        _running[slot] = null;
        _wakes[slot] = Wake.Never;
        _holes++;
        routine.Slot = -1;
        routine.Scheduler = null;
        if (routine.IsRecycled)
        {
            _idle.Push(routine);
        }
    }

    /// <summary>Told by a signal that <paramref name="routine"/>, asleep on it, is to be resumed from the current or next pass on.</summary>
    public void Rouse(Routine routine)
    {
        var slot = routine.Slot;
        if (slot >= 0)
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
        FindDue(0, count, frame, gameTime);
        FindDue(1, count, frame, gameTime);
        FindDue(2, count, frame, gameTime);
        Reach(0, steps: false);
        Reach(1, steps: false);
        Reach(0, steps: true);
        for (var i = 0; i < count; i++)
        {
            if (i % ReachBatch == 0)
            {
                var batch = i / ReachBatch;
                FindDue(batch + 3, count, frame, gameTime);
                Reach(batch + 2, steps: false);
                Reach(batch + 1, steps: true);
            }

            // Sequences started during the walk may grow the array: it is read anew for every slot.
            if (!_wakes[i].IsDue(frame, gameTime))
            {
                continue;
            }

            var routine = _running[i];
            if (routine is null || routine.LastAdvancedFrame == frame)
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
                continue;
            }

            if (ready)
            {
                Step(routine);
            }
        }

        if (_holes > 0 && _holes * 8 >= _running.Count)
        {
            CloseHoles();
        }
    }

    /// <summary>
    /// The first stage of the reads ahead: keeps the slots of <paramref name="batch"/> whose sequences are due, as their
    /// wakes stand now, and asks for their records. Changes nothing; the walk decides anew when it comes to each slot.
    /// </summary>
    private void FindDue(int batch, int count, int frame, double gameTime)
    {
        var first = batch * ReachBatch;
        var end = Math.Min(first + ReachBatch, count);
        var wakes = _wakes;
        var kept = (batch % ReachRing) * ReachBatch;
        var found = 0;
        for (var slot = first; slot < end; slot++)
        {
            if (!wakes[slot].IsDue(frame, gameTime))
            {
                continue;
            }

            var routine = _running[slot];
            if (routine is not null)
            {
                CacheLines.Fetch(routine, Routine.FetchBytes);
                _aheadSlots[kept + found++] = slot;
            }
        }

        _aheadCounts[batch % ReachRing] = found;
    }

    /// <summary>
    /// The later stages: asks for the innermost iterators of the due sequences of <paramref name="batch"/>, or, for the
    /// last stage (<paramref name="steps"/>), reads what their next steps read.
    /// </summary>
    private void Reach(int batch, bool steps)
    {
        var kept = (batch % ReachRing) * ReachBatch;
        var found = _aheadCounts[batch % ReachRing];
        var reached = 0f;
        for (var k = 0; k < found; k++)
        {
            var routine = _running[_aheadSlots[kept + k]];
            if (routine is null)
            {
                continue;
            }

            if (steps)
            {
                reached += routine.ReachAhead();
            }
            else
            {
                routine.FetchTop();
            }
        }

        _reached += reached;
    }

    /// <summary>Moves the running sequences up over the holes, in their order.</summary>
    private void CloseHoles()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var routine = _running[i];
            if (routine is null)
            {
                continue;
            }

            if (kept != i)
            {
                routine.Slot = kept;
                _wakes[kept] = _wakes[i];
                _running[kept] = routine;
            }

            kept++;
        }

        _running.RemoveRange(kept, _running.Count - kept);
        _holes = 0;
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

        /// <summary>For a hole and for a sequence asleep on a signal: no pass visits it until something changes it.</summary>
        public static Wake Never { get; } = new(double.PositiveInfinity, int.MaxValue);

        public bool IsDue(int frame, double gameTime) => Frame <= frame && gameTime >= GameTime;
    }
}
