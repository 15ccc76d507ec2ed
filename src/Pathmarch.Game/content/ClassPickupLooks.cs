using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Minions;
using static Pathmarch.Game.Content.AvatarParts;

namespace Pathmarch.Game.Content;

/// <summary>
/// The looks of the class pick-ups: over a glowing ring and a faint column of light in the class's own tint,
/// the class's weapon floats, big enough to be told apart from the game camera: a sword for the melee class,
/// a shield for the neutral one, a bow for the archer and a studded club for the giant.
/// </summary>
internal static class ClassPickupLooks
{
    private const float RingSize = 2.3f;
    private const float ItemHeight = 1.6f;

    /// <summary>The item is built about a minion's size and shown this much bigger.</summary>
    private const float ItemScale = 2.4f;

    /// <summary>The item leans back so that the camera, high above the route, sees its face.</summary>
    private const float ItemTilt = 25f;

    /// <summary>Builds the look of the pick-up of <paramref name="className"/> under <paramref name="pickup"/> and returns its root.</summary>
    public static Transform Build(Transform pickup, string className)
    {
        var tint = Tint(className);
        var look = new SceneObject("Look", pickup).Transform;

        var ground = Pivot(look, "Ground Glow", new Vector3(0f, 0.03f, 0f));

        // Sprites lie in their local XY plane; a quarter turn about X lays them on the ground.
        ground.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        var disc = ground.SceneObject.AddComponent<SpriteRenderer>();
        disc.Sprite = SpriteShape.Disc;
        disc.Size = new Vector2(RingSize);
        disc.Color = tint.WithAlpha(0.3f);
        var ring = new SceneObject("Ring", ground).AddComponent<SpriteRenderer>();
        ring.Sprite = SpriteShape.Ring;
        ring.Size = new Vector2(RingSize);
        ring.RingThickness = 0.16f;
        ring.Color = tint;
        ring.SortOrder = 1;

        var column = Solid(look, "Light Column", ShapeKind.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(RingSize * 0.7f, 2.2f, RingSize * 0.7f), tint.WithAlpha(0.14f));
        column.Unlit = true;

        var item = Pivot(look, "Item", new Vector3(0f, ItemHeight, 0f));
        var held = Pivot(item, "Held", Vector3.Zero);
        held.LocalRotation = MathUtil.Euler(ItemTilt, 0f, 0f);
        held.LocalScale = new Vector3(ItemScale);
        switch (className)
        {
            case "melee":
                HeldSword(held);
                break;
            case "neutral":
                HeldShield(held);
                break;
            case "archer":
                HeldBow(held);
                break;
            case "giant":
                HeldClub(held);
                break;
            default:
                throw new ArgumentException($"No class pick-up look for '{className}'.", nameof(className));
        }

        look.SceneObject.AddComponent<PickupHover>().item = item;
        return look;
    }

    private static Color Tint(string className) => className switch
    {
        "melee" => Color.FromHex("#FFD23F"),
        "neutral" => Color.FromHex("#7CD8FF"),
        "archer" => Color.FromHex("#8CFF6B"),
        "giant" => Color.FromHex("#D08CFF"),
        _ => throw new ArgumentException($"No class pick-up look for '{className}'.", nameof(className)),
    };

    /// <summary>A sword held point up, slanted across the view.</summary>
    private static void HeldSword(Transform held)
    {
        var sword = Sword(held, new Vector3(0f, -0.36f, 0f), 0.56f, 0.12f);
        sword.LocalRotation = MathUtil.Euler(0f, 0f, -30f);
    }

    /// <summary>A round shield in the player's blue with a steel rim and a gold boss, facing the camera.</summary>
    private static void HeldShield(Transform held)
    {
        var colors = AvatarTeamColors.Ally;
        var shield = Pivot(held, "Shield", Vector3.Zero);

        // The cylinders stand along Y; a quarter turn back about X turns their faces towards −Z, the camera's side.
        shield.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
        Solid(shield, "Rim", ShapeKind.Cylinder, Vector3.Zero, new Vector3(0.62f, 0.05f, 0.62f), Steel);
        Solid(shield, "Face", ShapeKind.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(0.54f, 0.05f, 0.54f), colors.Primary);
        Solid(shield, "Band", ShapeKind.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.54f, 0.05f, 0.09f), colors.Light);
        Solid(shield, "Boss", ShapeKind.Sphere, new Vector3(0f, 0.04f, 0f), new Vector3(0.16f, 0.1f, 0.16f), Gold);
    }

    /// <summary>A bow standing upright with its arc across the view and an arrow on the string.</summary>
    private static void HeldBow(Transform held)
    {
        var bow = Bow(held, Vector3.Zero, 0.78f, 0.06f);

        // The bow shoots along its forward axis; turned a quarter about Y its arc lies across the view.
        bow.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        var arrow = Pivot(held, "Arrow", new Vector3(-0.06f, 0f, 0f));
        arrow.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
        Solid(arrow, "Shaft", ShapeKind.Cylinder, Vector3.Zero, new Vector3(0.025f, 0.62f, 0.025f), Wood);
        Solid(arrow, "Head", ShapeKind.Cone, new Vector3(0f, -0.34f, 0f), new Vector3(0.07f, 0.1f, 0.07f), Steel).Transform.LocalRotation = MathUtil.Euler(180f, 0f, 0f);
        Solid(arrow, "Fletching", ShapeKind.Cube, new Vector3(0f, 0.28f, 0f), new Vector3(0.09f, 0.09f, 0.015f), BowString);
    }

    /// <summary>A heavy wooden club with steel studs, slanted across the view.</summary>
    private static void HeldClub(Transform held)
    {
        var club = Pivot(held, "Club", new Vector3(0f, -0.05f, 0f));
        club.LocalRotation = MathUtil.Euler(0f, 0f, 30f);
        Solid(club, "Handle", ShapeKind.Cylinder, new Vector3(0f, -0.2f, 0f), new Vector3(0.08f, 0.36f, 0.08f), Wood);
        Solid(club, "Grip", ShapeKind.Cylinder, new Vector3(0f, -0.33f, 0f), new Vector3(0.1f, 0.1f, 0.1f), Gold);
        Solid(club, "Head", ShapeKind.Capsule, new Vector3(0f, 0.15f, 0f), new Vector3(0.27f, 0.2f, 0.27f), Wood);
        for (var i = 0; i < 6; i++)
        {
            var angle = i * (MathF.Tau / 6f);
            var outward = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var spike = Solid(club, "Stud", ShapeKind.Cone, (outward * 0.13f) + new Vector3(0f, 0.08f + ((i % 2) * 0.14f), 0f), new Vector3(0.07f, 0.09f, 0.07f), Steel);
            spike.Transform.LocalRotation = TurnUpTo(outward);
        }
    }
}
