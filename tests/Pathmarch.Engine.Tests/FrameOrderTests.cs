/*
 * Checks the order in which World.Step runs the parts of a frame. Probes for the individual steps
 * write to a shared FrameTrace, which stamps each entry with the current frame number. Each test
 * sets up its work, steps the world, compares the entries of chosen frames with an exact list or a
 * few exact entries, and then lets AssertInStepOrder check the whole trace. Work must be set up
 * before the step that should show it, because several kinds of work begun during a frame appear
 * only in the next one.
 */
using System.Collections;
using System.Numerics;

namespace Pathmarch.Engine.Tests;

public sealed class FrameOrderTests
{
    /// <summary>The steps of one frame, numbered as <see cref="World.Step"/> runs them.</summary>
    public enum FrameStep
    {
        /// <summary>
        /// The numbers matter: FrameTrace prints them in front of each entry and compares them to
        /// judge the order. Time and Movers get no entries of their own and are checked through
        /// what the neighbouring steps see.
        /// </summary>
        Time = 1,
        Input = 2,
        Triggers = 3,
        PointerRouting = 4,
        Starts = 5,
        Updates = 6,
        Sequences = 7,
        Tweens = 8,
        Movers = 9,
        LateUpdates = 10,
        EndOfFrame = 11,
    }

    [Fact]
    public void One_frame_runs_starts_updates_sequences_tweens_late_updates_then_destruction_and_loads()
    {
        using var t = new TestWorld();
        var trace = new FrameTrace();
        t.Input.Press(new Vector2(10f, 20f));
        var recorder = Recorded("recorder", trace);
        // The routine runs up to its first yield right here, before any frame, and notes nothing
        // until it is resumed in frame 1.
        recorder.StartRoutine(NoteEachResume(trace, "sequence resumed"));
        var value = 0f;
        // The tween lasts exactly one frame, so its setter and its completion both fall in step 8
        // of the same frame.
        Tween.To(() => value, v =>
            {
                value = v;
                trace.Note(FrameStep.Tweens, "tween set");
            }, 1f, TestWorld.Frame)
            .OnComplete(() => trace.Note(FrameStep.Tweens, "tween completed"));
        var doomed = new SceneObject("doomed").AddComponent<DestroyRecorder>();
        doomed.Trace = trace;
        // Both the destruction and the scene load below are requested before the step but carried
        // out at the end of the frame, the destruction first.
        SceneObject.Destroy(doomed.SceneObject);
        SceneManager.Register(1, "Next", () => NoteBuilt(trace));
        SceneManager.LoadScene(1);

        t.Step();

        Assert.Equal(
            [
                "5 recorder start, button down: True",
                "6 recorder update, button down: True",
                "7 sequence resumed",
                "8 tween set",
                "8 tween completed",
                "10 recorder late update",
                "11 doomed destroyed",
                "11 scene built",
            ],
            trace.In(1));
        trace.AssertInStepOrder();

        static IEnumerable<float> NoteBuilt(FrameTrace trace)
        {
            // An iterator body runs only when it is enumerated, so this entry marks the moment the
            // scene is really built and not the call to Register or LoadScene.
            trace.Note(FrameStep.EndOfFrame, "scene built");
            yield return 1f;
        }
    }

    [Fact]
    public void Work_begun_in_an_update_takes_effect_in_the_steps_of_the_next_frame()
    {
        using var t = new TestWorld();
        var trace = new FrameTrace();
        var first = Recorded("first", trace);
        // The number of the first frame that Step will run, so the recorder begins its extra work
        // in its very first update.
        first.BeginInUpdate = Time.FrameCount + 1;

        t.Step(3);

        // Of the work begun in this update, only the routine's opening part shows up in frame 1.
        // The new object has not started and the tween has not moved.
        Assert.Equal(
            [
                "5 first start, button down: False",
                "6 first update, button down: False",
                "6 sequence ran at once",
                "10 first late update",
            ],
            trace.In(1));
        // The frame after: the second object starts before any update, the routine resumes after
        // the updates, and the tween is set after that.
        Assert.Equal(
            [
                "5 second start, button down: False",
                "6 first update, button down: False",
                "6 second update, button down: False",
                "7 sequence resumed",
                "8 tween set",
                "10 first late update",
                "10 second late update",
            ],
            trace.In(2));
        Assert.Contains("7 sequence resumed", trace.In(3));
        trace.AssertInStepOrder();
    }

