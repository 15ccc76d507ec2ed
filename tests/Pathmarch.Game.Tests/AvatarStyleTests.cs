/*
 * Checks how the disc, chess and stick-figure avatars react to damage, attacks and death. The
 * tests run in a started game: AvatarStage places an avatar, a step or two lets it set itself up,
 * and the test then calls a handler such as OnDamaged, OnAttack or OnDeath directly instead of
 * playing out a fight. Values read before the call serve as the rest state, and the frames stepped
 * afterwards are compared with them. The last two tests cover death, once with its pooled effect
 * and once with the effect missing.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

public sealed class AvatarStyleTests
{
    /// <summary>
    /// The three cases are one hit, a second hit early in the turn, and a second hit 15 frames
    /// after the first.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(15)]
    public void A_damaged_disc_turns_once_about_the_world_up_axis_per_hit_and_ends_facing_as_before(int framesBetweenTwoHits)
    {
        using var game = new GameHarness().Start();
        var disc = AvatarStage.Place<MinionAvatarDisc>(AvatarStage.Avatar("DiscAlly"), new Vector3(2f, 0f, 5f));
        // A tilted minion tells a turn about the world's up axis from a turn about the disc's own.
        disc.Transform.Parent!.Rotation = MathUtil.Euler(20f, 30f, 0f);
        game.Step();
        var start = disc.Transform.Rotation;

        disc.OnDamaged();
        // Long enough for a full turn that begins at the second hit: the turn's length in frames,
        // rounded up, plus the gap between the hits and two spare frames.
        var turnFrames = (int)MathF.Ceiling(MinionAvatarDisc.TurnDuration * 60f) + framesBetweenTwoHits + 2;
        var furthest = 0f;
        for (var frame = 0; frame < turnFrames; frame++)
        {
            // A gap of 0 stands for a single hit, so this branch is skipped in that case.
            if (framesBetweenTwoHits > 0 && frame == framesBetweenTwoHits)
            {
                disc.OnDamaged();
            }

            game.Step();
            // Multiplying by the inverse of the start on the right leaves the turn in world space.
            // A pure turn about world up then has X and Z at zero, while a turn about the tilted
            // disc's own axis would show up in them.
            var turn = disc.Transform.Rotation * Quaternion.Inverse(start);
            Assert.True(MathF.Abs(turn.X) < 1e-3f && MathF.Abs(turn.Z) < 1e-3f, $"frame {frame}: the disc turned off the world's up axis ({turn})");
            // The end pose equals the start pose, so a disc that never moved would pass the final
            // check. Keeping the largest angle seen proves that it went round.
            furthest = MathF.Max(furthest, AvatarStage.AngleBetween(start, disc.Transform.Rotation));
        }

        Assert.True(furthest > 120f, $"the disc turned at most {furthest:0} degrees from where it faced");
        Assert.True(AvatarStage.AngleBetween(start, disc.Transform.Rotation) < 0.05f, "the disc does not face as before");
    }

    [Theory]
    [InlineData("ChessAlly", true)]
    [InlineData("DiscEnemy", false)]
    public void An_attack_shakes_a_chess_piece_on_every_axis_and_a_disc_along_its_forward_axis_then_both_end_at_their_size(string name, bool everyAxis)
    {
        using var game = new GameHarness().Start();
        var avatar = AvatarStage.Place(AvatarStage.Avatar(name), yaw: 45f);
        game.Step();
        var start = avatar.Transform.LocalScale;

        avatar.OnAttack();
        var strayed = Vector3.Zero;
        for (var frame = 0; frame < 12; frame++)
        {
            game.Step();
            // Keeps the largest deviation per axis over the 12 frames, because a shake passes back
            // through its rest size and a single sample could miss it.
            strayed = Vector3.Max(strayed, Vector3.Abs(avatar.Transform.LocalScale - start));
        }

        if (everyAxis)
        {
            Assert.True(strayed.X > 0.05f && strayed.Y > 0.05f && strayed.Z > 0.05f, $"the piece strayed {strayed}");
        }
        else
        {
            // X and Y are compared with exactly zero: the disc may stretch along its forward axis,
            // but its other two sizes must not be touched at all.
            Assert.True(strayed.X == 0f && strayed.Y == 0f && strayed.Z > 0.1f, $"the disc strayed {strayed}");
        }

        // A second strike in the middle of the shake must not take the shaken size as the rest to come back to.
        avatar.OnAttack();
        game.StepSeconds(0.5f);
        game.Step();
        // Exact equality, without a tolerance, so a rest size that drifts slightly with each
        // strike would fail here.
        Assert.Equal(start, avatar.Transform.LocalScale);
    }

    [Theory]
    [InlineData("Melee", StickmanAvatarContent.SlashTrigger)]
    [InlineData("Neutral", StickmanAvatarContent.PunchTrigger)]
    [InlineData("Archer", StickmanAvatarContent.ShootTrigger)]
    [InlineData("Giant", StickmanAvatarContent.SmashTrigger)]
    public void A_stick_figure_fires_the_attack_trigger_of_its_current_class_and_the_look_strikes(string className, string trigger)
    {
        using var game = new GameHarness().Start();
        var stickman = AvatarStage.Place<MinionAvatarStickman>(AvatarStage.Avatar("StickmanEnemy"));
        game.Step();
        var minionClass = AvatarStage.Class(className);
        stickman.ConfigureAvatar(minionClass);
        game.Step();
        var animator = stickman.currentAnimator!;
        // Distinct matters because two classes may share a trigger, which would otherwise appear
        // twice in the list compared below.
        var attackTriggers = stickman.classToTriggers.Select(entry => entry.trigger).Distinct().ToList();
        var poses = AvatarStage.Look(stickman, minionClass).GetComponents<AvatarTriggeredPose>().Where(pose => attackTriggers.Contains(pose.trigger)).ToList();

        stickman.OnAttack();

        // Read before any step, while the trigger is still waiting for the animator. Comparing the
        // whole filtered list also proves that no other attack trigger was set along with it.
        Assert.Equal([trigger], attackTriggers.Where(name => AvatarStage.IsSet(animator, name)));
        game.Step(3);
        // Three frames later the trigger has been used up, so it cannot fire the same attack
        // again.
        Assert.DoesNotContain(attackTriggers, name => AvatarStage.IsSet(animator, name));
        // The look of a class must hold exactly one pose tied to an attack trigger; Single fails
        // on none as well as on two.
        var strike = Assert.Single(poses);
        Assert.Equal(trigger, strike.trigger);
        Assert.True(strike.Weight > 0f);
        // Rise, hold and fall add up to the whole strike, after which the pose must have let go
        // completely.
        game.StepSeconds(strike.riseTime + strike.holdTime + strike.fallTime);
        Assert.Equal(0f, strike.Weight);
    }

    [Fact]
    public void A_stick_figure_needs_its_animator_only_for_a_class_with_an_attack_trigger_and_shows_nothing_for_a_class_it_does_not_list()
    {
        using var game = new GameHarness().Start();
        var stickman = AvatarStage.Place<MinionAvatarStickman>(AvatarStage.Avatar("StickmanAlly"));
        game.Step();
        stickman.currentAnimator = null;

        // With no animator present, these four calls must pass without an exception, because the
        // class is not in the stick figure's list.
        stickman.ConfigureAvatar(new MinionClassSO { Name = "Unlisted" });
        stickman.OnAttack();
        stickman.StartWalking();
        stickman.MakeWarCall();

        stickman.ConfigureAvatar(AvatarStage.Class("Melee"));
        // The same missing animator now matters, since Melee has an attack trigger; the message
        // must name that trigger.
        var missing = Assert.Throws<InvalidOperationException>(stickman.OnAttack);
        Assert.Contains(StickmanAvatarContent.SlashTrigger, missing.Message);
    }

    [Theory]
    [InlineData("ChessAlly", "Giant")]
    [InlineData("DiscEnemy", "Melee")]
    [InlineData("StickmanAlly", "Archer")]
    public void Death_hides_the_avatar_in_that_frame_and_plays_the_minion_death_where_it_stood(string name, string className)
    {
        using var game = new GameHarness().Start();
        game.Step();
        var fx = game.Find<FXManager>();
        var standing = new Vector3(4f, 0f, 7f);
        var avatar = AvatarStage.Place(AvatarStage.Avatar(name), standing, yaw: 120f);
        avatar.ConfigureAvatar(AvatarStage.Class(className));
        game.Step();
        var pool = fx.visualEffectPools[GameEffects.Current.MinionDeath];
        // Peek shows the effect that the pool will hand out next without taking it, so the test
        // can watch the very instance that the death will use.
        var next = pool.Peek();
        Assert.False(next.IsPlaying);

        avatar.OnDeath();

        // No step lies between OnDeath and these checks, so the hiding and the effect must both
        // happen inside the call.
        Assert.False(avatar.SceneObject.ActiveInHierarchy);
        // Inactive children must be included, or the search would find nothing under the hidden
        // avatar and the check would pass emptily.
        Assert.DoesNotContain(avatar.SceneObject.GetComponentsInChildren<ShapeRenderer>(includeInactive: true), shape => shape.IsVisible);
        Assert.Equal(standing, next.Transform.Position);
        // The effect has no parent, so hiding the avatar cannot hide it too.
        Assert.Null(next.Transform.Parent);
        Assert.True(next.IsPlaying);
        // The effect used has gone to the back of the pool, so other instances come up before it
        // is used again.
        Assert.Same(next, pool.Last());
        game.Step();
        Assert.True(next.IsPlaying);
    }

    [Fact]
    public void A_death_without_its_effect_still_hides_the_avatar_and_names_what_is_missing()
    {
        using var game = new GameHarness().Start();
        game.Step();
        var avatar = AvatarStage.Place(AvatarStage.Avatar("ChessEnemy"));
        avatar.minionDeathEffect = null;

        var missing = Assert.Throws<InvalidOperationException>(avatar.OnDeath);

        Assert.Contains(avatar.Name, missing.Message);
        // The avatar must be hidden even though the call threw, so a missing effect does not leave
        // a dead minion on show.
        Assert.False(avatar.SceneObject.ActiveSelf);
    }
}
