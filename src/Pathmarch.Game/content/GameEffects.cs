using Pathmarch.Engine;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>
/// The game's pooled visual effects, one asset per effect that a component spawns, and the list that the
/// effect pools are built from. Built once per run (their templates live outside every scene) and shared
/// by every load of the game scene; content code hands these assets to the components that spawn them.
/// </summary>
public sealed class GameEffects
{
    private static readonly PerWorld<GameEffects> s_byWorld = new(static _ => EffectContent.CreateEffects());

    internal GameEffects(
        VisualEffectAssetSO heroSpawn,
        VisualEffectAssetSO heroDeath,
        VisualEffectAssetSO heroDamage,
        VisualEffectAssetSO minionDeath,
        VisualEffectAssetSO gateBurst,
        VisualEffectAssetSO towerExplosion,
        VisualEffectAssetSO projectileImpact,
        VisualEffectAssetSO coinPickup)
    {
        HeroSpawn = heroSpawn;
        HeroDeath = heroDeath;
        HeroDamage = heroDamage;
        MinionDeath = minionDeath;
        GateBurst = gateBurst;
        TowerExplosion = towerExplosion;
        ProjectileImpact = projectileImpact;
        CoinPickup = coinPickup;
        List = new VisualEffectsListSO
        {
            Name = "Gameplay Visual Effects",
            effectsList = [heroSpawn, heroDeath, heroDamage, minionDeath, gateBurst, towerExplosion, projectileImpact, coinPickup],
        };
    }

    /// <summary>The effects of the current world, built the first time they are asked for.</summary>
    public static GameEffects Current => s_byWorld.Current;

    /// <summary>The hero appearing when the combat begins.</summary>
    public VisualEffectAssetSO HeroSpawn { get; }

    public VisualEffectAssetSO HeroDeath { get; }

    /// <summary>The hero taking a hit.</summary>
    public VisualEffectAssetSO HeroDamage { get; }

    public VisualEffectAssetSO MinionDeath { get; }

    /// <summary>A multiplier gate multiplying a battalion.</summary>
    public VisualEffectAssetSO GateBurst { get; }

    public VisualEffectAssetSO TowerExplosion { get; }

    public VisualEffectAssetSO ProjectileImpact { get; }

    /// <summary>A collectable coin bursting when the hero touches it.</summary>
    public VisualEffectAssetSO CoinPickup { get; }

    /// <summary>Every effect above, in the order their pools are built.</summary>
    public VisualEffectsListSO List { get; }
}
