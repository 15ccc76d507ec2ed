using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Hero;
using Pathmarch.Game.Minions;
using static Pathmarch.Game.Content.AvatarParts;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the hero in the game scene: a knight half as tall again as a minion, in steel and the player's blue,
/// with a plumed helmet, shoulder plates, a cape down its back and a gold ring at its feet, so that it reads as the
/// player's own unit from the camera high above. Its kit follows its class: a long sword and a round shield for
/// the melee class it starts with, a longbow and a quiver for the archer. Its legs and arms swing while it runs
/// and its sword arm swings with every strike. It is built switched off, at the origin.
/// </summary>
public static class HeroContent
{
    public const int Health = 600;
    public const int AttackPower = 40;
    public const float AttackPeriod = 0.6f;
    public const float AttackRange = 2.4f;
    public const float DetectionRange = 6f;

    /// <summary>The hero is broader than a minion: attackers reach it from this much farther.</summary>
    public const float ExtraReach = 0.4f;

    public const float MovementSpeed = 5.5f;

    /// <summary>Degrees per turning step, one step a frame while steered.</summary>
    public const float RotationSpeed = 15f;

    public const int Team = 0;

    public const float BodyRadius = 0.45f;
    public const float BodyHeight = 2.5f;

    public static readonly Vector3 HealthBarOffset = new(0f, 3.4f, 0f);
    public const float HealthBarWidth = 1.4f;

    /// <summary>Where hits show: the middle of the chest.</summary>
    public static readonly Vector3 DamagePlaceholder = new(0f, 1.45f, 0.2f);

    private static readonly Color s_armour = Color.FromHex("#C9D2DC");
    private static readonly Color s_armourShade = Color.FromHex("#8E9AA8");
    private static readonly Color s_visor = Color.FromHex("#1B1F24");
    private static readonly Color s_leather = Color.FromHex("#4A3020");

    /// <summary>Where the hand is on an arm hanging from its shoulder.</summary>
    private static readonly Vector3 s_hand = new(0f, -0.6f, 0f);

    /// <summary>The hero of the game scene, switched off at the origin until the combat phase reveals it.</summary>
    public static HeroCharacterController Build(GameSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);

        // Switched off before anything is added, so that no part sets itself up before it is complete.
        var root = new SceneObject("Hero");
        root.SetActive(false);
        var transform = root.Transform;

        var animator = root.AddComponent<Animator>();
        animator.DeclareBool(HeroCharacterController.RunningParameter);
        animator.DeclareTrigger(HeroCharacterController.AttackTrigger);

        var body = root.AddComponent<Rigidbody>();
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = BodyRadius;
        collider.Height = BodyHeight;
        collider.Center = new Vector3(0f, BodyHeight * 0.5f, 0f);

        var hero = root.AddComponent<HeroCharacterController>();
        hero.currentAnimatorController = animator;
        hero.currentRigidbody = body;
        hero.attackerData.attackPower = AttackPower;
        hero.attackerData.attackPeriod = AttackPeriod;
        hero.attackerData.attackRange = AttackRange;
        hero.attackerData.detectionRange = DetectionRange;
        hero.attackerData.team = Team;
        hero.damageableData.currentHealth = Health;
        hero.damageableData.team = Team;
        hero.damageableData.extraDetectionRange = ExtraReach;
        hero.movementSpeed = MovementSpeed;
        hero.rotationSpeed = RotationSpeed;
        hero.deathEffect = GameEffects.Current.HeroDeath;
        hero.damageEffect = GameEffects.Current.HeroDamage;
        hero.damagePlaceholder = Pivot(transform, "Damage Placeholder", DamagePlaceholder);

