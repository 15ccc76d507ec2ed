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

    public RoutineScheduler(World world) => _world = world;

    public int RunningCount => _running.Count;

    /// <summary>True while <see cref="ResumeAll"/> runs, so for every sequence resumed in step 7 and nothing else.</summary>
    public bool IsResuming { get; private set; }

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.IsLive || !owner.SceneObject.ActiveInHierarchy)
        {
            _world.Log.Error($"Timed sequence could not be started because '{(owner.IsDestroyed ? "(destroyed)" : owner.Name)}' is not active.");
            routine.Stop();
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
            _running.RemoveAll(static r => !r.IsRunning);
        }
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
