using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;
using static Pathmarch.Game.Content.AvatarParts;

namespace Pathmarch.Game.Content;

/// <summary>
/// The stick-figure avatar: a chunky figure whose legs and arms swing as it walks. The melee figure wears
/// a helmet and slashes with a sword, the neutral one punches, the archer wears a hood and raises its bow
/// to shoot, and the giant is half as big again, broad-shouldered, with a club. Each attack is an animator
/// trigger named per class; the war call raises the right arm.
/// </summary>
public static class StickmanAvatarContent
{
    public const string SlashTrigger = "Slash";
    public const string PunchTrigger = "Punch";
    public const string ShootTrigger = "Shoot";
    public const string SmashTrigger = "Smash";

    /// <summary>Where the hand is on an arm hanging from its shoulder.</summary>
    private static readonly Vector3 s_hand = new(0f, -0.38f, 0f);

    private static readonly Proportions s_slim = new(Leg: 0.13f, Arm: 0.1f, TorsoWidth: 0.22f, TorsoDepth: 0.16f, HipSpread: 0.07f, ShoulderSpread: 0.15f, StepsPerSecond: 3.2f, Sway: 3f);

    private static readonly Proportions s_brawny = new(Leg: 0.17f, Arm: 0.14f, TorsoWidth: 0.34f, TorsoDepth: 0.22f, HipSpread: 0.1f, ShoulderSpread: 0.22f, StepsPerSecond: 2.2f, Sway: 5f);

    internal static IMinionAvatar Build(AvatarTeamColors colors, MinionClassAssets classes, VisualEffectAssetSO deathEffect)
    {
        var avatar = MinionAvatarContent.Root<MinionAvatarStickman>("Stick Figure", colors, deathEffect, new Vector3(-0.15f, 0.78f, 0.45f));
        Neutral(avatar, classes.Neutral, colors);
        Melee(avatar, classes.Melee, colors);
        Archer(avatar, classes.Archer, colors);
        Giant(avatar, classes.Giant, colors);
        return MinionAvatarContent.Finish(avatar, classes);
    }

    private static void Neutral(MinionAvatarStickman avatar, MinionClassSO minionClass, AvatarTeamColors colors)
    {
        var look = MinionAvatarContent.Look(avatar, minionClass, out var body);
        var rig = Figure(look, avatar, body, colors, s_slim);
        WarCall(look, avatar, rig);
        Attack(look, avatar, minionClass, PunchTrigger, rig.RightArm, new Vector3(-95f, 0f, 0f), new Vector3(0f, 0f, 0.1f), 0.07f, 0.08f, 0.2f);
    }

    private static void Melee(MinionAvatarStickman avatar, MinionClassSO minionClass, AvatarTeamColors colors)
    {
        var look = MinionAvatarContent.Look(avatar, minionClass, out var body);
        var rig = Figure(look, avatar, body, colors, s_slim);
        Solid(rig.Frame, "Helmet", ShapeKind.Sphere, new Vector3(0f, 1.03f, 0f), new Vector3(0.34f, 0.22f, 0.34f), colors.Dark);
        Solid(rig.Frame, "Crest", ShapeKind.Cube, new Vector3(0f, 1.14f, -0.02f), new Vector3(0.06f, 0.1f, 0.28f), Gold);
        Sword(rig.RightArm, s_hand, 0.58f).LocalRotation = TurnUpTo(new Vector3(0f, 0.35f, 1f));
        WarCall(look, avatar, rig);
        Attack(look, avatar, minionClass, SlashTrigger, rig.RightArm, new Vector3(-150f, 0f, 0f), Vector3.Zero, 0.1f, 0.04f, 0.22f);
    }

    private static void Archer(MinionAvatarStickman avatar, MinionClassSO minionClass, AvatarTeamColors colors)
    {
        var look = MinionAvatarContent.Look(avatar, minionClass, out var body);
        var rig = Figure(look, avatar, body, colors, s_slim);
        Solid(rig.Frame, "Hood", ShapeKind.Cone, new Vector3(0f, 1.12f, -0.02f), new Vector3(0.34f, 0.3f, 0.34f), colors.Dark);
        Quiver(rig.Frame);
        // Carried level at rest; raising the arm forward to shoot stands the bow upright, facing the target.
        Bow(rig.LeftArm, s_hand, 0.78f).LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        Attack(look, avatar, minionClass, ShootTrigger, rig.LeftArm, new Vector3(-90f, 0f, 0f), Vector3.Zero, 0.12f, 0.3f, 0.25f);
    }

    private static void Giant(MinionAvatarStickman avatar, MinionClassSO minionClass, AvatarTeamColors colors)
    {
        var look = MinionAvatarContent.Look(avatar, minionClass, out var body);
        var rig = Figure(look, avatar, body, colors, s_brawny);
        rig.Frame.LocalScale = new Vector3(1.45f);
        var club = Pivot(rig.RightArm, "Club", s_hand);
        club.LocalRotation = TurnUpTo(new Vector3(0f, 0.5f, 1f));
        Solid(club, "Handle", ShapeKind.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.07f, 0.3f, 0.07f), Wood);
        Solid(club, "Head", ShapeKind.Capsule, new Vector3(0f, 0.36f, 0f), new Vector3(0.17f, 0.16f, 0.17f), Wood);

