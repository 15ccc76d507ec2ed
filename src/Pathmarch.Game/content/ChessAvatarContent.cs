/*
 * Assembles the chess-piece look of every minion class out of primitive shapes. Build makes one
 * avatar root, passes it to four class builders in turn and closes it with
 * MinionAvatarContent.Finish. Each builder asks MinionAvatarContent.Look for a look and its body,
 * registers a walk on that body, then hangs solids beneath it. Where a war call is posed, the
 * posed transform is a pivot below the body, so walk and pose work on different transforms. Sizes
 * are full extents and positions are centres, so a part of height 0.12 centred at 0.06 stands on
 * the ground.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;
using static Pathmarch.Game.Content.AvatarParts;

namespace Pathmarch.Game.Content;

/// <summary>
/// The chess-piece avatar. Each class is a piece of its own: the neutral minion a plain pawn, the melee
/// minion a crested pawn with a sword at its side, the archer a tall bishop with a bow, the giant a big
/// rook. The pieces hop as they walk; the war call raises the sword, or makes the pawn jump.
/// </summary>
internal static class ChessAvatarContent
{
    /// <summary>
    /// The root has to exist before the class builders run, since each adds its look to it, and
    /// Finish comes last, when all four looks are there. The returned avatar is what Finish gives
    /// back, not the root variable.
    /// </summary>
    public static IMinionAvatar Build(AvatarTeamColors colors, MinionClassAssets classes, VisualEffectAssetSO deathEffect)
    {
        var avatar = MinionAvatarContent.Root<MinionAvatarChess>("Chess", colors, deathEffect, new Vector3(-0.36f, 0.62f, 0.2f));
        Neutral(avatar, classes.Neutral, colors);
        Melee(avatar, classes.Melee, colors);
        Archer(avatar, classes.Archer, colors);
        Giant(avatar, classes.Giant, colors);
        return MinionAvatarContent.Finish(avatar, classes);
    }

    private static void Neutral(IMinionAvatar avatar, MinionClassSO minionClass, AvatarTeamColors colors)
    {
        var look = MinionAvatarContent.Look(avatar, minionClass, out var body);
        Hop(look, avatar, body);
        // The whole pawn hangs from this extra pivot because the walk already has the body; the
        // war-call pose gets the pivot, so the jump adds to the hop instead of competing for the
        // same transform.
        var jump = Pivot(body, "Jump", Vector3.Zero);
        Pawn(jump, colors);
        MinionAvatarContent.Pose(look, avatar, IMinionAvatar.WarCallTrigger, jump, new Vector3(-12f, 0f, 0f), new Vector3(0f, 0.3f, 0f), 0.14f, 0.12f, 0.3f);
    }

    private static void Melee(IMinionAvatar avatar, MinionClassSO minionClass, AvatarTeamColors colors)
    {
        var look = MinionAvatarContent.Look(avatar, minionClass, out var body);
        Hop(look, avatar, body);
        Pawn(body, colors);
        // The crest spans heights 0.92 to 1.12 and the pawn's head ends at 1.04, so its lower part
        // is sunk into the head and leaves no gap. Moving the head in Pawn means moving this too.
        Solid(body, "Crest", ShapeKind.Cube, new Vector3(0f, 1.02f, -0.02f), new Vector3(0.09f, 0.2f, 0.34f), Gold);
        // Only the arm is handed to the pose. The sword sits at the arm's origin and carries its
        // resting tilt, outwards and slightly forward, in its own rotation, so the pose can turn
        // the arm without losing that tilt.
        var arm = Pivot(body, "Sword Arm", new Vector3(0.33f, 0.4f, 0.06f));
        var sword = Sword(arm, Vector3.Zero, 0.62f);
        sword.LocalRotation = TurnUpTo(new Vector3(0.35f, 1f, 0.15f));
        MinionAvatarContent.Pose(look, avatar, IMinionAvatar.WarCallTrigger, arm, new Vector3(0f, 0f, 20f), new Vector3(0.02f, 0.42f, 0f), 0.15f, 0.55f, 0.3f);
    }

    /// <summary>
    /// Unlike the pawns, the bishop gets a walk but no war-call pose, so its parts hang straight
    /// from the body with no pivot between.
    /// </summary>
    private static void Archer(IMinionAvatar avatar, MinionClassSO minionClass, AvatarTeamColors colors)
    {
        var look = MinionAvatarContent.Look(avatar, minionClass, out var body);
        Hop(look, avatar, body);
        Solid(body, "Base", ShapeKind.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(0.66f, 0.12f, 0.66f), colors.Dark, shadow: true);
        Solid(body, "Base Ring", ShapeKind.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.54f, 0.06f, 0.54f), colors.Primary);
        Solid(body, "Body", ShapeKind.Cone, new Vector3(0f, 0.52f, 0f), new Vector3(0.5f, 0.76f, 0.5f), colors.Primary);
        Solid(body, "Collar", ShapeKind.Cylinder, new Vector3(0f, 0.76f, 0f), new Vector3(0.34f, 0.05f, 0.34f), colors.Dark);
        Solid(body, "Mitre", ShapeKind.Sphere, new Vector3(0f, 0.97f, 0f), new Vector3(0.3f, 0.44f, 0.3f), colors.Primary);
        // The slit is 0.32 deep against the mitre's 0.3, so it breaks through the surface at the
        // front and the back; made shallower, it would vanish inside the sphere.
        Solid(body, "Mitre Slit", ShapeKind.Cube, new Vector3(0f, 1.02f, 0f), new Vector3(0.04f, 0.2f, 0.32f), colors.Dark);
        Solid(body, "Finial", ShapeKind.Sphere, new Vector3(0f, 1.22f, 0f), new Vector3(0.11f), Gold);
        var bow = Bow(body, new Vector3(-0.34f, 0.58f, 0.04f), 0.86f);
        // A bow's arc lies along its forward axis and would look edge-on from the front; the
        // 55-degree turn opens it to the view.
        bow.LocalRotation = MathUtil.Euler(0f, -55f, 0f);
    }

    private static void Giant(IMinionAvatar avatar, MinionClassSO minionClass, AvatarTeamColors colors)
    {
        var look = MinionAvatarContent.Look(avatar, minionClass, out var body);
        MinionAvatarContent.Walk(look, avatar, body, stepsPerSecond: 2f, bobHeight: 0.06f, leanAngle: 3f, swayAngle: 3f);
        // The enlargement sits on a pivot of its own, so the parts keep small, readable measures
        // and the body given to Walk is not scaled here. The battlements end at 1.1 in rook units,
        // which is 1.54 under the body.
        var rook = Pivot(body, "Rook", Vector3.Zero);
        rook.LocalScale = new Vector3(1.4f);
        Solid(rook, "Base", ShapeKind.Cylinder, new Vector3(0f, 0.07f, 0f), new Vector3(0.8f, 0.14f, 0.8f), colors.Dark, shadow: true);
        Solid(rook, "Base Ring", ShapeKind.Cylinder, new Vector3(0f, 0.17f, 0f), new Vector3(0.7f, 0.06f, 0.7f), colors.Primary);
        Solid(rook, "Tower", ShapeKind.Cylinder, new Vector3(0f, 0.52f, 0f), new Vector3(0.58f, 0.66f, 0.58f), colors.Primary);
        Solid(rook, "Band", ShapeKind.Cylinder, new Vector3(0f, 0.34f, 0f), new Vector3(0.6f, 0.05f, 0.6f), Gold);
        Solid(rook, "Top", ShapeKind.Cylinder, new Vector3(0f, 0.9f, 0f), new Vector3(0.74f, 0.14f, 0.74f), colors.Primary);
        for (var i = 0; i < 4; i++)
        {
            // The half step sets the four blocks between the axes, at 45, 135, 225 and 315
            // degrees. For i = 0 the angle is π/4, so x and z are both about 0.19.
            var angle = (i + 0.5f) * MathF.PI * 0.5f;
            var battlement = Solid(rook, "Battlement", ShapeKind.Cube, new Vector3(MathF.Sin(angle) * 0.27f, 1.03f, MathF.Cos(angle) * 0.27f), new Vector3(0.17f, 0.14f, 0.17f), colors.Primary);
            // The same angle in degrees, so that each block has a flat side towards the rook's
            // centre. Change both formulas together.
            battlement.Transform.LocalRotation = MathUtil.Euler(0f, (i + 0.5f) * 90f, 0f);
        }
    }

    /// <summary>The pawn: a round base, a cone, a collar and a ball of a head.</summary>
    private static void Pawn(Transform parent, AvatarTeamColors colors)
    {
        // The parts overlap on purpose so that no gaps show: the base ends at 0.12 where the ring
        // begins, the cone starts at 0.14 inside the ring, and the head starts at 0.66 inside the
        // collar. Only the base casts a shadow.
        Solid(parent, "Base", ShapeKind.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(0.7f, 0.12f, 0.7f), colors.Dark, shadow: true);
        Solid(parent, "Base Ring", ShapeKind.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.58f, 0.06f, 0.58f), colors.Primary);
        Solid(parent, "Body", ShapeKind.Cone, new Vector3(0f, 0.46f, 0f), new Vector3(0.56f, 0.64f, 0.56f), colors.Primary);
        Solid(parent, "Collar", ShapeKind.Cylinder, new Vector3(0f, 0.66f, 0f), new Vector3(0.42f, 0.06f, 0.42f), colors.Dark);
        Solid(parent, "Head", ShapeKind.Sphere, new Vector3(0f, 0.85f, 0f), new Vector3(0.38f), colors.Primary);
    }

    /// <summary>
    /// The gait shared by both pawns and the bishop: a high bob without sideways sway. The rook
    /// calls Walk itself with slower, lower steps and some sway.
    /// </summary>
    private static void Hop(Transform look, IMinionAvatar avatar, Transform body)
        => MinionAvatarContent.Walk(look, avatar, body, stepsPerSecond: 2.6f, bobHeight: 0.1f, leanAngle: 5f, swayAngle: 0f);
}