        hero.currentPlayerClass = HeroClassAssets.Current.Melee;
        hero.heroClassLooks = Knight(transform, animator);
        hero.healthBarController = HealthBarContent.AddTo(transform, HealthBarOffset, HealthBarWidth);
        return hero;
    }

    /// <summary>The knight's look, its animation and its kit of each class, under <paramref name="root"/>; +Z is its forward.</summary>
    private static HeroClassLooks Knight(Transform root, Animator animator)
    {
        var colors = AvatarTeamColors.Ally;
        var look = new SceneObject("Knight Look", root).Transform;
        var ring = new SceneObject("Hero Ring", look);
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        ring.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        var ringSprite = ring.AddComponent<SpriteRenderer>();
        ringSprite.Sprite = SpriteShape.Ring;
        ringSprite.Size = new Vector2(1.9f);
        ringSprite.RingThickness = 0.22f;
        ringSprite.Color = Gold;

        var body = Pivot(look, "Body", Vector3.Zero);
        var walk = look.SceneObject.AddComponent<AvatarWalkCycle>();
        walk.animator = animator;
        walk.body = body;
        walk.stepsPerSecond = 2.6f;
        walk.bobHeight = 0.07f;
        walk.leanAngle = 5f;
        walk.swayAngle = 3f;

        Legs(body, walk, colors);
        Torso(body, colors);
        Cape(body, colors);
        Helmet(body, colors);
        var classes = HeroClassAssets.Current;
        var kit = look.SceneObject.AddComponent<HeroClassLooks>();
        var bowArm = ShieldArm(body, walk, colors);
        Kit(kit, classes.Melee, Shield(bowArm, colors));
        Kit(kit, classes.Melee, SwordArm(look, body, walk, animator));
        Kit(kit, classes.Archer, Longbow(bowArm));
        Kit(kit, classes.Archer, Quiver(body));
        kit.ShowClass(classes.Melee);
        return kit;
    }

    private static void Kit(HeroClassLooks kit, PlayerClassSO playerClass, Transform look)
        => kit.classLooks.Add(new PlayerClassToAvatarPack { minionClass = playerClass, avatarObject = look.SceneObject });

    private static void Legs(Transform body, AvatarWalkCycle walk, AvatarTeamColors colors)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            var hip = Pivot(body, side < 0 ? "Left Hip" : "Right Hip", new Vector3(side * 0.19f, 0.95f, 0f));
            Solid(hip, "Leg", ShapeKind.Capsule, new Vector3(0f, -0.44f, 0f), new Vector3(0.27f, 0.44f, 0.27f), colors.Dark, shadow: true);
            Solid(hip, "Knee Plate", ShapeKind.Sphere, new Vector3(0f, -0.5f, 0.1f), new Vector3(0.2f), s_armour);
            Solid(hip, "Boot", ShapeKind.Cube, new Vector3(0f, -0.86f, 0.06f), new Vector3(0.28f, 0.18f, 0.4f), s_leather, shadow: true);
            walk.limbs.Add(new SwingingLimb { limb = hip, swingAngle = 26f, phase = side < 0 ? 0f : 0.5f });
        }
    }

    private static void Torso(Transform body, AvatarTeamColors colors)
    {
        Solid(body, "Skirt", ShapeKind.Cone, new Vector3(0f, 1.02f, 0f), new Vector3(0.7f, 0.34f, 0.56f), colors.Dark, shadow: true);
        Solid(body, "Breastplate", ShapeKind.Capsule, new Vector3(0f, 1.42f, 0f), new Vector3(0.66f, 0.44f, 0.46f), s_armour, shadow: true);
        Solid(body, "Tabard", ShapeKind.Cube, new Vector3(0f, 1.3f, 0.2f), new Vector3(0.46f, 0.66f, 0.1f), colors.Primary);
        Solid(body, "Emblem", ShapeKind.Cube, new Vector3(0f, 1.42f, 0.26f), new Vector3(0.08f, 0.3f, 0.04f), Gold);
        Solid(body, "Emblem Bar", ShapeKind.Cube, new Vector3(0f, 1.48f, 0.26f), new Vector3(0.24f, 0.07f, 0.04f), Gold);
        Solid(body, "Belt", ShapeKind.Cylinder, new Vector3(0f, 1.08f, 0f), new Vector3(0.62f, 0.08f, 0.48f), s_leather);
        Solid(body, "Buckle", ShapeKind.Cube, new Vector3(0f, 1.08f, 0.24f), new Vector3(0.12f, 0.1f, 0.04f), Gold);
        for (var side = -1; side <= 1; side += 2)
        {
            var plate = Solid(body, side < 0 ? "Left Pauldron" : "Right Pauldron", ShapeKind.Sphere, new Vector3(side * 0.42f, 1.74f, 0f), new Vector3(0.4f, 0.28f, 0.42f), s_armour);
            plate.Transform.LocalRotation = MathUtil.Euler(0f, 0f, side * -18f);
            Solid(body, side < 0 ? "Left Pauldron Trim" : "Right Pauldron Trim", ShapeKind.Cylinder, new Vector3(side * 0.44f, 1.66f, 0f), new Vector3(0.42f, 0.05f, 0.44f), Gold);
        }
    }

    /// <summary>A cape that hangs from the shoulders down the back and flares out a little towards the hem.</summary>
    private static void Cape(Transform body, AvatarTeamColors colors)
    {
        var cape = Pivot(body, "Cape", new Vector3(0f, 1.78f, -0.26f));
        cape.LocalRotation = MathUtil.Euler(10f, 0f, 0f);
        Solid(cape, "Cloth", ShapeKind.Cube, new Vector3(0f, -0.56f, 0f), new Vector3(0.86f, 1.16f, 0.06f), colors.Primary, shadow: true);
        Solid(cape, "Hem", ShapeKind.Cube, new Vector3(0f, -1.12f, 0f), new Vector3(0.9f, 0.08f, 0.08f), Gold);
        Solid(cape, "Cross", ShapeKind.Cube, new Vector3(0f, -0.54f, -0.04f), new Vector3(0.12f, 0.52f, 0.03f), Gold);
        Solid(cape, "Cross Bar", ShapeKind.Cube, new Vector3(0f, -0.43f, -0.04f), new Vector3(0.4f, 0.12f, 0.03f), Gold);
        Solid(cape, "Collar", ShapeKind.Cylinder, new Vector3(0f, 0.02f, 0.14f), new Vector3(0.7f, 0.08f, 0.36f), colors.Dark);
    }

    /// <summary>A barrel helm with a visor slit, a gold crown band and a tall plume that sweeps back.</summary>
    private static void Helmet(Transform body, AvatarTeamColors colors)
    {
        var head = Pivot(body, "Head", new Vector3(0f, 2.06f, 0f));
        Solid(head, "Helm", ShapeKind.Cylinder, Vector3.Zero, new Vector3(0.46f, 0.42f, 0.46f), s_armour, shadow: true);
        Solid(head, "Dome", ShapeKind.Sphere, new Vector3(0f, 0.2f, 0f), new Vector3(0.46f, 0.3f, 0.46f), s_armour);
        Solid(head, "Visor", ShapeKind.Cube, new Vector3(0f, 0.02f, 0.22f), new Vector3(0.32f, 0.06f, 0.05f), s_visor);
        Solid(head, "Nose Guard", ShapeKind.Cube, new Vector3(0f, -0.06f, 0.23f), new Vector3(0.05f, 0.2f, 0.04f), s_armourShade);
        Solid(head, "Crown Band", ShapeKind.Cylinder, new Vector3(0f, 0.16f, 0f), new Vector3(0.49f, 0.06f, 0.49f), Gold);
        var plume = Pivot(head, "Plume", new Vector3(0f, 0.34f, 0f));
        Solid(plume, "Plume Base", ShapeKind.Sphere, new Vector3(0f, 0.04f, 0.04f), new Vector3(0.16f), Gold);
        Solid(plume, "Plume Front", ShapeKind.Sphere, new Vector3(0f, 0.16f, 0.02f), new Vector3(0.16f, 0.3f, 0.26f), colors.Light);
        Solid(plume, "Plume Top", ShapeKind.Sphere, new Vector3(0f, 0.22f, -0.16f), new Vector3(0.16f, 0.26f, 0.34f), colors.Light);
        Solid(plume, "Plume Tail", ShapeKind.Sphere, new Vector3(0f, 0.08f, -0.36f), new Vector3(0.14f, 0.22f, 0.3f), colors.Light);
    }

    /// <summary>The left arm, which carries the shield or the bow.</summary>
    private static Transform ShieldArm(Transform body, AvatarWalkCycle walk, AvatarTeamColors colors)
    {
        var shoulder = Pivot(body, "Left Shoulder", new Vector3(-0.46f, 1.66f, 0f));
        Arm(shoulder, colors);
        walk.limbs.Add(new SwingingLimb { limb = shoulder, swingAngle = 10f, phase = 0.5f });
        return shoulder;
    }

    /// <summary>A round shield in the team's blue with a gold rim and a steel boss.</summary>
    private static Transform Shield(Transform shoulder, AvatarTeamColors colors)
    {
        var shield = Pivot(shoulder, "Shield", new Vector3(-0.12f, -0.5f, 0.12f));
        shield.LocalRotation = MathUtil.Euler(0f, -20f, 90f);
        Solid(shield, "Rim", ShapeKind.Cylinder, Vector3.Zero, new Vector3(0.82f, 0.06f, 0.82f), Gold, shadow: true);
        Solid(shield, "Face", ShapeKind.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.72f, 0.06f, 0.72f), colors.Primary);
        Solid(shield, "Boss", ShapeKind.Sphere, new Vector3(0f, 0.05f, 0f), new Vector3(0.2f, 0.1f, 0.2f), s_armour);
        return shield;
    }

    /// <summary>A longbow carried upright in the left hand, facing the way the hero faces.</summary>
    private static Transform Longbow(Transform shoulder) => Bow(shoulder, s_hand + new Vector3(0f, 0.1f, 0.06f), 1.3f, 0.08f);

    /// <summary>A leather quiver slung across the back over the cape, with the fletchings of its arrows showing.</summary>
    private static Transform Quiver(Transform body)
    {
        var quiver = Pivot(body, "Quiver", new Vector3(0.18f, 1.5f, -0.36f));
        quiver.LocalRotation = MathUtil.Euler(0f, 0f, -25f);
        Solid(quiver, "Case", ShapeKind.Cylinder, Vector3.Zero, new Vector3(0.22f, 0.7f, 0.22f), s_leather, shadow: true);
        Solid(quiver, "Case Band", ShapeKind.Cylinder, new Vector3(0f, 0.28f, 0f), new Vector3(0.25f, 0.06f, 0.25f), Gold);
        for (var i = -1; i <= 1; i++)
        {
            Solid(quiver, "Fletching", ShapeKind.Cube, new Vector3(i * 0.06f, 0.42f, 0f), new Vector3(0.04f, 0.14f, 0.1f), Color.FromHex("#F2F2F2"));
        }

        return quiver;
    }

    /// <summary>
    /// The right arm with a long sword held forward. It hangs from two pivots, the walk's swing and the
    /// strike's, so that a strike while running moves it without undoing the stride.
    /// </summary>
    private static Transform SwordArm(Transform look, Transform body, AvatarWalkCycle walk, Animator animator)
    {
        var shoulder = Pivot(body, "Right Shoulder", new Vector3(0.46f, 1.66f, 0f));
        var strike = Pivot(shoulder, "Right Strike", Vector3.Zero);
        Arm(strike, AvatarTeamColors.Ally);
        var sword = Sword(strike, s_hand, 1.05f, 0.13f);
        sword.LocalRotation = TurnUpTo(new Vector3(0.35f, 0.75f, 0.6f));
        walk.limbs.Add(new SwingingLimb { limb = shoulder, swingAngle = 18f, phase = 0f });

        var pose = look.SceneObject.AddComponent<AvatarTriggeredPose>();
        pose.animator = animator;
        pose.trigger = HeroCharacterController.AttackTrigger;
        pose.pivot = strike;
        pose.poseRotation = new Vector3(-125f, -25f, 0f);
        pose.riseTime = 0.1f;
        pose.holdTime = 0.06f;
        pose.fallTime = 0.22f;
        return sword;
    }

    private static void Arm(Transform arm, AvatarTeamColors colors)
    {
        Solid(arm, "Upper Arm", ShapeKind.Capsule, new Vector3(0f, -0.28f, 0f), new Vector3(0.22f, 0.3f, 0.22f), colors.Dark);
        Solid(arm, "Vambrace", ShapeKind.Cylinder, new Vector3(0f, -0.44f, 0f), new Vector3(0.24f, 0.14f, 0.24f), s_armour);
        Solid(arm, "Gauntlet", ShapeKind.Sphere, s_hand, new Vector3(0.22f), s_armourShade);
    }
}
