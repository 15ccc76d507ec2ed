/*
 * Takes a snapshot of the world for the autoplay code to read. Look queries the world for each
 * kind of object and sorts the results into public lists, which hold the state of the last call
 * and are empty before the first. Those lists are shared and refilled in place, so a reader that
 * wants to remove entries or keep them must copy them. The static helpers need no snapshot and
 * work on what they are given.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Hero;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Autoplay;

/// <summary>
/// What a player sees of the scene this frame: the living units and towers of each side, the gates and
/// pick-ups still standing, the battalions and the hero. The lists are refilled on every look and reused.
/// </summary>
internal sealed class SceneView
{
    public const int PlayerTeam = 0;

    /// <summary>
    /// Raw query results, kept apart from the filtered lists so that both can be reused without
    /// allocating on each look.
    /// </summary>
    private readonly List<MinionController> _allMinions = new();
    private readonly List<TowerController> _allTowers = new();
    private readonly List<MinionMultiplierPickable> _allGates = new();
    private readonly List<MinionClassPickable> _allPickups = new();

    public List<MinionController> PlayerMinions { get; } = new();

    public List<MinionController> EnemyMinions { get; } = new();

    public List<TowerController> EnemyTowers { get; } = new();

    public List<MinionMultiplierPickable> Gates { get; } = new();

    public List<MinionClassPickable> Pickups { get; } = new();

    public List<MinionBattalionController> Battalions { get; } = new();

    public HeroCharacterController? Hero { get; private set; }

    public void Look(World world)
    {
        Fill(world, _allMinions);
        PlayerMinions.Clear();
        EnemyMinions.Clear();
        foreach (var minion in _allMinions)
        {
            var health = minion.combatDamageableData;
            // Either sign of death is enough to drop a unit, so none with zero health is counted
            // while its flag is still unset.
            if (health.isDead || health.currentHealth <= 0)
            {
                continue;
            }

            (health.team == PlayerTeam ? PlayerMinions : EnemyMinions).Add(minion);
        }

        Fill(world, _allTowers);
        EnemyTowers.Clear();
        foreach (var tower in _allTowers)
        {
            var health = tower.combatDamageableData;
            if (!health.isDead && health.currentHealth > 0 && health.team != PlayerTeam)
            {
                EnemyTowers.Add(tower);
            }
        }

        Fill(world, _allGates);
        Gates.Clear();
        foreach (var gate in _allGates)
        {
            if (!gate.blockMultiply)
            {
                Gates.Add(gate);
            }
        }

        Fill(world, _allPickups);
        Pickups.Clear();
        Pickups.AddRange(_allPickups);

        // Not filtered, so a battalion without units can be listed; TeamOf and ClassOf return null
        // for it.
        Fill(world, Battalions);
        var hero = world.FindFirst<HeroCharacterController>();
        Hero = hero is not null && hero.SceneObject.ActiveInHierarchy && !hero.damageableData.isDead ? hero : null;
    }

    /// <summary>The team of <paramref name="battalion"/>'s units, or none when it has no unit left.</summary>
    public static int? TeamOf(MinionBattalionController battalion)
    {
        // The first unit that still exists speaks for the whole battalion.
        foreach (var minion in battalion.battalionMinions)
        {
            if (minion.Exists())
            {
                return minion.combatDamageableData.team;
            }
        }

        return null;
    }

    /// <summary>The class that <paramref name="battalion"/>'s units show, or none.</summary>
    public static string? ClassOf(MinionBattalionController battalion)
    {
        foreach (var minion in battalion.battalionMinions)
        {
            if (minion.Exists())
            {
                return minion.currentClassConfiguration?.Name;
            }
        }

        return null;
    }

    /// <summary>
    /// Drops the height so that distances are measured on the ground plane: (3, 2, 4) becomes (3,
    /// 0, 4), which is 5 from the origin.
    /// </summary>
    public static Vector3 Ground(Vector3 point) => new(point.X, 0f, point.Z);

    private static void Fill<T>(World world, List<T> list) where T : class
    {
        list.Clear();
        world.FindAll(list);
    }
}
