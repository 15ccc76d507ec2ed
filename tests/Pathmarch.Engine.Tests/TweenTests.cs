/*
 * Checks the tween builders and the life of a tween by stepping a simulated world frame by frame
 * and comparing positions, scales, values and completion counts with numbers worked out
 * beforehand. The frame-driven tests open a TestWorld first, then create objects and tweens
 * without handing them that world, and advance them through Step. Expected frame counts rest on 60
 * steps a second, so 0.5 seconds is 30 frames and 0.3 seconds is 18. Small private components
 * supply the properties and fields that tweens write to. Tests that set no ease rely on the
 * default one, which has covered 0.75 of the way at half time.
 */
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Counts its writes as well as storing the value, so a test can tell that a tween has stopped
    /// writing even when it would write the same alpha again.
    /// </summary>
    private sealed class Fader : Component, IFadeable
    {
        private float _alpha = 1f;

        public int Writes { get; private set; }

        public float Alpha
        {
            get => _alpha;
            set
            {
                _alpha = value;
                Writes++;
            }
        }
    }

    private sealed class Filler : Component, IFillable
    {
        public float FillAmount { get; set; }
    }

    /// <summary>
    /// Holds bare fields with no tween builder of their own, so Tween.To has to reach them through
    /// a getter and a setter delegate.
    /// </summary>
    private sealed class Holder : Component
    {
        public float Value;
        public Vector3 Vector;
    }

    /// <summary>Creates its tween in its first update, i.e. inside a frame.</summary>
    private sealed class Starter : Behaviour
    {
        /// <summary>
        /// Must be assigned before the first step after the component is added, because OnUpdate
        /// invokes it without a null check.
        /// </summary>
        public Func<Tween>? Make;

        public Tween? Made { get; private set; }

        /// <summary>
        /// The null-coalescing assignment makes the tween in the first update only; later updates
        /// find Made set and leave the running tween alone.
        /// </summary>
        protected override void OnUpdate() => Made ??= Make!();
    }

    /// <summary>A builder applied to the object made by <see cref="BuildTarget"/>, and the check of its end value.</summary>
    public sealed record TweenCase(string Name, Func<SceneObject, Tween> Start, Action<SceneObject> Check)
    {
        /// <summary>
        /// The test runner shows the argument's string form in the test name, so a failing row is
        /// identified by its builder.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// End values follow from the start state in BuildTarget: local scale 2, world position (11, 0,
    /// 0), parent at x = 10. TweenScaleBy adds to the scale, so (2, 2, 2) + (1, 0, -0.5) gives (3,
    /// 2, 1.5). TweenLocalMove to x = 4 lands at world x = 14, whereas TweenMove to the same vector
    /// lands at world x = 4. TweenLookAt aims along the target point minus the position: (13, 8, 4)
    /// - (11, 0, 0) = (2, 8, 4).
    /// </summary>
    public static TheoryData<TweenCase> EndValueCases => new()
    {
        new("TweenScale(float)", o => o.Transform.TweenScale(3f, 0.5f), o => AssertClose(new Vector3(3f), o.Transform.LocalScale)),
        new("TweenScale(Vector3)", o => o.Transform.TweenScale(new Vector3(1f, 2f, 3f), 0.5f), o => AssertClose(new Vector3(1f, 2f, 3f), o.Transform.LocalScale)),
        new("TweenScaleBy", o => o.Transform.TweenScaleBy(new Vector3(1f, 0f, -0.5f), 0.5f), o => AssertClose(new Vector3(3f, 2f, 1.5f), o.Transform.LocalScale)),
        new("TweenMove", o => o.Transform.TweenMove(new Vector3(4f, 5f, 6f), 0.5f), o => AssertClose(new Vector3(4f, 5f, 6f), o.Transform.Position)),
        new("TweenLocalMove", o => o.Transform.TweenLocalMove(new Vector3(4f, 5f, 6f), 0.5f), o => AssertClose(new Vector3(14f, 5f, 6f), o.Transform.Position)),
        new("TweenJump", o => o.Transform.TweenJump(new Vector3(3f, 0f, 7f), 2f, 2, 0.5f), o => AssertClose(new Vector3(3f, 0f, 7f), o.Transform.Position)),
        new("TweenLookAt", o => o.Transform.TweenLookAt(new Vector3(13f, 8f, 4f), 0.5f), o => AssertClose(Vector3.Normalize(new Vector3(2f, 8f, 4f)), o.Transform.Forward)),
        new("TweenLookAt(Vertical)", o => o.Transform.TweenLookAt(new Vector3(13f, 8f, 4f), 0.5f, AxisConstraint.Vertical), o =>
        {
            // The vertical constraint drops the height from the direction, turning (2, 8, 4) into
            // (2, 0, 4), so the object only yaws.
            AssertClose(Vector3.Normalize(new Vector3(2f, 0f, 4f)), o.Transform.Forward);
            // Checking the up vector as well catches a pitch or roll that the forward vector alone
            // might not show.
            AssertClose(Vector3.UnitY, o.Transform.Up);
        }),
        new("TweenRotateBy", o => o.Transform.TweenRotateBy(new Vector3(0f, 90f, 0f), 0.5f), o => AssertClose(Vector3.UnitX, o.Transform.Forward)),
        new("TweenFade", o => o.GetComponent<Fader>()!.TweenFade(0.25f, 0.5f), o => Assert.Equal(0.25f, o.GetComponent<Fader>()!.Alpha, 1e-5f)),
        new("TweenFill", o => o.GetComponent<Filler>()!.TweenFill(0.8f, 0.5f), o => Assert.Equal(0.8f, o.GetComponent<Filler>()!.FillAmount, 1e-5f)),
        new("Tween.To(float)", o =>
        {
            // The component is looked up once and captured by both delegates, so the tween reads
            // and writes the same instance throughout.
            var holder = o.GetComponent<Holder>()!;
            return Tween.To(() => holder.Value, v => holder.Value = v, 5f, 0.5f);
        }, o => Assert.Equal(5f, o.GetComponent<Holder>()!.Value, 1e-5f)),
        new("Tween.To(Vector3)", o =>
        {
            var holder = o.GetComponent<Holder>()!;
            return Tween.To(() => holder.Vector, v => holder.Vector = v, new Vector3(1f, 2f, 3f), 0.5f);
        }, o => AssertClose(new Vector3(1f, 2f, 3f), o.GetComponent<Holder>()!.Vector)),
    };

    /// <summary>
    /// Runs each builder for exactly its 30 frames, so the test fails if a tween ends late,
    /// completes twice or stops short of its end value.
    /// </summary>
    [Theory]
    [MemberData(nameof(EndValueCases))]
    public void Every_builder_ends_on_its_end_value(TweenCase tweenCase)
    {
        using var t = new TestWorld();
        var target = BuildTarget();
        var completions = 0;
        var tween = tweenCase.Start(target).OnComplete(() => completions++);

        t.Step(30);

        Assert.False(tween.IsActive);
        Assert.Equal(1, completions);
        tweenCase.Check(target);
    }

    /// <summary>
    /// From swaps the roles of the values: the scale held when it is called, 1.5, becomes the end,
    /// and the 0 passed to TweenScale is not where the tween finishes.
    /// </summary>
    [Fact]
    public void From_pops_in_from_the_given_value_to_the_current_one()
    {
        using var t = new TestWorld();
        var target = new SceneObject("Button");
        target.Transform.LocalScale = new Vector3(1.5f);

        var tween = target.Transform.TweenScale(0f, 0.5f).From(Vector3.Zero);

        // No frame has been stepped yet, so From itself must write the start value; otherwise the
        // button would show at full size until the first update.
        AssertClose(Vector3.Zero, target.Transform.LocalScale);
        t.Step(15);
        // Frame 15 of 30 is half time, where the default ease gives 0.75, so the scale is 1.5 ×
        // 0.75 = 1.125.
        AssertClose(new Vector3(1.5f * 0.75f), target.Transform.LocalScale);
        t.Step(15);
        Assert.False(tween.IsActive);
        AssertClose(new Vector3(1.5f), target.Transform.LocalScale);
    }

    /// <summary>
    /// The ease is set to linear so that horizontal progress equals frame / 36, which lets the
    /// height of the hop be measured against the straight line to the end.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_jump_hops_above_the_straight_line_and_lands_on_the_end(int jumps)
    {
        using var t = new TestWorld();
        var target = new SceneObject("Coin");
        var end = new Vector3(6f, 2f, 0f);
        const float power = 1.5f;
        var tween = target.Transform.TweenJump(end, power, jumps, 0.6f).SetEase(Ease.Linear);

        var highest = 0f;
        // Stops at frame 35 of 36, so that the last step, which must land on the end exactly, is
        // checked separately.
        for (var frame = 1; frame < 36; frame++)
        {
            t.Step();
            var along = frame / 36f;
            var position = target.Transform.Position;
            // The end lies at height 2, so the straight line itself climbs; at frame 18 it is at
            // 1, and only what exceeds that counts as the hop.
            var aboveLine = position.Y - (end.Y * along);
            Assert.Equal(end.X * along, position.X, 1e-3f);
            Assert.True(aboveLine >= -1e-4f, $"Frame {frame}: {aboveLine} below the line.");
            highest = MathF.Max(highest, aboveLine);
        }

        // The peaks fall on whole frames for each row, so sampling once a frame meets them: frame
        // 18 for one jump, 9 and 27 for two, 6, 18 and 30 for three.
        Assert.Equal(power, highest, 1e-3f);
        t.Step();
        Assert.False(tween.IsActive);
        AssertClose(end, target.Transform.Position, 1e-6f);
    }

    /// <summary>
    /// The rows with 360 degrees start and end on the same rotation. Blending straight between
    /// those two quaternions would leave the wheel still, so the test also looks at it half-way.
    /// </summary>
    [Theory]
    [InlineData(0f, 360f, 0f)]
    [InlineData(360f, 0f, 0f)]
    [InlineData(0f, 0f, 360f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(45f, -30f, 0f)]
    public void Rotating_by_adds_to_the_start_rotation(float x, float y, float z)
    {
        using var t = new TestWorld();
        var target = new SceneObject("Wheel");
        var start = MathUtil.Euler(20f, 30f, 10f);
        target.Transform.LocalRotation = start;
        var tween = target.Transform.TweenRotateBy(new Vector3(x, y, z), 0.5f);

        t.Step(15);
        // The absolute dot product is 1 for equal rotations, so a value below 0.99 proves a
        // visible turn away from the start.
        Assert.True(MathF.Abs(Quaternion.Dot(start, target.Transform.LocalRotation)) < 0.99f, "It did not turn in between.");
        t.Step(15);

        Assert.False(tween.IsActive);
        // The added turn is multiplied on the right of the start rotation, so it applies about the
        // object's own axes; swapping the factors would give another result for the tilted start.
        AssertSameRotation(start * MathUtil.Euler(x, y, z), target.Transform.LocalRotation);
        // Picks out the full-turn rows by their sum: 360 + 0 + 0 matches, while 45 - 30 + 0 = 15
        // does not.
        if (x + y + z == 360f)
        {
            AssertSameRotation(start, target.Transform.LocalRotation);
        }
    }

    /// <summary>
    /// Without fade-out the shake keeps its strength until the end, so the return to rest has to
    /// come from the last shake itself and not from a shrinking amplitude.
    /// </summary>
    [Fact]
    public void A_scale_shake_moves_then_settles_back_on_the_original_scale()
    {
        using var t = new TestWorld();
        var target = new SceneObject("Chest");
        var original = new Vector3(1f, 2f, 1f);
        target.Transform.LocalScale = original;
        const float strength = 0.5f;
        var tween = target.Transform.TweenShakeScale(1f, strength, vibrato: 10, randomness: 90f, fadeOut: false);

        // Tracks the largest distance over frames 1 to 59, since a single sampled frame could fall
        // near the rest position. With strength 0.5 it must lie above 0.3 and not exceed 0.5.
        var widest = 0f;
        for (var frame = 1; frame < 60; frame++)
        {
            t.Step();
            widest = MathF.Max(widest, Vector3.Distance(original, target.Transform.LocalScale));
        }

        // The last shake eases back to rest, so one frame before the end the scale is already near it.
        var lastFrameOffset = Vector3.Distance(original, target.Transform.LocalScale);
        t.Step();

        Assert.True(widest > 0.6f * strength, $"Widest shake {widest} is too small.");
        Assert.True(widest <= strength + 1e-4f, $"Widest shake {widest} exceeds the strength.");
        Assert.True(lastFrameOffset < 0.3f * strength, $"Still {lastFrameOffset} away one frame before the end.");
        Assert.False(tween.IsActive);
        // Exact equality, without a tolerance: a leftover offset, however small, would add up over
        // repeated shakes.
        Assert.Equal(original, target.Transform.LocalScale);
    }

    /// <summary>
    /// A tween does not advance in the frame that creates it, so its 18 frames count from the next
    /// one, whether it was made between frames or inside an update.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_of_0_3_seconds_completes_after_exactly_18_frames_from_the_frame_after_creation(bool createdInsideFrame)
    {
        using var t = new TestWorld();
        var holder = new SceneObject("Holder").AddComponent<Holder>();
        var completions = 0;
        Tween Make() => Tween.To(() => holder.Value, v => holder.Value = v, 1f, 0.3f).SetEase(Ease.Linear).OnComplete(() => completions++);
        Tween tween;
        if (createdInsideFrame)
        {
            var starter = new SceneObject("Starter").AddComponent<Starter>();
            starter.Make = Make;
            // This step runs the update that creates the tween. The value must still be 0
            // afterwards, which is what makes both rows count their frames alike.
            t.Step();
            tween = starter.Made!;
            Assert.NotNull(tween);
        }
        else
        {
            tween = Make();
        }

        Assert.Equal(0f, holder.Value);
        t.Step(17);
        Assert.True(tween.IsActive);
        // Seventeen of 18 frames give 0.9444, one step short of the end; a tween that counted its
        // creation frame would already be finished here.
        Assert.Equal(17f / 18f, holder.Value, 1e-4f);
        t.Step();
        Assert.False(tween.IsActive);
        Assert.Equal(1f, holder.Value);
        // Five more frames would reveal a completion callback that fires again after the end.
        t.Step(5);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The end points pin 0 and 1, and the inner points tell the curves apart. InOutSine at 0.25 is
    /// (1 - cos 45°) / 2 = 0.1464466, and OutBack at 0.5 is 1.0876975, past the end, so callers
    /// must accept values above 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0f, 0f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    [InlineData(Ease.InOutSine, 0f, 0f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0f, 0f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    public void Eases_have_their_known_values(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    /// <summary>
    /// Half-way to x = 8 the default ease gives 8 × 0.75 = 6 and the linear one 8 × 0.5 = 4, so
    /// this fixes the default as well as the override.
    /// </summary>
    [Theory]
    [InlineData(false, 6f)]
    [InlineData(true, 4f)]
    public void Half_way_through_a_tween_the_ease_decides_the_value(bool linear, float expectedX)
    {
        using var t = new TestWorld();
        var target = new SceneObject("Runner");
        var tween = target.Transform.TweenMove(new Vector3(8f, 0f, 0f), 0.5f);
        if (linear)
        {
            tween.SetEase(Ease.Linear);
        }

        t.Step(15);

        Assert.Equal(expectedX, target.Transform.Position.X, 1e-3f);
    }

    /// <summary>
    /// The delay of 0.2 seconds takes 12 frames and the move of 0.3 seconds another 18, so the
    /// tween ends on frame 30.
    /// </summary>
    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        using var t = new TestWorld();
        var target = new SceneObject("Runner");
        var tween = target.Transform.TweenMove(new Vector3(10f, 0f, 0f), 0.3f).SetEase(Ease.Linear).SetDelay(0.2f);

        t.Step(6);
        Assert.Equal(Vector3.Zero, target.Transform.Position);
        // Moves the object in the middle of the delay. The tween must neither overwrite this nor
        // keep the start position it would have read at creation.
        target.Transform.Position = new Vector3(2f, 0f, 0f);
        t.Step(6);
        Assert.Equal(new Vector3(2f, 0f, 0f), target.Transform.Position);

        t.Step(9);
        // Nine of 18 frames from the new start give 2 + (10 - 2) × 0.5 = 6; a start read at
        // creation would give 5.
        Assert.Equal(6f, target.Transform.Position.X, 1e-3f);
        t.Step(8);
        Assert.True(tween.IsActive);
        t.Step();
        Assert.False(tween.IsActive);
        Assert.Equal(new Vector3(10f, 0f, 0f), target.Transform.Position);
    }

    [Fact]
    public void An_endless_yoyo_goes_back_and_forth()
    {
        using var t = new TestWorld();
        var holder = new SceneObject("Holder").AddComponent<Holder>();
        var completions = 0;
        var tween = Tween.To(() => holder.Value, v => holder.Value = v, 1f, 0.5f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => completions++);

        // One sample per half pass of 15 frames, covering two full round trips. A pass that spent
        // an extra frame at a turning point would drift off these values.
        var expected = new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f, 0f };
        for (var i = 0; i < expected.Length; i++)
        {
            t.Step(15);
            Assert.Equal(expected[i], holder.Value, 1e-3f);
            Assert.True(tween.IsActive);
        }

        Assert.Equal(0, completions);
    }

    /// <summary>
    /// A yoyo of two passes returns to the start and ends on 0, one of three passes ends on 1, and
    /// a restart ends on 1 whatever its count.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 1f)]
    [InlineData(3, LoopType.Restart, 1f)]
    public void Counted_loops_end_on_the_value_of_their_last_pass(int loops, LoopType loopType, float endValue)
    {
        using var t = new TestWorld();
        var holder = new SceneObject("Holder").AddComponent<Holder>();
        var tween = Tween.To(() => holder.Value, v => holder.Value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, loopType);

        // Stops in the middle of the last pass, e.g. frame 45 of 60 for two loops, where the value
        // is 0.5 in either direction.
        t.Step((30 * loops) - 15);
        Assert.True(tween.IsActive);
        Assert.Equal(0.5f, holder.Value, 1e-3f);
        t.Step(15);

        Assert.False(tween.IsActive);
        Assert.Equal(endValue, holder.Value, 1e-5f);
    }

    [Fact]
    public void Many_tweens_advance_once_a_frame_in_the_order_they_started_as_some_end_some_are_killed_and_one_jumps_again()
    {
        using var t = new TestWorld();
        var order = new List<int>();
        var tweens = new List<Tween>();
        for (var i = 0; i < 45; i++)
        {
            // Copies the loop variable, since a for loop shares one variable among its closures
            // and each setter would otherwise record the final 45.
            var index = i;
            var duration = i % 3 == 0 ? 0.1f : 1f;
            // The setter ignores the value and records only its index, so the list shows which
            // tweens were written in a frame and in what order.
            tweens.Add(Tween.To(() => 0f, _ => order.Add(index), 1f, duration));
        }

        var jumper = new SceneObject("Jumper");
        var jump = jumper.Transform.TweenJump(new Vector3(1f, 0f, 0f), 1f, 1, 0.05f);
        var other = new SceneObject("Other");

        t.Step();
        Assert.Equal(Enumerable.Range(0, 45), order);

        // Kills and ends early in the list, and a restart, which goes to the end of it.
        tweens[1].Kill();
        // Both killed indices belong to one-second tweens, so their absence later is due to the
        // kill. The multiples of three have ended by themselves after 6 frames.
        tweens[20].Kill();
        t.Step(6);
        Assert.False(jump.IsActive);
        // Reuses the finished jump on a different transform; the earlier target must keep the
        // position where it landed.
        jump.Restart(other.Transform, new Vector3(0f, 0f, 2f), 1f, 1, 0.05f);
        order.Clear();
        t.Step();

        // Of the 30 long tweens 28 remain, and they must keep their relative order although
        // entries before and between them have gone.
        var expected = Enumerable.Range(0, 45).Where(i => i % 3 != 0 && i != 1 && i != 20);
        Assert.Equal(expected, order);
        t.Step(3);
        Assert.Equal(new Vector3(1f, 0f, 0f), jumper.Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, 2f), other.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_a_tween_and_with_completion_jumps_to_the_end(bool complete)
    {
        using var t = new TestWorld();
        var target = new SceneObject("Runner");
        var completions = 0;
        var tween = target.Transform.TweenMove(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completions++);
        t.Step(10);
        var before = target.Transform.Position;

        tween.Kill(complete);
        // The second call must do nothing: with completion requested, the callback count stays at
        // 1.
        tween.Kill(complete);
        var atKill = target.Transform.Position;
        // Runs past the 60 frames the tween would have needed, so a killed tween that kept moving
        // would be caught.
        t.Step(70);

        Assert.False(tween.IsActive);
        Assert.Equal(complete ? new Vector3(10f, 0f, 0f) : before, atKill);
        Assert.Equal(atKill, target.Transform.Position);
        Assert.Equal(complete ? 1 : 0, completions);
    }

    /// <summary>
    /// Covers both a transform and another component as the target, since destroying the object has
    /// to end either tween without a completion or an error.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_whose_target_was_destroyed_is_killed_silently(bool targetIsTransform)
    {
        using var t = new TestWorld();
        var target = new SceneObject("Label");
        var fader = target.AddComponent<Fader>();
        var completions = 0;
        Tween tween = targetIsTransform
            ? target.Transform.TweenMove(new Vector3(10f, 0f, 0f), 0.5f)
            : fader.TweenFade(0f, 0.5f);
        tween.OnComplete(() => completions++);
        t.Step(5);
        SceneObject.Destroy(target);
        // Lets one frame pass after the destruction before taking the snapshots, so that the
        // comparison covers only the frames after it.
        t.Step();
        var position = target.Transform.Position;
        var writes = fader.Writes;

        t.Step(40);

        Assert.False(tween.IsActive);
        Assert.Equal(position, target.Transform.Position);
        Assert.Equal(writes, fader.Writes);
        Assert.Equal(0, completions);
        Assert.DoesNotContain(t.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The realtime tween ends during the 30 frozen frames, while the game-time one keeps its
    /// progress of 3 frames and needs exactly 15 more once time runs again.
    /// </summary>
    [Fact]
    public void A_zero_time_scale_freezes_game_time_tweens_but_not_realtime_ones()
    {
        using var t = new TestWorld();
        var game = new SceneObject("Game");
        var real = new SceneObject("Real");
        var gameTween = game.Transform.TweenMove(new Vector3(6f, 0f, 0f), 0.3f);
        var realTween = real.Transform.TweenMove(new Vector3(6f, 0f, 0f), 0.3f).SetRealtime();
        t.Step(3);
        var frozenAt = game.Transform.Position;

        Time.TimeScale = 0f;
        t.Step(30);

        Assert.Equal(frozenAt, game.Transform.Position);
        Assert.True(gameTween.IsActive);
        Assert.False(realTween.IsActive);
        Assert.Equal(new Vector3(6f, 0f, 0f), real.Transform.Position);

        Time.TimeScale = 1f;
        t.Step(14);
        Assert.True(gameTween.IsActive);
        t.Step();
        Assert.False(gameTween.IsActive);
        Assert.Equal(new Vector3(6f, 0f, 0f), game.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillTweens_kills_every_tween_of_one_target(bool complete)
    {
        using var t = new TestWorld();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var holder = a.AddComponent<Holder>();
        var move = a.Transform.TweenMove(new Vector3(5f, 0f, 0f), 0.5f);
        var scale = a.Transform.TweenScale(2f, 0.5f);
        // Built from delegates, this tween is tied to the transform only by SetTarget, and that is
        // what makes it the third one killed.
        var linked = Tween.To(() => holder.Value, v => holder.Value = v, 3f, 0.5f).SetTarget(a.Transform);
        var other = b.Transform.TweenMove(new Vector3(5f, 0f, 0f), 0.5f);
        t.Step(5);

        var killed = a.Transform.KillTweens(complete);
        var position = a.Transform.Position;
        // Completes the 30 frames, so the tween on the other object must have finished normally,
        // untouched by the kill.
        t.Step(25);

        Assert.Equal(3, killed);
        Assert.False(move.IsActive || scale.IsActive || linked.IsActive);
        Assert.Equal(position, a.Transform.Position);
        if (complete)
        {
            Assert.Equal(new Vector3(5f, 0f, 0f), a.Transform.Position);
            Assert.Equal(new Vector3(2f), a.Transform.LocalScale);
            Assert.Equal(3f, holder.Value);
        }
        else
        {
            Assert.True(a.Transform.Position.X < 5f);
        }

        Assert.False(other.IsActive);
        Assert.Equal(new Vector3(5f, 0f, 0f), b.Transform.Position);
    }

    /// <summary>An object at world (11, 0, 0) (local (1, 0, 0) under a parent at (10, 0, 0)), scale 2, with a fader, a filler and a holder.</summary>
    private static SceneObject BuildTarget()
    {
        // The parent's offset keeps local and world positions apart; at the origin a builder that
        // confused the two would still pass.
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var target = new SceneObject("Target", parent.Transform);
        target.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        target.Transform.LocalScale = new Vector3(2f);
        target.AddComponent<Fader>();
        target.AddComponent<Filler>();
        target.AddComponent<Holder>();
        return target;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. The
    /// limit of 1 - 1e-5 allows about half a degree of difference.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1f - 1e-5f, $"Expected rotation {expected}, got {actual}.");
}
