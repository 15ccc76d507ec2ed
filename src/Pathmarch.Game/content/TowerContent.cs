using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the towers of a level under its root (a level template or a live level): a plain keep, an attacking
/// cannon tower and an energy pylon, in their team's colours, each a damageable unit with its health bar, its
/// explosion, a solid body that the hero is kept out of and a navigation obstacle that minions walk round; and
/// the energy links that join two towers' tops.
/// </summary>
/// <remarks>
/// Attackers reach a tower as far as its footprint's radius beyond its centre (its record's extra detection
/// range), so that a melee minion standing against its wall is in range. The projectile template is built once
/// per world and shared by every cannon tower.
/// </remarks>
public static class TowerContent
{
    /// <summary>The health of a tower whose level file gives none.</summary>
    public const int Health = 600;

    /// <summary>A cannon tower's hit, period (seconds) and reach (metres) when its level file gives none.</summary>
    public const int AttackPower = 30;

    public const float AttackPeriod = 1.5f;

    public const float AttackRange = 9f;

    /// <summary>How many projectiles a cannon tower's pool holds.</summary>
    public const int ProjectilePool = 4;

    /// <summary>Footprint radius of each kind, in metres: what the obstacle and the body cover, and how much farther attackers reach it.</summary>
    public const float KeepRadius = 1.1f;

    public const float CannonRadius = 1.2f;

    public const float PylonRadius = 0.75f;

    /// <summary>Width of a tower's health bar, in metres (a minion's is 0.8).</summary>
    public const float HealthBarWidth = 1.8f;

    /// <summary>Width of an energy link's line, in metres.</summary>
    public const float EnergyLinkWidth = 0.3f;

    /// <summary>The name of the point on top of each tower that energy links join.</summary>
    public const string LinkPointName = "Energy Link Point";

    /// <summary>The glow of a team's energy: its crystals and links.</summary>
    public static readonly Color AllyEnergy = Color.FromHex("#4FE3FF");

    public static readonly Color EnemyEnergy = Color.FromHex("#FF5B3D");

    /// <summary>The health bar floats this high above a tower's top.</summary>
    private const float HealthBarClearance = 0.6f;

    private static readonly PerWorld<SceneObject> s_projectile = new(static _ => TowerLooks.Cannonball());

    /// <summary>The cannonball that the cannon towers of the current world copy into their pools.</summary>
    public static SceneObject Projectile => s_projectile.Current;

    /// <summary>
    /// Builds a tower of <paramref name="tower"/>'s kind under <paramref name="level"/>, standing at the definition's
    /// position on the ground, with its team, health and (for a cannon) attack; it releases
    /// <paramref name="spawnOnDeath"/>, in that order, when it falls.
    /// </summary>
    /// <exception cref="ArgumentException">The kind is not one of <see cref="TowerKinds.Names"/>.</exception>
    public static TowerController AddTower(Transform level, TowerDefinition tower, IReadOnlyList<MinionController> spawnOnDeath)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(tower);
        ArgumentNullException.ThrowIfNull(spawnOnDeath);
        if (Array.IndexOf(TowerKinds.Names, tower.Kind) < 0)
        {
            throw new ArgumentException($"'{tower.Kind}' is not a tower kind; the kinds are {string.Join(", ", TowerKinds.Names)}.", nameof(tower));
        }

        var colors = ColorsOf(tower.Team);
        var root = new SceneObject($"{KindTitle(tower.Kind)} ({colors.Team})", level);
        root.Transform.LocalPosition = new Vector3(tower.Position.X, 0f, tower.Position.Y);

        // Every front (door, resting cannon) faces the other side: the enemy's look down the level at the player.
        root.Transform.LocalRotation = tower.Team == LevelMinionAssets.PlayerTeam ? Quaternion.Identity : MathUtil.Euler(0f, 180f, 0f);

