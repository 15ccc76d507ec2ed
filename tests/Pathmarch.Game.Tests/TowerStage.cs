using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

/// <summary>
/// Puts the game's towers into the running game scene the way a level does: built by <see cref="TowerContent"/>
/// under a level template, which is then copied into the scene; and watches what they do.
/// </summary>
public static class TowerStage
{
    /// <summary>Where a parked effect instance waits, far outside the level.</summary>
    public static readonly Vector3 Neverland = new(-10000f, -10000f, -1000f);

    /// <summary>The plain level's game scene after its first frame, when the effect pools have been built.</summary>
    public static GameHarness Game()
    {
        var game = GameHarness.WithPlainLevel().Start();
        game.Step();
        return game;
    }

    public static TowerDefinition Definition(
        string kind, Vector3 at, int team = 1, int health = TowerContent.Health, int power = TowerContent.AttackPower,
        float period = TowerContent.AttackPeriod, float range = TowerContent.AttackRange)
        => new(kind, new Vector2(at.X, at.Z), team, health, power, period, range, Array.Empty<BattalionDefinition>());

    /// <summary>
    /// A tower of <paramref name="definition"/> in the scene: built under a fresh level template (which <paramref name="dress"/>
    /// may change further) and copied into the scene at the origin; its set-up runs in the next frame.
    /// </summary>
    public static T Tower<T>(TowerDefinition definition, IReadOnlyList<MinionController>? releases = null, Action<T>? dress = null)
        where T : TowerController
    {
        var level = SceneObject.CreateTemplate("Tower Level");
        var template = TowerContent.AddTower(level.Transform, definition, releases ?? Array.Empty<MinionController>());
        var typed = Assert.IsType<T>(template, exactMatch: false);
        dress?.Invoke(typed);
        var copy = SceneObject.Instantiate(level);
        return (T)copy.Transform.GetChild(0).SceneObject.GetComponent<TowerController>()!;
    }

    public static TowerController Tower(string kind, Vector3 at, int team = 1, IReadOnlyList<MinionController>? releases = null)
        => Tower<TowerController>(Definition(kind, at, team), releases);

    /// <summary>A cannon tower at <paramref name="at"/> shooting every <paramref name="period"/> seconds as far as <paramref name="range"/>.</summary>
    public static AttackingTowerController Cannon(Vector3 at, float period = 0.3f, float range = TowerContent.AttackRange, int power = TowerContent.AttackPower, int team = 1, Action<AttackingTowerController>? dress = null)
        => Tower(Definition(TowerKinds.Cannon, at, team, power: power, period: period, range: range), dress: dress);

    /// <summary>Kills <paramref name="tower"/> with one hit, as a hero's blow would.</summary>
    public static void Kill(TowerController tower) => tower.combatDamageableData.ModifyHealth(100_000);

    /// <summary>The frames in which <paramref name="tower"/> launches a projectile from now on, with the projectile each took.</summary>
    public static List<(int Frame, SceneObject Projectile)> Launches(AttackingTowerController tower)
    {
        var launches = new List<(int, SceneObject)>();

        // The launched projectile is back at the end of the pool before the event is raised.
        tower.OnTowerShoot.AddListener(() => launches.Add((Time.FrameCount, tower.instantiatedProjectiles!.Last())));
        return launches;
    }

    /// <summary>The instances of <paramref name="effect"/>'s pool in the order they will be spawned from now on.</summary>
    public static ParticleSystem[] Pool(GameHarness game, VisualEffectAssetSO effect) => game.Find<FXManager>().visualEffectPools[effect].ToArray();

    /// <summary>Where the instances of <paramref name="pool"/> have been spawned: those no longer parked, in spawn order.</summary>
    public static List<Vector3> Spawned(ParticleSystem[] pool)
        => pool.Where(instance => instance.Transform.Position != Neverland).Select(instance => instance.Transform.Position).ToList();

    /// <summary>Calls <paramref name="onSwitchOff"/> at the moment <paramref name="tower"/> is switched off, within the finishing steps of its death.</summary>
    public static void OnSwitchOff(TowerController tower, Action onSwitchOff)
        => tower.SceneObject.AddComponent<SwitchOffProbe>().onSwitchOff = onSwitchOff;

    /// <summary>The level's ground and walkable surface, as the game built them.</summary>
    public static NavSurface Surface(GameHarness game) => game.Find<GameManager>().GetLevelInstance()!.SceneObject.GetComponentInChildren<NavSurface>()!;

    /// <summary>A behaviour that reports its object being switched off.</summary>
    public sealed class SwitchOffProbe : Behaviour
    {
        public Action? onSwitchOff;

        protected override void OnDisable() => onSwitchOff?.Invoke();
    }
}
