using System.Collections;

namespace Pathmarch.Engine;

/// <summary>
/// Runs the world's timed sequences. A sequence runs at once when started, then is resumed in step 7 of
/// later frames, in the order the sequences were started. An exception ends only the sequence that threw.
/// </summary>
internal sealed class RoutineScheduler
{
    /// <summary>Waits on time compare with this tolerance, so that 18 frames of 1/60 s make 0.3 s.</summary>
    public const double TimeTolerance = 1e-5;

    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly Stack<Routine> _idle = new();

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
        _running.Add(routine);
        Step(routine);
        return routine;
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
        var count = _running.Count;
        var finished = false;
        for (var i = 0; i < count; i++)
        {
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
                _running[kept++] = routine;
            }
            else if (routine.IsRecycled)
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
        }
    }

    private void Fail(Routine routine, Exception exception)
    {
        routine.Stop();
        routine.Owner.ForgetRoutine(routine);
        _world.Log.Error(ExceptionText.Describe(routine.Owner, "timed sequence", exception));
    }
}