        TowerController controller;
        TowerLooks.Built look;
        float radius;
        switch (tower.Kind)
        {
            case TowerKinds.Cannon:
            {
                radius = CannonRadius;
                var cannon = TowerLooks.CannonTower(root.Transform, colors, radius);
                look = cannon.Look;
                var attacking = root.AddComponent<AttackingTowerController>();
                attacking.combatData.attackPower = tower.AttackPower;
                attacking.combatData.attackPeriod = tower.AttackPeriod;
                attacking.combatData.attackRange = tower.AttackRange;
                attacking.combatData.detectionRange = tower.AttackRange;
                attacking.combatData.team = tower.Team;
                attacking.projectileTemplate = Projectile;
                attacking.preinstantiatedProjectiles = ProjectilePool;
                attacking.cannonPlaceholder = cannon.Turret;
                attacking.shootPlaceholder = cannon.Muzzle;
                attacking.bulletExplosionEffect = GameEffects.Current.ProjectileImpact;
                controller = attacking;
                break;
            }

            case TowerKinds.Energy:
                radius = PylonRadius;
                look = TowerLooks.Pylon(root.Transform, colors, EnergyOf(tower.Team), radius);
                controller = root.AddComponent<TowerController>();
                root.AddComponent<EnergyTowerController>();
                break;

            default:
                radius = KeepRadius;
                look = TowerLooks.Keep(root.Transform, colors, radius);
                controller = root.AddComponent<TowerController>();
                break;
        }

        var record = controller.combatDamageableData;
        record.currentHealth = tower.Health;
        record.team = tower.Team;
        record.extraDetectionRange = radius;
        controller.explosionVisualEffect = GameEffects.Current.TowerExplosion;
        controller.spawnOnDeath = new List<MinionController>(spawnOnDeath);
        controller.healthBarController = HealthBarContent.AddTo(root.Transform, new Vector3(0f, look.Top + HealthBarClearance, 0f), HealthBarWidth);
        AddBody(root, controller, radius, look.Top);
        return controller;
    }

    /// <summary>An energy line between the tops of <paramref name="from"/> and <paramref name="to"/>, in the glow of <paramref name="from"/>'s team, under <paramref name="level"/>.</summary>
    /// <exception cref="ArgumentException">A tower was not built by <see cref="AddTower"/> (it has no link point).</exception>
    public static EnergyLinkController AddEnergyLink(Transform level, TowerController from, TowerController to)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var linkObject = new SceneObject($"Energy Link {from.Name} - {to.Name}", level);
        var line = linkObject.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.Width = EnergyLinkWidth;
        line.Color = EnergyOf(from.combatDamageableData.team);
        var link = linkObject.AddComponent<EnergyLinkController>();
        link.origin = LinkPoint(from, nameof(from));
        link.destiny = LinkPoint(to, nameof(to));
        link.energyLineRenderer = line;
        var breaker = linkObject.AddComponent<EnergyLinkBreaker>();
        breaker.from = from;
        breaker.to = to;
        return link;
    }

    private static AvatarTeamColors ColorsOf(int team) => team == LevelMinionAssets.PlayerTeam ? AvatarTeamColors.Ally : AvatarTeamColors.Enemy;

    private static Color EnergyOf(int team) => team == LevelMinionAssets.PlayerTeam ? AllyEnergy : EnemyEnergy;

    private static string KindTitle(string kind) => kind switch
    {
        TowerKinds.Cannon => "Cannon Tower",
        TowerKinds.Energy => "Energy Tower",
        _ => "Tower",
    };

    /// <summary>The solid body that keeps the hero out, the obstacle that minions walk round, lifted when the tower has fallen.</summary>
    private static void AddBody(SceneObject root, TowerController tower, float radius, float height)
    {
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = radius;
        body.Height = height;
        body.Center = new Vector3(0f, height * 0.5f, 0f);

        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Cylinder;
        obstacle.Radius = radius;

        var footprint = root.AddComponent<TowerFootprint>();
        footprint.tower = tower;

    }

    private static Transform LinkPoint(TowerController tower, string argument)
        => FindChild(tower.Transform, LinkPointName)
            ?? throw new ArgumentException($"The tower '{tower.Name}' has no point for an energy link to join: it was not built by {nameof(AddTower)}.", argument);

    private static Transform? FindChild(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).Name == name)
            {
                return parent.GetChild(i);
            }
        }

        return null;
    }
}
