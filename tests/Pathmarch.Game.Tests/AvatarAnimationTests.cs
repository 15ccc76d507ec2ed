/*
 * Checks the walk cycle and the triggered poses of the avatars against the poses their settings
 * call for. Stepping the game advances a weight from 0 to 1 and, for walks, a stride from 0 up to
 * 1; the Draw helper then makes the walk write its pose to the transforms, so a test must draw
 * before it reads them. Each test records the rest pose before any movement, since expected poses
 * are measured from it. AssertPose holds the walk formula, and the draw-time test also works out
 * weight and stride by itself.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

public sealed class AvatarAnimationTests
{
    [Theory]
    [InlineData("ChessAlly", "Melee")]
    [InlineData("ChessEnemy", "Giant")]
    [InlineData("DiscAlly", "Archer")]
    [InlineData("DiscEnemy", "Giant")]
    [InlineData("StickmanAlly", "Neutral")]
    [InlineData("StickmanEnemy", "Giant")]
    public void A_look_walks_while_running_and_settles_back_to_its_rest_pose_when_it_stops(string name, string className)
    {
        using var game = new GameHarness().Start();
        var avatar = AvatarStage.Place(AvatarStage.Avatar(name));
        var minionClass = AvatarStage.Class(className);
        avatar.ConfigureAvatar(minionClass);
        game.Step();
        var walk = AvatarStage.Look(avatar, minionClass).GetComponent<AvatarWalkCycle>()!;
        var body = walk.body!;
        var rest = (body.LocalPosition, body.LocalRotation);
        var limbRest = walk.limbs.Select(limb => limb.limb!.LocalRotation).ToList();
        // Idling for 30 frames before the comparison shows that an avatar which was never told to
        // move does not drift, hence the exact equality below.
        game.Step(30);
        Draw(game);
        Assert.Equal(rest, (body.LocalPosition, body.LocalRotation));

        avatar.StartWalking();
        var bob = 0f;
        var turn = 0f;
        var swing = new float[limbRest.Count];
        for (var frame = 0; frame < 60; frame++)
        {
            game.Step();
            Draw(game);
            // The largest values over 60 frames are kept because bob, sway and swing pass through
            // zero within a stride, so a single frame could show almost no movement.
            bob = MathF.Max(bob, body.LocalPosition.Y - rest.LocalPosition.Y);
            turn = MathF.Max(turn, AvatarStage.AngleBetween(rest.LocalRotation, body.LocalRotation));
            for (var i = 0; i < swing.Length; i++)
            {
                swing[i] = MathF.Max(swing[i], AvatarStage.AngleBetween(limbRest[i], walk.limbs[i].limb!.LocalRotation));
            }
        }

        Assert.Equal(1f, walk.Weight);
        Assert.True(bob > 0.02f, $"the body rose {bob:0.000} m");
        Assert.True(turn > 2f, $"the body leaned or swayed {turn:0.0} degrees");
        Assert.All(swing, angle => Assert.True(angle > 10f, $"a limb swung {angle:0.0} degrees"));

        avatar.StopWalking();
        game.StepSeconds(walk.blendTime);
        // One frame beyond the blend time absorbs rounding in the summed frame times, so the
        // weight is exactly 0 and not just close to it.
        game.Step();
        Draw(game);

        Assert.Equal(0f, walk.Weight);
        Assert.Equal(rest.LocalPosition, body.LocalPosition);
        Assert.True(AvatarStage.AngleBetween(rest.LocalRotation, body.LocalRotation) < 1e-2f);
        for (var i = 0; i < limbRest.Count; i++)
        {
            Assert.True(AvatarStage.AngleBetween(limbRest[i], walk.limbs[i].limb!.LocalRotation) < 1e-2f, $"limb {i} did not come back to rest");
        }
    }

    [Theory]
    [InlineData("ChessAlly", "Melee")]
    [InlineData("DiscEnemy", "Giant")]
    [InlineData("StickmanAlly", "Melee")]
    [InlineData("StickmanEnemy", "Archer")]
    public void Every_frame_of_a_walk_holds_the_pose_of_its_stride_blended_in_and_out(string name, string className)
    {
        using var game = new GameHarness().Start();
        // A position off the origin and a yaw of 40 degrees show that the pose is applied in local
        // space; a pose that used world axes would fail here.
        var avatar = AvatarStage.Place(AvatarStage.Avatar(name), new Vector3(1.3f, 0f, -2.1f), yaw: 40f);
        var minionClass = AvatarStage.Class(className);
        avatar.ConfigureAvatar(minionClass);
        game.Step();
        var walk = AvatarStage.Look(avatar, minionClass).GetComponent<AvatarWalkCycle>()!;
        var body = walk.body!;
        var rest = (Position: body.LocalPosition, Rotation: body.LocalRotation);
        var limbRest = walk.limbs.Select(limb => limb.limb!.LocalRotation).ToArray();
        var stride = walk.Stride;

        avatar.StartWalking();
        for (var frame = 0; frame < 80; frame++)
        {
            // Stopping at frame 50 leaves 30 frames for easing out, and the weight must have
            // reached 0 by the end.
            if (frame == 50)
            {
                avatar.StopWalking();
            }

            game.Step();
            Draw(game);
            // One stride spans two steps, hence the factor 0.5. At 4 steps a second and a frame of
            // 0.02 s the stride grows by 0.04, so 0.98 wraps to 0.02. The frame on which the
            // weight reaches 0 is left out, because the stride stops partway through it.
            if (walk.Weight > 0f)
            {
                var expected = (stride + (Time.DeltaTime * walk.stepsPerSecond * 0.5f)) % 1f;
                Assert.True(MathF.Abs(expected - walk.Stride) < 1e-5f, $"frame {frame}: the stride went from {stride} to {walk.Stride}");
            }

            stride = walk.Stride;
            AssertPose(walk, rest, limbRest, stride, walk.Weight, 1e-5f, 1e-2f, frame);
        }

        Assert.Equal(0f, walk.Weight);
    }

    [Theory]
    [InlineData("ChessAlly", "Melee")]
    [InlineData("ChessEnemy", "Neutral")]
    [InlineData("DiscAlly", "Melee")]
    [InlineData("DiscEnemy", "Neutral")]
    [InlineData("StickmanAlly", "Melee")]
    [InlineData("StickmanEnemy", "Neutral")]
    public void A_war_call_raises_the_look_holds_it_and_lowers_it_once(string name, string className)
    {
        using var game = new GameHarness().Start();
        var avatar = AvatarStage.Place(AvatarStage.Avatar(name));
        var minionClass = AvatarStage.Class(className);
        avatar.ConfigureAvatar(minionClass);
        game.Step();
        var raise = AvatarStage.Pose(AvatarStage.Look(avatar, minionClass), "RaiseSword");
        var pivot = raise.pivot!;
        var rest = (pivot.LocalPosition, pivot.LocalRotation);
        // The offset is added in the parent's space, while the rotation is multiplied on the right
        // and so turns the pivot about its own axes.
        var raised = (rest.LocalPosition + raise.poseOffset, rest.LocalRotation * MathUtil.Euler(raise.poseRotation));

        avatar.MakeWarCall();
        // The middle of the hold leaves half the hold time as a margin on both sides, so the
        // weight must be exactly 1 whatever the frame length rounds to.
        game.StepSeconds(raise.riseTime + (raise.holdTime * 0.5f));
        Draw(game);

        Assert.False(AvatarStage.IsSet(avatar.currentAnimator!, "RaiseSword"), "the pose did not take the trigger");
        Assert.Equal(1f, raise.Weight);
        Assert.True(Vector3.Distance(raised.Item1, pivot.LocalPosition) < 1e-4f);
        Assert.True(AvatarStage.AngleBetween(raised.Item2, pivot.LocalRotation) < 1e-2f);

        // Together with the first wait this covers rise, hold and fall; the extra frame absorbs
        // rounding.
        game.StepSeconds((raise.holdTime * 0.5f) + raise.fallTime);
        game.Step();
        Draw(game);

        Assert.Equal(0f, raise.Weight);
        Assert.Equal(rest, (pivot.LocalPosition, pivot.LocalRotation));
        // A trigger that was still set would start the pose again within these 30 frames.
        game.Step(30);
        Draw(game);
        Assert.Equal(rest, (pivot.LocalPosition, pivot.LocalRotation));
    }

    [Fact]
    public void A_war_call_during_the_lowering_raises_the_sword_again_from_where_it_is()
    {
        using var game = new GameHarness().Start();
        var avatar = AvatarStage.Place(AvatarStage.Avatar("StickmanAlly"));
        var melee = AvatarStage.Class("Melee");
        avatar.ConfigureAvatar(melee);
        game.Step();
        var raise = AvatarStage.Pose(AvatarStage.Look(avatar, melee), "RaiseSword");
        avatar.MakeWarCall();
        // This lands halfway through the fall. The wide range below only makes sure that the pose
        // is neither fully up nor already at rest when the second call comes.
        game.StepSeconds(raise.riseTime + raise.holdTime + (raise.fallTime * 0.5f));
        var lowering = raise.Weight;
        Assert.InRange(lowering, 0.1f, 0.9f);

        avatar.MakeWarCall();
        game.Step();

        // One frame later the weight may have risen a little but not jumped. From 0.5 it must lie
        // between 0.5 and 0.7, so a restart from 0 fails, and so does a snap to 1.
        Assert.InRange(raise.Weight, lowering, lowering + 0.2f);
        game.StepSeconds(raise.riseTime);
        Assert.Equal(1f, raise.Weight);
    }

    [Fact]
    public void A_walk_or_pose_whose_animator_lacks_its_parameter_names_it_and_stays_still()
    {
        using var game = new GameHarness().Start();
        var model = new SceneObject("Model");
        var animator = model.AddComponent<Animator>();
        var body = new SceneObject("Body", model.Transform).Transform;

        var look = new SceneObject("Look", model.Transform);
        // The look is inactive while its components receive their fields, so they come alive fully
        // wired, with just the animator parameters missing.
        look.SetActive(false);
        var walk = look.AddComponent<AvatarWalkCycle>();
        walk.animator = animator;
        walk.body = body;
        var pose = look.AddComponent<AvatarTriggeredPose>();
        pose.animator = animator;
        pose.pivot = body;
        pose.trigger = "Slash";
        pose.poseOffset = Vector3.UnitY;
        look.SetActive(true);
        // The parameters are declared after the look came alive, and the trigger is even set. Both
        // components must stay disabled all the same, and the body must not move during the ten
        // frames.
        animator.DeclareBool("Running", true);
        animator.DeclareTrigger("Slash");
        animator.SetTrigger("Slash");
        game.Step(10);

        Assert.Contains(game.Log.Entries, entry => entry.Level == LogLevel.Error && entry.Message.Contains("'Running'"));
        Assert.Contains(game.Log.Entries, entry => entry.Level == LogLevel.Error && entry.Message.Contains("'Slash'"));
        Assert.False(walk.Enabled);
        Assert.False(pose.Enabled);
        Assert.Equal(Vector3.Zero, body.LocalPosition);
    }

    /// <summary>
    /// The last argument is the number of frames from one draw to the next: 1 draws each frame, 13
    /// lets twelve frames pass undrawn between draws. The pose must not depend on it.
    /// </summary>
    [Theory]
    [InlineData("ChessAlly", "Melee", 1)]
    [InlineData("DiscEnemy", "Giant", 1)]
    [InlineData("StickmanAlly", "Archer", 7)]
    [InlineData("StickmanEnemy", "Melee", 13)]
    public void A_walk_posed_at_draw_time_holds_the_pose_a_walk_stepped_every_frame_would(string name, string className, int drawEvery)
    {
        using var game = new GameHarness().Start();
        var avatar = AvatarStage.Place(AvatarStage.Avatar(name), new Vector3(-0.7f, 0f, 3.4f), yaw: 15f);
        var minionClass = AvatarStage.Class(className);
        avatar.ConfigureAvatar(minionClass);
        game.Step();
        var walk = AvatarStage.Look(avatar, minionClass).GetComponent<AvatarWalkCycle>()!;
        var body = walk.body!;
        var rest = (Position: body.LocalPosition, Rotation: body.LocalRotation);
        var limbRest = walk.limbs.Select(limb => limb.limb!.LocalRotation).ToArray();
        var stride = walk.Stride;
        var weight = 0f;
        var running = false;

        // Run, stop halfway through the easing out, run again, pause the game mid-walk, stop for good, run once more.
        (int Frame, Action Change)[] changes =
        [
            (0, avatar.StartWalking),
            (40, avatar.StopWalking),
            (45, avatar.StartWalking),
            (70, () => game.World.Clock.TimeScale = 0f),
            (85, () => game.World.Clock.TimeScale = 1f),
            (95, avatar.StopWalking),
            (130, avatar.StartWalking),
        ];
        // A single index walks through the changes, so they must stay sorted by frame with at most
        // one per frame; an entry out of order would be passed over.
        var next = 0;
        for (var frame = 0; frame < 150; frame++)
        {
            if (next < changes.Length && changes[next].Frame == frame)
            {
                changes[next++].Change();
            }

            // The flag is read before the step because that is the state the step works with,
            // including a change made just above.
            running = avatar.currentAnimator!.GetBool(IMinionAvatar.RunningParameter);
            game.Step();

            // The walk as it would be stepped every frame, with the stride stopping where the weight reaches rest.
            var deltaTime = Time.DeltaTime;
            // The clock stands still from frame 70 to 84, and the expected weight and stride must
            // then stay as they are.
            if (deltaTime > 0f)
            {
                var blend = deltaTime / walk.blendTime;
                // While easing out, the stride moves only for the time the weight still needs to
                // reach 0. With a weight of 0.05 and a blend time of 0.2 s that is 0.01 s, even if
                // the frame is longer. This must be worked out before the weight is updated on the
                // next line.
                var moving = running ? deltaTime : MathF.Min(deltaTime, weight * walk.blendTime);
                weight = running ? MathF.Min(1f, weight + blend) : MathF.Max(0f, weight - blend);
                stride = (stride + (moving * walk.stepsPerSecond * 0.5f)) % 1f;
            }

            // Weight and stride are compared on undrawn frames too, so they have to be right
            // without a draw to bring them up to date.
            Assert.True(MathF.Abs(weight - walk.Weight) < 1e-4f, $"frame {frame}: the weight is {walk.Weight}, stepped {weight}");
            Assert.True(MathF.Abs(stride - walk.Stride) < 1e-4f, $"frame {frame}: the stride is {walk.Stride}, stepped {stride}");
            if ((frame % drawEvery) != 0)
            {
                continue;
            }

            Draw(game);
            // The pose is compared using the stride and weight worked out here, not the walk's
            // own. The tolerances are wider than in the frame-by-frame test because rounding adds
            // up over the run.
            AssertPose(walk, rest, limbRest, stride, weight, 1e-4f, 2e-2f, frame);
        }
    }

    [Fact]
    public void A_walk_that_nothing_draws_leaves_the_look_alone_and_a_walk_at_rest_leaves_the_draw_list()
    {
        using var game = new GameHarness().Start();
        var avatar = AvatarStage.Place(AvatarStage.Avatar("StickmanAlly"));
        var melee = AvatarStage.Class("Melee");
        avatar.ConfigureAvatar(melee);
        game.Step();
        var walk = AvatarStage.Look(avatar, melee).GetComponent<AvatarWalkCycle>()!;
        var limb = walk.limbs[0].limb!;
        var limbRest = limb.LocalRotation;
        var poses = RenderView.Of(game.World).Poses;
        // Other objects in the scene may already have poses in the list, so later counts are
        // compared with this one and not with zero.
        var resting = poses.Count;

        avatar.StartWalking();
        game.Step(20);

        Assert.Equal(1f, walk.Weight);
        // The weight is at 1 yet the limb is exactly at rest, because stepping alone does not
        // write to the transforms.
        Assert.Equal(limbRest, limb.LocalRotation);
        Assert.Equal(resting + 1, poses.Count);
        Draw(game);
        Assert.True(AvatarStage.AngleBetween(limbRest, limb.LocalRotation) > 1f, "the drawn limb did not swing");

        avatar.StopWalking();
        game.StepSeconds(walk.blendTime);
        game.Step();
        // Without this draw the limb would keep the swing of the draw before, since the rest pose
        // also has to be written.
        Draw(game);

        Assert.Equal(resting, poses.Count);
        Assert.True(AvatarStage.AngleBetween(limbRest, limb.LocalRotation) < 1e-2f, "the limb did not come back to rest");
    }

    /// <summary>What the renderer does before drawing a frame: writes the poses that are worked out from the game time.</summary>
    /// <summary>The body bobbed, leant and swayed and each limb swung as the walk's rule gives for this stride and weight.</summary>
    private static void AssertPose(
        AvatarWalkCycle walk,
        (Vector3 Position, Quaternion Rotation) rest,
        Quaternion[] limbRest,
        float stride,
        float weight,
        float distanceTolerance,
        float angleTolerance,
        int frame)
    {
        var body = walk.body!;
        var angle = stride * MathF.Tau;
        // The absolute sine lifts the body twice per stride: it peaks at strides 0.25 and 0.75 and
        // is zero at 0 and 0.5. The sway below keeps the sign and so leans to one side and then
        // the other, while the forward lean depends on the weight alone.
        var bob = new Vector3(0f, walk.bobHeight * MathF.Abs(MathF.Sin(angle)) * weight, 0f);
        var lean = MathUtil.Euler(walk.leanAngle * weight, 0f, walk.swayAngle * MathF.Sin(angle) * weight);
        Assert.True(Vector3.Distance(rest.Position + bob, body.LocalPosition) < distanceTolerance, $"frame {frame}: the body stands at {body.LocalPosition}");
        Assert.True(AvatarStage.AngleBetween(rest.Rotation * lean, body.LocalRotation) < angleTolerance, $"frame {frame}: the body is turned wrongly");
        for (var i = 0; i < limbRest.Length; i++)
        {
            var limb = walk.limbs[i];
            // The phase is a fraction of a stride. At stride 0.25 a limb with phase 0 is at its
            // full swing, and one with phase 0.5 is at the opposite extreme, since the sine of 270
            // degrees is -1.
            var swing = MathUtil.Euler(limb.swingAngle * MathF.Sin(angle + (limb.phase * MathF.Tau)) * weight, 0f, 0f);
            Assert.True(AvatarStage.AngleBetween(limbRest[i] * swing, limb.limb!.LocalRotation) < angleTolerance, $"frame {frame}: limb {i} is turned wrongly");
        }
    }

    /// <summary>
    /// A test that steps without calling this sees new Weight and Stride values but the transforms
    /// of the last draw.
    /// </summary>
    private static void Draw(GameHarness game) => RenderView.Of(game.World).Poses.PoseAll();
}
