/*
 * Checks two pieces of engine bookkeeping by comparing them with a plainer calculation made in the
 * test. Random changes to a small scene are followed by a walk up each object's parents, which
 * must give the same answer as the cached active flag. The per-frame lists are checked through
 * small behaviours that count their own callbacks: a test records the counts, changes what is
 * enabled or asleep, steps the world and compares. Expected values have to be captured before the
 * step, because stepping is what moves the counters. Random sequences use fixed seeds, so a
 * failing run can be repeated.
 */
namespace Pathmarch.Engine.Tests;

/// <summary>
/// The cached active-in-hierarchy flag against a walk up the parents, and the per-frame lists as behaviours leave and
/// join them: every enabled behaviour updates exactly once a frame, whatever left or joined before it, unless it
/// sleeps until woken.
/// </summary>
public sealed class UpdateListTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_active_in_hierarchy_flag_agrees_with_the_parent_chain_after_any_activation_parenting_copy_or_destruction(int seed)
    {
        using var t = new TestWorld();
        var random = new Random(seed);
        var objects = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            // The first object is always a root: the check on i stops Pick from indexing a list
            // that is still empty. Later objects get a parent about two times in three.
            objects.Add(new SceneObject($"object {i}", i > 0 && random.Next(3) > 0 ? Pick(objects, random).Transform : null));
        }

        for (var step = 0; step < 300; step++)
        {
            var target = Pick(objects, random);
            switch (random.Next(6))
            {
                case 0:
                case 1:
                    target.SetActive(!target.ActiveSelf);
                    break;
                case 2:
                    var parent = Pick(objects, random);
                    // True also when parent is target itself. Attaching an object beneath its own
                    // subtree would form a loop, and the upward walks in this class only end at a
                    // null parent.
                    if (!IsInSubtree(parent, target))
                    {
                        target.Transform.SetParent(random.Next(4) == 0 ? null : parent.Transform);
                    }

                    break;
                case 3:
                    objects.Add(new SceneObject("made", target.Transform));
                    break;
                case 4:
                    objects.Add(SceneObject.Instantiate(target, random.Next(2) == 0 ? null : Pick(objects, random).Transform));
                    break;
                case 5:
                    SceneObject.Destroy(target);
                    t.Step();
                    // Filtering on IsDestroyed, rather than removing only target, also drops
                    // listed descendants that went with it.
                    objects.RemoveAll(candidate => candidate.IsDestroyed);
                    break;
            }

            // Checked after every single step, so a failure points at the change that caused it.
            // AllUnder also reaches children that the list does not hold.
            foreach (var candidate in AllUnder(objects))
            {
                Assert.Equal(WalkedUp(candidate), candidate.ActiveInHierarchy);
            }

            // Pick throws on an empty list, so the next step needs at least one object.
            if (objects.Count == 0)
            {
                objects.Add(new SceneObject("fresh"));
            }
        }
    }

    [Fact]
    public void Behaviours_that_leave_and_join_the_lists_update_once_a_frame_while_enabled_and_never_otherwise()
    {
        using var t = new TestWorld();
        var random = new Random(7);
        var counters = new List<Counter>();
        for (var i = 0; i < 60; i++)
        {
            counters.Add(new SceneObject($"counter {i}").AddComponent<Counter>());
        }

        t.Step();
        for (var frame = 0; frame < 120; frame++)
        {
            for (var change = 0; change < 6; change++)
            {
                var counter = counters[random.Next(counters.Count)];
                switch (random.Next(4))
                {
                    case 0:
                        counter.Enabled = !counter.Enabled;
                        break;
                    case 1:
                        counter.SceneObject.SetActive(!counter.SceneObject.ActiveSelf);
                        break;
                    case 2:
                        // The counter stays in the list until the end of the frame, so a later
                        // change in the same frame may pick it again.
                        SceneObject.Destroy(counter.SceneObject);
                        break;
                    case 3:
                        counters.Add(new SceneObject("late counter").AddComponent<Counter>());
                        break;
                }
            }

            // Taken after the changes and before the step. A started, active counter at 5 updates
            // is expected to reach 6, while a disabled one stays at 5. ToList matters: a lazy
            // query would read the counts after the step and compare them with themselves plus
            // one.
            var expected = counters.Select(counter => counter.Started && counter.IsActiveAndEnabled && !counter.IsDestroyed ? counter.Updates + 1 : counter.Updates).ToList();
            var expectedLate = counters.Select(counter => counter.Started && counter.IsActiveAndEnabled && !counter.IsDestroyed ? counter.LateUpdates + 1 : counter.LateUpdates).ToList();
            var startedBefore = counters.Select(counter => counter.Started).ToList();
            t.Step();

            for (var i = 0; i < counters.Count; i++)
            {
                // A counter that had not started before the step has no prediction here, so it is
                // left out until a later frame.
                if (startedBefore[i])
                {
                    Assert.Equal(expected[i], counters[i].Updates);
                    Assert.Equal(expectedLate[i], counters[i].LateUpdates);
                }
            }

            // Removal waits until after the comparison because the three captured lists are
            // matched to counters by index.
            counters.RemoveAll(counter => counter.IsDestroyed);
        }

        Assert.DoesNotContain(t.Log.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void A_pool_switched_on_bit_by_bit_for_the_first_time_mid_play_grows_no_per_frame_list()
    {
        using var t = new TestWorld();
        const int Pooled = 2000;
        const int PerFrame = 100;
        var pool = new List<Counter>();
        for (var i = 0; i < Pooled; i++)
        {
            var counter = new SceneObject($"pooled {i}").AddComponent<Counter>();
            // Switched off before any step, so the first activation, and with it OnStart, happens
            // during the measured frames.
            counter.SceneObject.SetActive(false);
            pool.Add(counter);
        }

        t.Step();

        // The first batch sizes the start queue, which holds one frame's worth.
        for (var i = 0; i < PerFrame; i++)
        {
            pool[i].SceneObject.SetActive(true);
        }

        t.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Runs 19 batches, from index 100 to 1999. Pooled must remain a multiple of PerFrame or
        // the inner loop would run past the end of the pool.
        for (var first = PerFrame; first < Pooled; first += PerFrame)
        {
            for (var i = first; i < first + PerFrame; i++)
            {
                pool[i].SceneObject.SetActive(true);
            }

            t.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last batch has had only one step, so this also requires start, update and late
        // update to happen within the frame of activation.
        Assert.All(pool, counter => Assert.True(counter.Started && counter.Updates > 0 && counter.LateUpdates == counter.Updates));
    }

    [Fact]
    public void A_behaviour_switched_back_on_by_another_update_updates_from_the_next_frame_and_once_a_frame()
    {
        using var t = new TestWorld();
        var sleeper = new SceneObject("sleeper").AddComponent<Counter>();
        var waker = new SceneObject("waker").AddComponent<Waker>();
        waker.Target = sleeper;
        t.Step(2);
        sleeper.Enabled = false;
        t.Step(2);
        var before = sleeper.Updates;
        var lateBefore = sleeper.LateUpdates;

        waker.WakeNow = true;
        t.Step();
        // Whether the sleeper still gets an update in this frame is left open, so either count
        // passes. Late updates come after the wake, so exactly one is required.
        Assert.InRange(sleeper.Updates, before, before + 1);
        Assert.Equal(lateBefore + 1, sleeper.LateUpdates);

        var afterWake = sleeper.Updates;
        t.Step(3);
        Assert.Equal(afterWake + 3, sleeper.Updates);
    }

    [Fact]
    public void A_sleeping_behaviour_skips_its_updates_until_its_animator_changes_or_it_is_enabled_again()
    {
        using var t = new TestWorld();
        var holder = new SceneObject("avatar");
        var animator = holder.AddComponent<Animator>();
        animator.DeclareBool("Running");
        animator.DeclareTrigger("Hit");
        var napper = holder.AddComponent<Napper>();
        animator.WakeOnChange(napper);
        t.Step(2);
        var awake = napper.Updates;

        napper.SleepNext = true;
        t.Step(5);
        Assert.True(napper.Asleep);
        // OnUpdate counts before it sleeps, so the first of the five steps adds one and the other
        // four add nothing.
        Assert.Equal(awake + 1, napper.Updates);

        // A value the parameter already has changes nothing and wakes nobody.
        animator.SetBool("Running", false);
        t.Step(3);
        Assert.Equal(awake + 1, napper.Updates);

        animator.SetBool("Running", true);
        t.Step(3);
        Assert.False(napper.Asleep);
        // All three steps after the change count, on top of the one update made before sleeping: 1
        // + 3 = 4.
        Assert.Equal(awake + 4, napper.Updates);

        napper.SleepNext = true;
        t.Step(2);
        animator.SetTrigger("Hit");
        t.Step();
        Assert.False(napper.Asleep);

        napper.SleepNext = true;
        t.Step(2);
        var asleep = napper.Updates;
        napper.Enabled = false;
        napper.Enabled = true;
        t.Step(2);
        Assert.False(napper.Asleep);
        Assert.Equal(asleep + 2, napper.Updates);

        napper.SleepNext = true;
        t.Step();
        // Running is still true from earlier, so setting it to false is a real change reaching an
        // animator whose registered napper is destroyed. Nothing is asserted afterwards; the test
        // passes if these calls do not throw.
        SceneObject.Destroy(holder);
        t.Step();
        animator.SetBool("Running", false);
        t.Step();
    }

    private static SceneObject Pick(List<SceneObject> objects, Random random) => objects[random.Next(objects.Count)];

    private static bool IsInSubtree(SceneObject candidate, SceneObject root)
    {
        for (var transform = candidate.Transform; transform is not null; transform = transform.Parent)
        {
            if (ReferenceEquals(transform, root.Transform))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Works from ActiveSelf alone and never reads the cached flag, which keeps it an independent
    /// answer. One inactive object anywhere on the chain, including the starting one, makes the
    /// result false.
    /// </summary>
    private static bool WalkedUp(SceneObject sceneObject)
    {
        for (var transform = sceneObject.Transform; transform is not null; transform = transform.Parent)
        {
            if (!transform.SceneObject.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private static IEnumerable<SceneObject> AllUnder(List<SceneObject> objects)
    {
        // The list can hold both a parent and its child, so the child is reached twice; the set
        // makes sure it is yielded once.
        var seen = new HashSet<SceneObject>();
        var pending = new Stack<SceneObject>(objects);
        while (pending.Count > 0)
        {
            var next = pending.Pop();
            if (!seen.Add(next))
            {
                continue;
            }

            yield return next;
            for (var i = 0; i < next.Transform.ChildCount; i++)
            {
                pending.Push(next.Transform.GetChild(i).SceneObject);
            }
        }
    }

    private sealed class Napper : Behaviour
    {
        public int Updates { get; private set; }

        public bool SleepNext { get; set; }

        protected override void OnUpdate()
        {
            Updates++;
            if (SleepNext)
            {
                // Cleared before sleeping so that a woken napper keeps updating instead of dozing
                // off again on its next update.
                SleepNext = false;
                Sleep();
            }
        }
    }

    private sealed class Counter : Behaviour
    {
        public bool Started { get; private set; }

        public int Updates { get; private set; }

        public int LateUpdates { get; private set; }

        protected override void OnStart() => Started = true;

        protected override void OnUpdate() => Updates++;

        protected override void OnLateUpdate() => LateUpdates++;
    }

    private sealed class Waker : Behaviour
    {
        public Counter? Target;

        public bool WakeNow;

        protected override void OnUpdate()
        {
            if (WakeNow)
            {
                // Target must be assigned before WakeNow is set. Clearing the flag afterwards
                // makes each request act once.
                Target!.Enabled = true;
                WakeNow = false;
            }
        }
    }
}
