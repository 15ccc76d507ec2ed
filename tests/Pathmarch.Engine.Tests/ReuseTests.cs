/*
 * Checks that sequences and tweens which are used again behave like newly made ones. A
 * ReusableSequence works through Step, which receives a step number, hands out what to wait for,
 * and returns the number of the next step or End; Restart winds it back, and its result is started
 * as a routine or yielded from one. The tests advance a TestWorld and compare the frames, counts
 * or fill amounts that result. Ticker and Watcher are the sequences under test, Host owns the
 * routines, and Filler gives a tween a value to change.
 */
using System.Collections;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public sealed class ReuseTests
{
    [Fact]
    public void A_kept_sequence_wound_back_runs_each_time_with_the_timing_of_a_new_iterator()
    {
        using var t = new TestWorld();
        var host = new SceneObject("host").AddComponent<Host>();
        var sequence = new Ticker(new WaitSeconds(0.3f));
        var keptEnds = new List<int>();
        var freshEnds = new List<int>();
        sequence.ended = () => keptEnds.Add(Time.FrameCount);
        // Loop calls its delegate again after each cycle: here that winds back the one Ticker, in
        // the next line it makes a new iterator. Both wait 0.3 seconds and then one frame, so
        // their ends must fall on the same frames.
        host.StartRoutine(Loop(() => sequence.Restart()));
        host.StartRoutine(Loop(() => Fresh(() => freshEnds.Add(Time.FrameCount))));

        t.Step(120);

        Assert.Equal(freshEnds, keptEnds);
        // Without this count, two empty lists would also pass as equal.
        Assert.Equal(6, keptEnds.Count);

        static IEnumerator Loop(Func<IEnumerator> cycle)
        {
            while (true)
            {
                yield return cycle();
            }
        }

        static IEnumerator Fresh(Action ended)
        {
            yield return new WaitSeconds(0.3f);
            yield return null;
            ended();
        }
    }

    [Fact]
    public void A_kept_sequence_restarted_from_inside_its_own_step_ends_the_old_run_and_keeps_the_new_one()
    {
        using var t = new TestWorld();
        var host = new SceneObject("host").AddComponent<Host>();
        var sequence = new Ticker(new WaitSeconds(0.1f));
        Routine? first = null;
        Routine? second = null;
        var ends = 0;
        // Runs inside the Ticker's last step, so the object is restarted while that step is still
        // executing. The End it returns afterwards belongs to the stopped run and must not finish
        // the new one. Only the first end restarts, which gives two ends in all.
        sequence.ended = () =>
        {
            ends++;
            if (ends == 1)
            {
                host.StopRoutine(first);
                second = host.StartRoutine(sequence.Restart());
            }
        };
        first = host.StartRoutine(sequence.Restart());

        t.Step(30);

        Assert.Equal(2, ends);
        Assert.False(first.IsRunning);
        Assert.False(second!.IsRunning);
    }

    [Fact]
    public void Sequences_run_without_a_handle_reuse_their_records_and_still_end_with_their_owner()
    {
        using var t = new TestWorld();
        var host = new SceneObject("host").AddComponent<Host>();
        var other = new SceneObject("other").AddComponent<Host>();
        var runs = 0;
        Routine.Run(host, Count(() => runs++));
        // Lets the first sequence finish before the next ones start, so that a finished run
        // precedes them.
        t.Step(3);
        Routine.Run(other, Count(() => runs++));
        var kept = other.StartRoutine(Count(() => runs++));
        // Adds 100 so that a run outliving its deactivated owner stands out: the expected 3 is one
        // from the finished run and two from the other host, while a survivor would make it 103.
        Routine.Run(host, Count(() => runs += 100));
        host.SceneObject.SetActive(false);

        t.Step(3);

        Assert.Equal(3, runs);
        Assert.False(kept.IsRunning);

        static IEnumerator Count(Action counted)
        {
            yield return null;
            counted();
        }
    }

    [Fact]
    public void A_restarted_fill_starts_from_where_the_bar_is_and_reaches_its_new_amount_as_a_new_fill_would()
    {
        using var t = new TestWorld();
        var kept = new SceneObject("kept").AddComponent<Filler>();
        var fresh = new SceneObject("fresh").AddComponent<Filler>();
        kept.FillAmount = fresh.FillAmount = 1f;
        var tween = kept.TweenFill(0.5f, 0.3f);
        fresh.TweenFill(0.5f, 0.3f);
        t.Step(30);
        Assert.False(tween.IsActive);

        // The tween has already finished, yet its handle must accept a restart. It has to start
        // from the current 0.5, as the new fill beside it does, and match that fill exactly in
        // every frame.
        tween.Restart(0.2f, 0.3f);
        fresh.TweenFill(0.2f, 0.3f);
        for (var i = 0; i < 20; i++)
        {
            t.Step();
            Assert.Equal(fresh.FillAmount, kept.FillAmount);
        }

        Assert.Equal(0.2f, kept.FillAmount, 1e-5f);
        // No step runs between these three calls, so the last one decides: the bar ends at 0.6,
        // not 0.9, and a killed tween can be started again.
        tween.Restart(0.9f, 0.3f);
        tween.Kill();
        tween.Restart(0.6f, 0.3f);
        t.Step(30);
        Assert.Equal(0.6f, kept.FillAmount, 1e-5f);
    }

    /// <summary>
    /// The Watcher first resumes at frame 3 and the act comes at frame 10. A raise resumes it in
    /// that same frame, a stop leaves only the 3, and a restart waits three frames anew, giving 13.
    /// </summary>
    [Theory]
    [InlineData(Act.Raise, new[] { 3, 10 })]
    [InlineData(Act.Stop, new[] { 3 })]
    [InlineData(Act.Restart, new[] { 3, 13 })]
    public void A_kept_sequence_changed_in_a_pass_by_an_earlier_one_far_before_it_resumes_as_the_change_says(Act act, int[] expected)
    {
        using var t = new TestWorld();
        var host = new SceneObject("host").AddComponent<Host>();
        var signal = new Signal();
        var target = new Watcher(signal);
        var resumedAt = new List<int>();
        target.resumed = () => resumedAt.Add(Time.FrameCount);
        Routine? targetRoutine = null;
        // Started before the target, so at frame 10 it acts ahead of the target's turn in the same
        // pass. It reads targetRoutine only then, long after the assignment below.
        host.StartRoutine(EveryFrame(() =>
        {
            if (Time.FrameCount != 10)
            {
                return;
            }

            switch (act)
            {
                case Act.Raise:
                    signal.Raise();
                    break;
                case Act.Stop:
                    host.StopRoutine(targetRoutine);
                    break;
                default:
                    host.StopRoutine(targetRoutine);
                    targetRoutine = host.StartRoutine(target.Restart());
                    break;
            }
        }));

        // Sequences due in every pass between the two, so that the target lies many batches of the walk later.
        for (var i = 0; i < 500; i++)
        {
            host.StartRoutine(EveryFrame(() => { }));
        }

        targetRoutine = host.StartRoutine(target.Restart());
        t.Step(14);

        Assert.Equal(expected, resumedAt);

        static IEnumerator EveryFrame(Action tick)
        {
            while (true)
            {
                yield return null;
                tick();
            }
        }
    }

    /// <summary>Waits its wait, then one frame, then reports its end.</summary>
    private sealed class Ticker(WaitSeconds wait) : ReusableSequence
    {
        public Action? ended;

        /// <summary>
        /// One run goes Step(0), which hands out the wait and returns 1, then Step(1), which leaves
        /// next null for one frame and returns 2, then Step(2), which reports and returns End.
        /// </summary>
        protected override int Step(int step, out object? next)
        {
            next = null;
            switch (step)
            {
                case 0:
                    next = wait;
                    return 1;
                case 1:
                    return 2;
                default:
                    ended?.Invoke();
                    return End;
            }
        }
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Act
    {
        Raise,
        Stop,
        Restart,
    }

    /// <summary>Waits three frames and reports, then sleeps on its signal, reporting each time it is woken; its reads ahead read the signal it sleeps on.</summary>
    private sealed class Watcher(Signal signal) : ReusableSequence
    {
        private static readonly WaitFrames s_three = new(3);

        public Action? resumed;

        /// <summary>
        /// Both paths return 1 and none returns End, so a run lasts until its routine is stopped.
        /// Only a restart brings back step 0 and its three-frame wait.
        /// </summary>
        protected override int Step(int step, out object? next)
        {
            if (step == 0)
            {
                next = s_three;
                return 1;
            }

            resumed?.Invoke();
            next = signal;
            return 1;
        }

        /// <summary>
        /// Calls into the signal object whatever the step is; the integer hash converts to the
        /// float result.
        /// </summary>
        protected override float ReachAhead(int step) => signal.GetHashCode();
    }

    private sealed class Host : Behaviour
    {
    }

    private sealed class Filler : Component, IFillable
    {
        public float FillAmount { get; set; }
    }
}
