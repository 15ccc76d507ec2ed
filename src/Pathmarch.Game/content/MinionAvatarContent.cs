using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>
/// What every avatar template shares: the root with its style component and its animator (the walking
/// bool and the war-call trigger declared), the arrow placeholder, the death effect, one look per class
/// (only the neutral look shown until the minion configures it) and the walk and pose components of the looks.
/// </summary>
internal static class MinionAvatarContent
{
    /// <summary>Builds the six avatar templates and their assets; called once per run through <see cref="MinionAvatarAssets.Current"/>.</summary>
    public static MinionAvatarAssets CreateAvatars()
    {
        var classes = MinionClassAssets.Current;
        var death = GameEffects.Current.MinionDeath;
        return new MinionAvatarAssets(
            chessAlly: Configuration(ChessAvatarContent.Build(AvatarTeamColors.Ally, classes, death)),
            chessEnemy: Configuration(ChessAvatarContent.Build(AvatarTeamColors.Enemy, classes, death)),
            discAlly: Configuration(DiscAvatarContent.Build(AvatarTeamColors.Ally, classes, death)),
            discEnemy: Configuration(DiscAvatarContent.Build(AvatarTeamColors.Enemy, classes, death)),
            stickmanAlly: Configuration(StickmanAvatarContent.Build(AvatarTeamColors.Ally, classes, death)),
            stickmanEnemy: Configuration(StickmanAvatarContent.Build(AvatarTeamColors.Enemy, classes, death)));
    }

    /// <summary>The root of an avatar template of style <typeparamref name="T"/>, without looks yet.</summary>
    public static T Root<T>(string style, AvatarTeamColors colors, VisualEffectAssetSO deathEffect, Vector3 arrowPlaceholder)
        where T : IMinionAvatar, new()
    {
        var root = SceneObject.CreateTemplate($"{style} Avatar ({colors.Team})");
        var avatar = root.AddComponent<T>();
        var animator = root.AddComponent<Animator>();
        animator.DeclareBool(IMinionAvatar.RunningParameter);
        animator.DeclareTrigger(IMinionAvatar.WarCallTrigger);
        avatar.currentAnimator = animator;
        avatar.arrowPlaceholder = AvatarParts.Pivot(root.Transform, "Arrow Placeholder", arrowPlaceholder);
        avatar.minionDeathEffect = deathEffect;
        return avatar;
    }

    /// <summary>Adds the sub-object that shows <paramref name="minionClass"/> and the pivot its body is built under.</summary>
    public static Transform Look(IMinionAvatar avatar, MinionClassSO minionClass, out Transform body)
    {
        var look = new SceneObject(minionClass.Name + " Look", avatar.Transform);
        avatar.classToAvatarPack.Add(new ClassToAvatarPack { minionClass = minionClass, avatarObject = look });
        body = AvatarParts.Pivot(look.Transform, "Body", Vector3.Zero);
        return look.Transform;
    }

    /// <summary>Finishes a template: it shows the neutral look until its minion configures it.</summary>
    public static IMinionAvatar Finish(IMinionAvatar avatar, MinionClassAssets classes)
    {
        avatar.ConfigureAvatar(classes.Neutral);
        return avatar;
    }

    public static AvatarWalkCycle Walk(Transform look, IMinionAvatar avatar, Transform body, float stepsPerSecond, float bobHeight, float leanAngle, float swayAngle)
    {
        var walk = look.SceneObject.AddComponent<AvatarWalkCycle>();
        walk.animator = avatar.currentAnimator;
        walk.body = body;
        walk.stepsPerSecond = stepsPerSecond;
        walk.bobHeight = bobHeight;
        walk.leanAngle = leanAngle;
        walk.swayAngle = swayAngle;
        return walk;
    }

    public static void Swing(AvatarWalkCycle walk, Transform limb, float swingAngle, float phase)
        => walk.limbs.Add(new SwingingLimb { limb = limb, swingAngle = swingAngle, phase = phase });

    /// <summary>A pose of <paramref name="pivot"/> played on <paramref name="trigger"/> (declared on the avatar's animator here).</summary>
    public static AvatarTriggeredPose Pose(
        Transform look, IMinionAvatar avatar, string trigger, Transform pivot, Vector3 rotation, Vector3 offset, float rise, float hold, float fall)
    {
        var animator = avatar.currentAnimator!;
        animator.DeclareTrigger(trigger);
        var pose = look.SceneObject.AddComponent<AvatarTriggeredPose>();
        pose.animator = animator;
        pose.trigger = trigger;
        pose.pivot = pivot;
        pose.poseRotation = rotation;
        pose.poseOffset = offset;
        pose.riseTime = rise;
        pose.holdTime = hold;
        pose.fallTime = fall;
        return pose;
    }

    private static MinionAvatarConfigurationSO Configuration(IMinionAvatar avatar)
        => new() { Name = avatar.Name, avatarTemplate = avatar.SceneObject };
}