        // The club comes over the head and down in front: slower than a sword, with a heavy follow-through.
        Attack(look, avatar, minionClass, SmashTrigger, rig.RightArm, new Vector3(-170f, 0f, 0f), new Vector3(0f, -0.05f, 0.12f), 0.14f, 0.12f, 0.4f);
    }

    /// <summary>A quiver slung across the back with the fletchings of its arrows showing over the shoulder.</summary>
    private static void Quiver(Transform frame)
    {
        var quiver = Pivot(frame, "Quiver", new Vector3(0.06f, 0.7f, -0.13f));
        quiver.LocalRotation = MathUtil.Euler(0f, 0f, -25f);
        Solid(quiver, "Case", ShapeKind.Cylinder, Vector3.Zero, new Vector3(0.13f, 0.42f, 0.13f), Wood);
        for (var i = -1; i <= 1; i++)
        {
            Solid(quiver, "Fletching", ShapeKind.Cube, new Vector3(i * 0.035f, 0.26f, 0f), new Vector3(0.03f, 0.1f, 0.06f), BowString);
        }
    }

    /// <summary>The war call raises the right arm straight up and holds it there a moment.</summary>
    private static void WarCall(Transform look, IMinionAvatar avatar, Rig rig)
        => MinionAvatarContent.Pose(look, avatar, IMinionAvatar.WarCallTrigger, rig.RightRaise, new Vector3(-135f, 0f, 0f), Vector3.Zero, 0.15f, 0.6f, 0.3f);

    private static void Attack(
        Transform look, MinionAvatarStickman avatar, MinionClassSO minionClass, string trigger, Transform arm, Vector3 rotation, Vector3 offset, float rise, float hold, float fall)
    {
        MinionAvatarContent.Pose(look, avatar, trigger, arm, rotation, offset, rise, hold, fall);
        avatar.classToTriggers.Add(new ClassToTrigger { minionClass = minionClass, trigger = trigger });
    }

    /// <summary>
    /// The figure under <paramref name="body"/> and its walk: legs from the hips, a torso, a head, and arms
    /// from the shoulders. The right arm hangs from three pivots (the walk's swing, the war call's raise, the
    /// attack's strike) so that each moves it without undoing the others.
    /// </summary>
    private static Rig Figure(Transform look, IMinionAvatar avatar, Transform body, AvatarTeamColors colors, Proportions build)
    {
        var frame = Pivot(body, "Frame", Vector3.Zero);
        var walk = MinionAvatarContent.Walk(look, avatar, body, build.StepsPerSecond, bobHeight: 0.04f, leanAngle: 6f, swayAngle: build.Sway);
        for (var side = -1; side <= 1; side += 2)
        {
            var hip = Pivot(frame, side < 0 ? "Left Hip" : "Right Hip", new Vector3(side * build.HipSpread, 0.42f, 0f));
            Solid(hip, "Leg", ShapeKind.Capsule, new Vector3(0f, -0.21f, 0f), new Vector3(build.Leg, 0.21f, build.Leg), colors.Dark, shadow: true);
            MinionAvatarContent.Swing(walk, hip, 28f, side < 0 ? 0f : 0.5f);
        }

        Solid(frame, "Torso", ShapeKind.Capsule, new Vector3(0f, 0.62f, 0f), new Vector3(build.TorsoWidth, 0.21f, build.TorsoDepth), colors.Primary);
        Solid(frame, "Head", ShapeKind.Sphere, new Vector3(0f, 0.98f, 0f), new Vector3(0.3f), colors.Light);

        var leftShoulder = Pivot(frame, "Left Shoulder", new Vector3(-build.ShoulderSpread, 0.78f, 0f));
        var leftArm = Pivot(leftShoulder, "Left Arm", Vector3.Zero);
        Arm(leftArm, colors, build.Arm);
        MinionAvatarContent.Swing(walk, leftShoulder, 22f, 0.5f);

        var rightShoulder = Pivot(frame, "Right Shoulder", new Vector3(build.ShoulderSpread, 0.78f, 0f));
        var rightRaise = Pivot(rightShoulder, "Right Raise", Vector3.Zero);
        var rightArm = Pivot(rightRaise, "Right Arm", Vector3.Zero);
        Arm(rightArm, colors, build.Arm);
        MinionAvatarContent.Swing(walk, rightShoulder, 22f, 0f);
        return new Rig(frame, leftArm, rightRaise, rightArm);
    }

    private static void Arm(Transform arm, AvatarTeamColors colors, float thickness)
    {
        Solid(arm, "Arm", ShapeKind.Capsule, new Vector3(0f, -0.19f, 0f), new Vector3(thickness, 0.19f, thickness), colors.Primary);
        Solid(arm, "Hand", ShapeKind.Sphere, s_hand, new Vector3(thickness * 1.25f), colors.Light);
    }

    /// <summary>How thick and broad a figure is built, and how it walks.</summary>
    private sealed record Proportions(float Leg, float Arm, float TorsoWidth, float TorsoDepth, float HipSpread, float ShoulderSpread, float StepsPerSecond, float Sway);

    /// <summary>The pivots the class props and poses hang from.</summary>
    private sealed record Rig(Transform Frame, Transform LeftArm, Transform RightRaise, Transform RightArm);
}
