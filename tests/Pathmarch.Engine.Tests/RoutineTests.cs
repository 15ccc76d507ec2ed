/*
 * Pins down when timed sequences, the iterators a behaviour runs through StartRoutine, resume, in
 * which order, and how they end. The expected frame numbers follow from a few rules: a sequence
 * runs to its first yield inside StartRoutine, Time.FrameCount starts at 0 in a new TestWorld, and
 * each step adds one frame of a sixtieth of a second. Tests start sequences on a Host, step the
 * world, and compare recorded frame numbers or tick counts. WaitThen and CountForever supply the
 * usual bodies: one wait followed by an action, or an action once a frame.
 */
using System.Collections;

namespace Pathmarch.Engine.Tests;

public sealed class RoutineTests
{
    /// <summary>
    /// The expected count is seconds times 60, but at least one frame: 0.3 s gives 18, and 0 s
    /// still gives 1. The warm-up starts the wait at a later clock reading, where rounding in the
    /// summed time could shift the result by a frame.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0, 18)]
    [InlineData(0.3f, 37, 18)]
    [InlineData(0.5f, 0, 30)]
    [InlineData(1f, 250, 60)]
    [InlineData(1f / 60f, 0, 1)]
    [InlineData(0f, 0, 1)]
    public void WaitSeconds_resumes_in_the_first_frame_that_reaches_its_time(float seconds, int warmUpFrames, int expectedFrames)
    {
        using var t = new TestWorld();
        var host = NewHost();
        t.Step(warmUpFrames);
        var resumedAt = -1;

        host.StartRoutine(WaitThen(new WaitSeconds(seconds), () => resumedAt = Time.FrameCount));
        t.Step(expectedFrames - 1);
        Assert.Equal(-1, resumedAt);
        t.Step();

        Assert.Equal(warmUpFrames + expectedFrames, resumedAt);
    }

    [Fact]
    public void A_kept_WaitSeconds_restarts_every_time_it_is_yielded_by_any_sequence()
    {
        using var t = new TestWorld();
        var host = NewHost();
        // One wait object serves two sequences at once, so each sequence needs a deadline of its
        // own. Started at frames 0 and 5, they fire every 18 frames: 18, 36, 54 and 23, 41, 59.
        var shared = new WaitSeconds(0.3f);
        var early = new List<int>();
        var late = new List<int>();

        host.StartRoutine(Every(shared, early));
        t.Step(5);
        host.StartRoutine(Every(shared, late));
        t.Step(55);

        Assert.Equal([18, 36, 54], early);
        Assert.Equal([23, 41, 59], late);

        static IEnumerator Every(WaitSeconds wait, List<int> fired)
        {
            while (true)
            {
                yield return wait;
                fired.Add(Time.FrameCount);
            }
        }
    }

    [Fact]
    public void A_zero_time_scale_freezes_game_time_waits_while_real_time_waits_go_on()
    {
        using var t = new TestWorld();
        var host = NewHost();
        var gameAt = -1;
        var realAt = -1;
        host.StartRoutine(WaitThen(new WaitSeconds(0.3f), () => gameAt = Time.FrameCount));
        host.StartRoutine(WaitThen(new WaitRealtime(0.3f), () => realAt = Time.FrameCount));

        t.Step(5);
        Time.TimeScale = 0f;
        t.Step(30);
        Assert.Equal(18, realAt);
        Assert.Equal(-1, gameAt);

        Time.TimeScale = 1f;
        t.Step(20);
        // Five frames had counted before the freeze, so 18 - 5 = 13 are left when it lifts at
        // frame 35.
        Assert.Equal(35 + 13, gameAt);
    }

