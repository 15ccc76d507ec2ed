/*
 * Assembles the coin-shaped look of every minion class. Build makes the avatar root, runs one
 * builder per class and ends with MinionAvatarContent.Finish. Each builder gets a look and body,
 * registers a walk, and calls Coin for the stand and disc; Coin returns the disc's centre, on
 * which bosses, emblems and studs are then placed. Cylinders stand along Y, so FaceForward tips
 * them until their round faces look along Z.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;
using static Pathmarch.Game.Content.AvatarParts;

namespace Pathmarch.Game.Content;

/// <summary>
/// The disc avatar: a coin standing on its edge on a small foot, facing forward, with its class's emblem
/// on both faces: a plain boss for the neutral minion, a sword beside it for the melee minion, an arrow and
/// a bow for the archer, and a big studded coin for the giant. Discs waddle as they walk.
/// </summary>
internal static class DiscAvatarContent
{
    /// <summary>
    /// Shared by the three ordinary classes; the giant has its own measures. Bosses and emblems
    /// take their depth as a multiple of the thickness, and that multiple must stay above the 1.2
    /// Coin uses for the face, or they sink into it.
    /// </summary>
    private const float Diameter = 0.84f;
    private const float Thickness = 0.2f;

    /// <summary>
    /// The four builders all need the root, and Finish must follow them because it closes the
    /// avatar with all class looks in place.
    /// </summary>
    public static IMinionAvatar Build(AvatarTeamColors colors, MinionClassAssets classes, VisualEffectAssetSO deathEffect)
    {
        var avatar = MinionAvatarContent.Root<MinionAvatarDisc>("Disc", colors, deathEffect, new Vector3(-0.5f, 0.62f, 0.2f));
        Neutral(avatar, classes.Neutral, colors);
        Melee(avatar, classes.Melee, colors);
        Archer(avatar, classes.Archer, colors);
        Giant(avatar, classes.Giant, colors);
        return MinionAvatarContent.Finish(avatar, classes);
    }

    private static void Neutral(IMinionAvatar avatar, MinionClassSO minionClass, AvatarTeamColors colors)
    {
        var look = MinionAvatarContent.Look(avatar, minionClass, out var body);
        Waddle(look, avatar, body);
        // Coin and boss hang from this pivot so that the war-call pose moves them together, while
        // the waddle keeps the body to itself.
        var jump = Pivot(body, "Jump", Vector3.Zero);
        var centre = Coin(jump, colors, Diameter, Thickness);
        // One boss serves both faces: it is 0.3 deep and the face 0.24, so it stands out 0.03 at
        // the front and the back.
        Solid(jump, "Boss", ShapeKind.Cylinder, centre, new Vector3(0.3f, Thickness * 1.5f, 0.3f), colors.Light).Transform.LocalRotation = FaceForward;
        MinionAvatarContent.Pose(look, avatar, IMinionAvatar.WarCallTrigger, jump, new Vector3(-15f, 0f, 0f), new Vector3(0f, 0.3f, 0f), 0.14f, 0.12f, 0.3f);
    }

    private static void Melee(IMinionAvatar avatar, MinionClassSO minionClass, AvatarTeamColors colors)
    {
        var look = MinionAvatarContent.Look(avatar, minionClass, out var body);
        Waddle(look, avatar, body);
        var centre = Coin(body, colors, Diameter, Thickness);
        var emblem = Pivot(body, "Emblem", centre);
        // After this turn the emblem's local Y runs through the coin and its local X and Z lie in
        // the face. That is why the parts below give their depth as Y and their length as Z.
        emblem.LocalRotation = FaceForward;
        Solid(emblem, "Emblem Blade", ShapeKind.Cube, Vector3.Zero, new Vector3(0.08f, Thickness * 1.5f, 0.5f), Gold);
        Solid(emblem, "Emblem Guard", ShapeKind.Cube, new Vector3(0f, 0f, 0.12f), new Vector3(0.26f, Thickness * 1.5f, 0.07f), Gold);
        // The arm is the hinge that the pose moves; the sword's own leaning rest position is set
        // on the sword, so the two rotations do not overwrite each other.
        var arm = Pivot(body, "Sword Arm", new Vector3(0.46f, 0.36f, 0.08f));
        Sword(arm, Vector3.Zero, 0.66f).LocalRotation = TurnUpTo(new Vector3(0.3f, 1f, 0.1f));
        MinionAvatarContent.Pose(look, avatar, IMinionAvatar.WarCallTrigger, arm, new Vector3(0f, 0f, 20f), new Vector3(0f, 0.42f, 0f), 0.15f, 0.55f, 0.3f);
    }

    private static void Archer(IMinionAvatar avatar, MinionClassSO minionClass, AvatarTeamColors colors)
    {
        var look = MinionAvatarContent.Look(avatar, minionClass, out var body);
        Waddle(look, avatar, body);
        var centre = Coin(body, colors, Diameter, Thickness);
        var emblem = Pivot(body, "Emblem", centre);
        emblem.LocalRotation = FaceForward;
        Solid(emblem, "Emblem Shaft", ShapeKind.Cube, new Vector3(0f, 0f, 0.04f), new Vector3(0.06f, Thickness * 1.5f, 0.42f), Gold);
        var head = Solid(emblem, "Emblem Head", ShapeKind.Cube, new Vector3(0f, 0f, -0.2f), new Vector3(0.17f, Thickness * 1.5f, 0.17f), Gold);
        // Turned 45 degrees in the plane of the face, the square becomes a diamond whose corner
        // serves as the arrow's tip. The tip reaches about 0.32 from the centre, still within the
        // face's radius of about 0.35.
        head.Transform.LocalRotation = MathUtil.Euler(0f, 45f, 0f);
        var bow = Bow(body, new Vector3(-0.5f, 0.6f, 0.05f), 0.9f);
        bow.LocalRotation = MathUtil.Euler(0f, -55f, 0f);
    }

    /// <summary>
    /// The giant calls Walk directly instead of Waddle: slower steps, no lean and less sway. It has
    /// no war-call pose, so its parts hang from the body.
    /// </summary>
    private static void Giant(IMinionAvatar avatar, MinionClassSO minionClass, AvatarTeamColors colors)
    {
        var look = MinionAvatarContent.Look(avatar, minionClass, out var body);
        MinionAvatarContent.Walk(look, avatar, body, stepsPerSecond: 2f, bobHeight: 0.04f, leanAngle: 0f, swayAngle: 6f);
        const float BigDiameter = 1.3f;
        const float BigThickness = 0.34f;
        var centre = Coin(body, colors, BigDiameter, BigThickness, footWidth: 0.8f);
        Solid(body, "Boss", ShapeKind.Cylinder, centre, new Vector3(0.5f, BigThickness * 1.4f, 0.5f), colors.Light).Transform.LocalRotation = FaceForward;
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            // The coin faces along Z, so the studs go round in X and Y, 45 degrees apart. Sine on
            // X and cosine on Y start the ring at the top: i = 0 gives (0, 0.65) and i = 2 gives
            // (0.65, 0). Each stud is centred on the edge, so about half of it juts out.
            var rim = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0f) * (BigDiameter * 0.5f);
            Solid(body, "Stud", ShapeKind.Sphere, centre + rim, new Vector3(0.16f), Gold);
        }
    }

    /// <summary>The foot, the rim and the face of a coin; returns the coin's centre.</summary>
    private static Vector3 Coin(Transform parent, AvatarTeamColors colors, float diameter, float thickness, float footWidth = 0.46f)
    {
        // The foot's depth is 70 percent of its width, so the default 0.46 gives an oval about
        // 0.32 deep.
        Solid(parent, "Foot", ShapeKind.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(footWidth, 0.1f, footWidth * 0.7f), colors.Dark, shadow: true);
        Solid(parent, "Stem", ShapeKind.Cylinder, new Vector3(0f, 0.14f, 0f), new Vector3(0.16f, 0.12f, 0.16f), colors.Dark);
        // The disc's lower edge rests at 0.16 whatever the diameter, and the stem reaches up to
        // 0.2, so the two always join. A diameter of 0.84 puts the centre at 0.58, the giant's 1.3
        // at 0.81.
        var centre = new Vector3(0f, 0.16f + (diameter * 0.5f), 0f);
        Solid(parent, "Rim", ShapeKind.Cylinder, centre, new Vector3(diameter, thickness, diameter), colors.Dark, shadow: true).Transform.LocalRotation = FaceForward;
        // Narrower but thicker than the rim: a dark border stays visible around it, and its flat
        // ends do not share a plane with the rim's. At thickness 0.2 it stands out 0.02 on each
        // side.
        Solid(parent, "Face", ShapeKind.Cylinder, centre, new Vector3(diameter * 0.84f, thickness * 1.2f, diameter * 0.84f), colors.Primary).Transform.LocalRotation = FaceForward;
        return centre;
    }

    /// <summary>Turns a cylinder's axis from up to forward, so that its round face looks ahead.</summary>
    private static Quaternion FaceForward => TurnUpTo(Vector3.UnitZ);

    /// <summary>
    /// The gait of the three ordinary discs: a low bob with a wide sideways sway, which makes the
    /// coin rock on its foot.
    /// </summary>
    private static void Waddle(Transform look, IMinionAvatar avatar, Transform body)
        => MinionAvatarContent.Walk(look, avatar, body, stepsPerSecond: 3f, bobHeight: 0.05f, leanAngle: 4f, swayAngle: 9f);
}