    [Fact]
    public void Time_advances_before_the_input_snapshot_is_taken()
    {
        // A new folder for each run, so that runs cannot meet in each other's files.
        var folder = Path.Combine(Path.GetTempPath(), "pathmarch-tests", Guid.NewGuid().ToString("N"));
        var trace = new FrameTrace();
        try
        {
            // The snapshot is taken inside the world's step, so only a driver of our own can look at the clock then.
            using var world = new World(new WorldOptions
            {
                DataFolder = folder,
                ContentFolder = folder,
                EchoLogToStandardError = false,
                InputDriver = new ClockReadingDriver(trace),
            });
            Recorded("recorder", trace);

            world.Step(TestWorld.Frame);
            world.Step(TestWorld.Frame);

            // The first poll already reads one frame of time, not 0, so the clock moved before the
            // input was taken. The two readings fit a frame of about 16.7 ms: 16.7 rounds to 17
            // and 33.3 to 33.
            Assert.Equal("2 input polled in frame 1 after 17 ms", trace.In(1)[0]);
            // The press made during this frame's poll is already visible to OnStart in the same
            // frame.
            Assert.Equal("5 recorder start, button down: True", trace.In(1)[1]);
            Assert.Equal("2 input polled in frame 2 after 33 ms", trace.In(2)[0]);
            trace.AssertInStepOrder();
        }
        finally
        {
            // The world is declared inside the try block, so it has been disposed by the time its
            // folder is deleted here.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Triggers_and_pointer_routing_come_before_starts_and_movers_between_tweens_and_late_updates()
    {
        using var t = new TestWorld();
        var trace = new FrameTrace();

        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var mover = new SceneObject("mover");
        // Starts well away from the zone and is moved onto it after the first step, so the entry
        // falls in frame 2.
        mover.Transform.Position = new Vector3(10f, 0f, 0f);
        mover.AddComponent<SphereCollider>();
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        mover.AddComponent<TriggerProbe>().Trace = trace;

        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var buttonObject = new SceneObject("button", canvas.Transform);
        buttonObject.AddComponent<RectTransform>().SizeDelta = new Vector2(400f, 400f);
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => trace.Note(FrameStep.PointerRouting, "button clicked"));

        var ground = new SceneObject("ground").AddComponent<NavSurface>();
        ground.Size = new Vector2(40f, 40f);
        var walker = new SceneObject("walker").AddComponent<NavAgent>();
        walker.SceneObject.Transform.Position = new Vector3(-10f, 0f, -10f);
        var probe = walker.SceneObject.AddComponent<MoverProbe>();
        probe.Trace = trace;

        // Frame 1 only holds the press. The click needs the release as well, which comes before
        // the second step and so lands in frame 2 with everything else set up there.
        t.Input.Press(new Vector2(270f, 480f));
        t.Step();
        mover.Transform.Position = Vector3.Zero;
        walker.SetDestination(new Vector3(10f, 0f, 10f));
        Recorded("late starter", trace);
        t.Input.Release();
        t.Step();

        // Step 9 writes no entry of its own. It is pinned between the tween, which still finds the
        // walker where the updates saw it, and the late update, which finds it moved.
        Assert.Equal(
            [
                "3 mover entered zone",
                "4 button clicked",
                "5 late starter start, button down: False",
                "6 walker still where the updates saw it",
                "6 late starter update, button down: False",
                "8 walker still where the updates saw it",
                "10 walker moved after the tweens",
                "10 late starter late update",
            ],
            trace.In(2));
        trace.AssertInStepOrder();
    }

    private static StepRecorder Recorded(string name, FrameTrace trace)
    {
        var recorder = new SceneObject(name).AddComponent<StepRecorder>();
        // Set after AddComponent has returned, which is early enough because the recorder uses it
        // only from OnStart on, in a later step.
        recorder.Trace = trace;
        return recorder;
    }

    private static IEnumerator NoteEachResume(FrameTrace trace, string what)
    {
        while (true)
        {
            // Yields before the first note, so starting the routine records nothing and each entry
            // stands for one resume.
            yield return null;
            trace.Note(FrameStep.Sequences, what);
        }
    }

    /// <summary>What happened, in which frame and in which step; a probe for any step writes here.</summary>
    private sealed class FrameTrace
    {
        private readonly List<(int Frame, FrameStep Step, string What)> _entries = new();

        /// <summary>
        /// Takes the frame number at the moment of the call, so a probe has to note an event while
        /// it happens and not afterwards.
        /// </summary>
        public void Note(FrameStep step, string what) => _entries.Add((Time.FrameCount, step, what));

        /// <summary>The entries of one frame as "step what".</summary>
        public List<string> In(int frame)
            => _entries.Where(e => e.Frame == frame).Select(e => $"{(int)e.Step} {e.What}").ToList();

        public void AssertInStepOrder()
        {
            // Comparing neighbours is enough to order the whole trace. A later frame may begin
            // again at a low step, and several entries may share a step: 6, 6, 10 passes, while
            // 10, 6 within one frame fails. A trace with fewer than two entries passes.
            for (var i = 1; i < _entries.Count; i++)
            {
                var (frame, step, what) = _entries[i];
                var previous = _entries[i - 1];
                Assert.True(
                    frame > previous.Frame || (frame == previous.Frame && step >= previous.Step),
                    $"'{what}' (step {(int)step}) came after '{previous.What}' (step {(int)previous.Step}) in frame {frame}.");
            }
        }
    }

    /// <summary>Notes the trigger callbacks of its object.</summary>
    private sealed class TriggerProbe : Behaviour
    {
        public FrameTrace? Trace;

        protected override void OnTriggerEnter(Collider other) => Trace!.Note(FrameStep.Triggers, $"{Name} entered {other.Name}");
    }

    /// <summary>Watches its object's position across the update, tween and late-update steps of each frame.</summary>
    private sealed class MoverProbe : Behaviour
    {
        public FrameTrace? Trace;
        /// <summary>
        /// Overwritten in each update, so in frame 2 the tween and the late update compare with the
        /// position from that same frame.
        /// </summary>
        private Vector3 _seenInUpdate;

        protected override void OnUpdate()
        {
            _seenInUpdate = Transform.Position;
            if (Time.FrameCount == 1)
            {
                // A tween begun now advances in the next frame's step 8, where it looks at the position again.
                var value = 0f;
                Tween.To(() => value, v =>
                {
                    value = v;
                    // Notes only if the walker has not moved since the update. If movers ran
                    // before tweens, the entry would be missing and the expected list would not
                    // match.
                    if (Time.FrameCount == 2 && Transform.Position == _seenInUpdate)
                    {
                        Trace!.Note(FrameStep.Tweens, $"{Name} still where the updates saw it");
                    }
                }, 1f, 1f);
            }
            else if (Time.FrameCount == 2)
            {
                // Needs no comparison, since the position was stored just above; it marks the
                // update as the starting point for the two later checks.
                Trace!.Note(FrameStep.Updates, $"{Name} still where the updates saw it");
            }
        }

        protected override void OnLateUpdate()
        {
            // The other half of the check: the entry appears only if the move happened between the
            // tween step and here.
            if (Time.FrameCount == 2 && Transform.Position != _seenInUpdate)
            {
                Trace!.Note(FrameStep.LateUpdates, $"{Name} moved after the tweens");
            }
        }
    }

    /// <summary>Notes its first-activation step, updates and late updates; can begin more work in one chosen update.</summary>
    private sealed class StepRecorder : Behaviour
    {
        public FrameTrace? Trace;
        /// <summary>
        /// The default of -1 matches no frame, so a recorder only takes notes unless a test picks a
        /// frame for it.
        /// </summary>
        public int BeginInUpdate = -1;

        protected override void OnStart() => Trace!.Note(FrameStep.Starts, $"{Name} start, button down: {Input.GetMouseButtonDown(0)}");

        protected override void OnUpdate()
        {
            Trace!.Note(FrameStep.Updates, $"{Name} update, button down: {Input.GetMouseButtonDown(0)}");
            if (Time.FrameCount != BeginInUpdate)
            {
                return;
            }

            // Adds an object, a routine and a tween from inside the update step, one for each kind
            // of work whose first effect is being tested.
            Recorded("second", Trace);
            StartRoutine(RunThenResume());
            var value = 0f;
            Tween.To(() => value, v =>
            {
                value = v;
                Trace.Note(FrameStep.Tweens, "tween set");
            }, 1f, TestWorld.Frame);
        }

        protected override void OnLateUpdate() => Trace!.Note(FrameStep.LateUpdates, $"{Name} late update");

        private IEnumerator RunThenResume()
        {
            // Runs within StartRoutine, before the first yield, and is therefore noted under the
            // update step. Only what follows the yield belongs to the sequence step.
            Trace!.Note(FrameStep.Updates, "sequence ran at once");
            while (true)
            {
                yield return null;
                Trace.Note(FrameStep.Sequences, "sequence resumed");
            }
        }
    }

    private sealed class DestroyRecorder : Behaviour
    {
        public FrameTrace? Trace;

        protected override void OnDestroy() => Trace!.Note(FrameStep.EndOfFrame, $"{Name} destroyed");
    }

    /// <summary>Presses the pointer in the first frame and notes the clock each time the world takes its snapshot.</summary>
    private sealed class ClockReadingDriver(FrameTrace trace) : IInputDriver
    {
        public void Poll(InputSnapshot snapshot)
        {
            // Reads the clock from inside the world's step. Rounding to whole milliseconds keeps
            // float noise out of the text that is compared.
            trace.Note(FrameStep.Input, $"input polled in frame {Time.FrameCount} after {MathF.Round(Time.GameTime * 1000f)} ms");
            snapshot.PointerDown = true;
        }
    }
}