    [Fact]
    public void A_condition_is_first_tested_in_the_frame_after_the_yield_and_then_once_a_frame()
    {
        using var t = new TestWorld();
        var host = NewHost();
        var calls = 0;
        var open = false;
        var resumedAt = -1;
        host.StartRoutine(Sequence());

        // Frame 1 resumes from the null yield and reaches Wait.Until, whose condition is not
        // tested until frame 2. Frames 2 to 5 then give four calls.
        t.Step();
        Assert.Equal(0, calls);
        t.Step(4);
        Assert.Equal(4, calls);

        open = true;
        // The fifth test succeeds in frame 6 and the sequence goes on within that same frame; from
        // then on the condition is no longer called.
        t.Step();
        Assert.Equal(5, calls);
        Assert.Equal(6, resumedAt);
        t.Step(3);
        Assert.Equal(5, calls);

        IEnumerator Sequence()
        {
            yield return null;
            yield return Wait.Until(() =>
            {
                calls++;
                return open;
            });
            resumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void Nested_iterators_run_to_their_end_before_the_parent_goes_on()
    {
        using var t = new TestWorld();
        var host = NewHost();
        var trace = new List<string>();
        host.StartRoutine(Parent());
        Assert.Equal(["p1", "c1"], trace);

        trace.Clear();
        t.Step();
        // The empty iterator costs no frame: c2 and g1 come in the same step, although Empty is
        // yielded between them.
        Assert.Equal(["c2", "g1"], trace);

        trace.Clear();
        t.Step();
        // When the grandchild ends, child and parent go on in the same frame, so returning from a
        // nested iterator costs no extra frame.
        Assert.Equal(["g2", "c3", "p2"], trace);

        trace.Clear();
        t.Step();
        Assert.Equal(["p3"], trace);

        IEnumerator Parent()
        {
            Note("p1");
            yield return Child();
            Note("p2");
            yield return null;
            Note("p3");
        }

        IEnumerator Child()
        {
            Note("c1");
            yield return null;
            Note("c2");
            yield return Empty();
            yield return GrandChild();
            Note("c3");
        }

        IEnumerator GrandChild()
        {
            Note("g1");
            yield return null;
            Note("g2");
        }

        static IEnumerator Empty()
        {
            yield break;
        }

        void Note(string what) => trace.Add(what);
    }

    [Fact]
    public void Yielding_a_routine_waits_until_it_has_ended()
    {
        using var t = new TestWorld();
        var host = NewHost();
        Routine? inner = null;
        var innerEndedAt = -1;
        var outerResumedAt = -1;
        host.StartRoutine(Outer());

        t.StepUntil(() => outerResumedAt > 0, maxFrames: 20);

        Assert.Equal(5, innerEndedAt);
        // Five null yields end the inner sequence in frame 5. The outer one may follow in the same
        // frame or the next, so the test leaves their relative order open.
        Assert.InRange(outerResumedAt, innerEndedAt, innerEndedAt + 1);
        Assert.False(inner!.IsRunning);

        IEnumerator Outer()
        {
            inner = host.StartRoutine(Inner());
            yield return inner;
            outerResumedAt = Time.FrameCount;
        }

        IEnumerator Inner()
        {
            for (var i = 0; i < 5; i++)
            {
                yield return null;
            }

            innerEndedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void Yielding_a_tween_waits_until_it_completes_or_is_killed()
    {
        using var t = new TestWorld();
        var host = NewHost();
        var value = 0f;
        var completedAt = -1;
        var valueAtResume = -1f;
        var resumedAfterKillAt = -1;
        Tween? second = null;
        host.StartRoutine(Sequence());

        // The negative start value marks a sequence that has not resumed yet. The second tween is
        // created right after valueAtResume is set, with no yield in between, so second is no
        // longer null once this returns.
        t.StepUntil(() => valueAtResume >= 0f, maxFrames: 40);
        Assert.Equal(30, completedAt);
        Assert.Equal(1f, valueAtResume);

        var killedAt = Time.FrameCount;
        // The second tween would run for 600 frames, so a resume within two frames has to come
        // from the kill.
        second!.Kill();
        t.Step(2);
        Assert.InRange(resumedAfterKillAt, killedAt + 1, killedAt + 2);

        IEnumerator Sequence()
        {
            yield return Tween.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completedAt = Time.FrameCount);
            valueAtResume = value;
            second = Tween.To(() => value, v => value = v, 2f, 10f);
            yield return second;
            resumedAfterKillAt = Time.FrameCount;
        }
    }

    /// <summary>
    /// Where the failing sequence throws: inside StartRoutine, in a later frame, in an iterator it
    /// yielded, or in a wait condition. The type is public because a public test method takes it as
    /// a parameter.
    /// </summary>
    public enum FailurePoint
    {
        BeforeFirstYield,
        AfterSomeFrames,
        InNestedIterator,
        InCondition,
    }

    [Theory]
    [InlineData(FailurePoint.BeforeFirstYield)]
    [InlineData(FailurePoint.AfterSomeFrames)]
    [InlineData(FailurePoint.InNestedIterator)]
    [InlineData(FailurePoint.InCondition)]
    public void An_exception_ends_only_the_sequence_that_threw_and_is_logged(FailurePoint where)
    {
        using var t = new TestWorld();
        var host = NewHost("faulty host");
        var counter = host.SceneObject.AddComponent<FrameCounter>();
        var survivorTicks = 0;
        var survivor = host.StartRoutine(CountForever(() => survivorTicks++));
        // For BeforeFirstYield the exception is thrown during this call, which must still return a
        // handle instead of passing the exception on.
        var failing = host.StartRoutine(Failing(where));

        // The latest failure comes in frame 3: two null yields, then one more frame for the nested
        // iterator or the first condition test. Six steps leave further frames in which the
        // survivor and the host's own updates must go on.
        t.Step(6);

        Assert.False(failing.IsRunning);
        Assert.True(survivor.IsRunning);
        Assert.Equal(6, survivorTicks);
        Assert.Equal(6, counter.Updates);
        var error = Assert.Single(t.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("timed sequence", error.Message);
        Assert.Contains("'faulty host'", error.Message);
        Assert.Contains("broken on purpose", error.Message);

        static IEnumerator Failing(FailurePoint where)
        {
            if (where == FailurePoint.BeforeFirstYield)
            {
                throw new InvalidOperationException("broken on purpose");
            }

            yield return null;
            yield return null;
            switch (where)
            {
                case FailurePoint.AfterSomeFrames:
                    throw new InvalidOperationException("broken on purpose");
                case FailurePoint.InNestedIterator:
                    yield return Nested();
                    break;
                case FailurePoint.InCondition:
                    yield return Wait.Until(() => throw new InvalidOperationException("broken on purpose"));
                    break;
            }

            yield return null;
        }

        static IEnumerator Nested()
        {
            yield return null;
            throw new InvalidOperationException("broken on purpose");
        }
    }

    [Fact]
    public void Stopping_ends_one_sequence_or_all_of_a_behaviours_sequences()
    {
        using var t = new TestWorld();
        var host = NewHost();
        var other = NewHost("other");
        // One counter per sequence, and each step adds 1 for a running one. The arrays below thus
        // show who was stopped when: the second halts at 2, the rest of the host at 4, and the
        // other host's sequence reaches 6.
        var ticks = new int[4];
        var first = host.StartRoutine(CountForever(() => ticks[0]++));
        var second = host.StartRoutine(CountForever(() => ticks[1]++));
        var third = host.StartRoutine(CountForever(() => ticks[2]++));
        var elsewhere = other.StartRoutine(CountForever(() => ticks[3]++));
        t.Step(2);

        host.StopRoutine(second);
        t.Step(2);
        Assert.Equal([4, 2, 4, 4], ticks);
        Assert.False(second.IsRunning);
        Assert.True(first.IsRunning);

        host.StopAllRoutines();
        t.Step(2);
        Assert.Equal([4, 2, 4, 6], ticks);
        Assert.False(first.IsRunning);
        Assert.False(third.IsRunning);
        Assert.True(elsewhere.IsRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_that_stops_itself_as_its_last_act_finishes_quietly(bool byDeactivating)
    {
        using var t = new TestWorld();
        var host = NewHost();
        var routine = host.StartRoutine(StopSelfAfterAFrame());

        t.Step(3);

        Assert.False(routine.IsRunning);
        Assert.DoesNotContain(t.Log.Entries, e => e.Level == LogLevel.Error);

        // The iterator returns normally straight after being stopped from within its own body.
        // Control goes back to the runner for a sequence that has already ended, and this must not
        // be treated as a failure.
        IEnumerator StopSelfAfterAFrame()
        {
            yield return null;
            if (byDeactivating)
            {
                host.SceneObject.SetActive(false);
            }
            else
            {
                host.StopAllRoutines();
            }
        }
    }

    public enum Unavailable
    {
        InactiveSelf,
        InactiveParent,
        Destroyed,
        Template,
    }

    [Theory]
    [InlineData(Unavailable.InactiveSelf)]
    [InlineData(Unavailable.InactiveParent)]
    [InlineData(Unavailable.Destroyed)]
    [InlineData(Unavailable.Template)]
    public void Starting_on_an_object_that_is_not_active_logs_an_error_and_runs_nothing(Unavailable state)
    {
        using var t = new TestWorld();
        var host = state switch
        {
            Unavailable.Template => SceneObject.CreateTemplate("idle").AddComponent<Host>(),
            _ => NewHost("idle"),
        };
        switch (state)
        {
            case Unavailable.InactiveSelf:
                host.SceneObject.SetActive(false);
                break;
            case Unavailable.InactiveParent:
                var parent = new SceneObject("parent");
                host.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            case Unavailable.Destroyed:
                SceneObject.Destroy(host.SceneObject);
                // Destroy takes effect at the end of the frame, so a step must pass before the
                // object counts as destroyed.
                t.Step();
                break;
        }

        var ran = false;
        // With runAtOnce the action would already run inside StartRoutine, so ran also catches a
        // sequence that begins and is then cut off. The call has to return a handle that is not
        // running, rather than null or an exception.
        var routine = host.StartRoutine(CountForever(() => ran = true, runAtOnce: true));
        t.Step(2);

        Assert.False(routine.IsRunning);
        Assert.False(ran);
        Assert.True(t.Log.Contains("could not be started", LogLevel.Error));
    }

    [Fact]
    public void Destroying_an_object_ends_its_sequences_at_the_end_of_the_frame()
    {
        using var t = new TestWorld();
        var host = NewHost();
        var bystander = host.SceneObject.AddComponent<Host>();
        var ticks = 0;
        var bystanderTicks = 0;
        var routine = host.StartRoutine(CountForever(() => ticks++));
        var kept = bystander.StartRoutine(CountForever(() => bystanderTicks++));
        t.Step(2);

        // Destroys the component alone. Its sequence still ticks in this frame, making 3, and then
        // ends, while the one started by the other behaviour on the same object goes on.
        SceneObject.Destroy(host);
        t.Step();
        Assert.Equal(3, ticks);
        Assert.False(routine.IsRunning);
        Assert.True(kept.IsRunning);

        SceneObject.Destroy(host.SceneObject);
        t.Step(3);
        Assert.Equal(3, ticks);
        Assert.Equal(4, bystanderTicks);
        Assert.False(kept.IsRunning);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    [InlineData(5, 23)]
    public void WaitFrames_resumes_that_many_frames_later_in_start_order_beside_sequences_that_yield_null(int frames, int warmUpFrames)
    {
        using var t = new TestWorld();
        var host = NewHost();
        t.Step(warmUpFrames);
        var resumed = new List<string>();

        // The frame wait stands between two sequences that yield null just as many times, so the
        // list shows both the frame and the place in the order. With 5 frames after a warm-up of
        // 23, all three resume in frame 28.
        host.StartRoutine(YieldNull("before", frames, resumed));
        host.StartRoutine(WaitThen(new WaitFrames(frames), () => resumed.Add($"frames {Time.FrameCount}")));
        host.StartRoutine(YieldNull("after", frames, resumed));
        t.Step(frames - 1);
        Assert.Empty(resumed);
        t.Step();

        var at = warmUpFrames + frames;
        Assert.Equal([$"before {at}", $"frames {at}", $"after {at}"], resumed);

        static IEnumerator YieldNull(string name, int frames, List<string> resumed)
        {
            for (var i = 0; i < frames; i++)
            {
                yield return null;
            }

            resumed.Add($"{name} {Time.FrameCount}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_wait_of_no_frames_is_refused_with_its_count(int frames)
    {
        // The count is checked in the constructor, so no world or sequence is needed.
        var refused = Assert.Throws<ArgumentOutOfRangeException>(() => new WaitFrames(frames));

        Assert.Contains("at least one frame", refused.Message);
        Assert.Equal(frames, refused.ActualValue);
    }

    [Fact]
    public void A_sequence_stopped_while_it_waits_long_gives_its_record_back_at_the_next_pass_though_nothing_else_ends()
    {
        using var t = new TestWorld();
        var host = NewHost();
        var bystander = NewHost("bystander");
        var bystanderTicks = 0;
        bystander.StartRoutine(CountForever(() => bystanderTicks++));
        Routine.Run(host, WaitThen(new WaitSeconds(100f), () => { }));
        Routine.Run(host, WaitThen(new WaitFrames(1000), () => { }));
        t.Step(2);

        host.StopAllRoutines();
        t.Step();
        // The iterators and delegates are created before the first reading, so that the
        // measurement covers what Routine.Run itself allocates. Zero bytes for two starts means
        // that the records of the two stopped sequences are used again, which the step above made
        // possible.
        var bodies = new[] { WaitThen(null!, () => { }), WaitThen(null!, () => { }) };
        var before = GC.GetAllocatedBytesForCurrentThread();
        Routine.Run(host, bodies[0]);
        Routine.Run(host, bodies[1]);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Three steps, three ticks: the bystander kept running, so the records came back without
        // another sequence ending.
        Assert.Equal(3, bystanderTicks);
    }

    /// <summary>
    /// The result depends on where in the frame the raise falls. Raised in frame 12 by an update or
    /// an earlier sequence, the signal finds the sleeper's turn still ahead, and it resumes in 12.
    /// Raised by a later sequence, the turn has passed and it resumes in 13.
    /// </summary>
    [Theory]
    [InlineData(RaisedBy.EarlierSequence, 0)]
    [InlineData(RaisedBy.LaterSequence, 1)]
    [InlineData(RaisedBy.Update, 0)]
    public void A_signal_sleeper_is_passed_over_until_raised_and_then_resumes_as_a_once_a_frame_test_would(RaisedBy raiser, int framesLater)
    {
        using var t = new TestWorld();
        var host = NewHost();
        var signal = new Signal();
        var raiseAt = -1;
        var resumedAt = new List<int>();
        // The lambda reads raiseAt at each call, so it does nothing while that is -1 and raises
        // once, when the frame count reaches 12.
        var raiseNow = () =>
        {
            if (Time.FrameCount == raiseAt)
            {
                signal.Raise();
            }
        };
        if (raiser == RaisedBy.EarlierSequence)
        {
            host.StartRoutine(CountForever(raiseNow));
        }

        host.StartRoutine(SleepTwice(signal, resumedAt));
        if (raiser == RaisedBy.LaterSequence)
        {
            host.StartRoutine(CountForever(raiseNow));
        }

        if (raiser == RaisedBy.Update)
        {
            host.SceneObject.AddComponent<Raiser>().Tick = raiseNow;
        }

        t.Step(10);
        Assert.Empty(resumedAt);
        raiseAt = 12;
        t.Step(10);

        Assert.Equal([12 + framesLater], resumedAt);

        static IEnumerator SleepTwice(Signal signal, List<int> resumedAt)
        {
            while (true)
            {
                yield return signal;
                resumedAt.Add(Time.FrameCount);
            }
        }
    }

    [Fact]
    public void A_signal_raised_with_nobody_asleep_or_after_its_sleeper_stopped_wakes_nothing_later()
    {
        using var t = new TestWorld();
        var host = NewHost();
        var signal = new Signal();
        var resumed = 0;
        // A raise is not remembered: with nobody asleep it is lost, and the sequence started next
        // sleeps until another one.
        signal.Raise();
        host.StartRoutine(WaitThen(signal, () => resumed++));
        t.Step(3);
        Assert.Equal(0, resumed);

        host.StopAllRoutines();
        signal.Raise();
        // The signal can be slept on again at once, without a step after the stop. The final count
        // of 1 comes from this second sleeper alone.
        host.StartRoutine(WaitThen(signal, () => resumed++));
        t.Step(3);
        Assert.Equal(0, resumed);

        signal.Raise();
        t.Step();
        Assert.Equal(1, resumed);
    }

    [Fact]
    public void A_second_sequence_sleeping_on_a_held_signal_ends_with_a_logged_error_and_the_first_sleeps_on()
    {
        using var t = new TestWorld();
        var host = NewHost();
        var signal = new Signal();
        var woken = new List<string>();
        host.StartRoutine(WaitThen(signal, () => woken.Add("first")));
        // The second sequence reaches its yield inside StartRoutine, so it has ended, with the
        // error logged, before any step.
        var second = host.StartRoutine(WaitThen(signal, () => woken.Add("second")));

        Assert.False(second.IsRunning);
        Assert.Contains(t.Log.Entries, entry => entry.Message.Contains("only one sleeping timed sequence"));
        signal.Raise();
        t.Step();
        Assert.Equal(["first"], woken);
    }

    [Fact]
    public void Sequences_resume_in_start_order_while_many_around_them_end_and_their_places_are_closed_up()
    {
        using var t = new TestWorld();
        var host = NewHost();
        var order = new List<int>();
        var kept = new List<int>();
        for (var i = 0; i < 300; i++)
        {
            // A for loop has one variable shared by its closures, so each lambda needs its own
            // copy; otherwise they would all add 300.
            var index = i;
            if (i % 3 == 0)
            {
                kept.Add(i);
                host.StartRoutine(CountForever(() => order.Add(index)));
            }
            else
            {
                // These waits last 1 to 7 frames, so sequences between the kept ones drop out in
                // each of the first seven frames and none are left after that.
                host.StartRoutine(WaitThen(new WaitFrames(1 + (i % 7)), () => { }));
            }
        }

        for (var frame = 0; frame < 10; frame++)
        {
            order.Clear();
            t.Step();
            Assert.Equal(kept, order);
            if (frame == 3)
            {
                // Started while other sequences are still dropping out, this one must nevertheless
                // come last in the order.
                host.StartRoutine(CountForever(() => order.Add(1000)));
                kept.Add(1000);
            }
        }
    }

    private static Host NewHost(string name = "host") => new SceneObject(name).AddComponent<Host>();

    /// <summary>
    /// A null wait resumes in the next frame, like a plain yield return null.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// The first tick comes one frame after the start, so the tick count equals the number of steps
    /// taken. With runAtOnce there is one more, made inside StartRoutine.
    /// </summary>
    private static IEnumerator CountForever(Action tick, bool runAtOnce = false)
    {
        if (runAtOnce)
        {
            tick();
        }

        while (true)
        {
            yield return null;
            tick();
        }
    }

    private sealed class Host : Behaviour
    {
    }

    public enum RaisedBy
    {
        EarlierSequence,
        LaterSequence,
        Update,
    }

    private sealed class Raiser : Behaviour
    {
        public Action Tick { get; set; } = () => { };

        protected override void OnUpdate() => Tick();
    }

    private sealed class FrameCounter : Behaviour
    {
        public int Updates { get; private set; }

        protected override void OnUpdate() => Updates++;
    }
}
