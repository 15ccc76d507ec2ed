using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Hero;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Content;

/// <summary>
/// The hero's classes, one asset each with its class template: the sword it starts with and the bow it takes
/// at an archer pick-up. A class asset is the class's identity (the class pick-ups and the hero's kit are keyed
/// by it), so they are built once per run and shared by every load of the game scene.
/// </summary>
public sealed class HeroClassAssets
{
    /// <summary>The sword reaches as far as the hero's own strikes.</summary>
    public const float MeleeRange = HeroContent.AttackRange;

    /// <summary>The bow outreaches a minion archer, so the hero can pick off a tower's guards from behind the battalions.</summary>
    public const float ArcherRange = 8f;

    public const int ArrowPool = 3;

    /// <summary>Where the hero's arrows leave: the bow hand, held out in front of the left shoulder.</summary>
    public static readonly Vector3 ShootPoint = new(-0.5f, 1.55f, 0.55f);

    private static readonly PerWorld<HeroClassAssets> s_byWorld = new(static _ => new HeroClassAssets());

    private HeroClassAssets()
    {
        var melee = SceneObject.CreateTemplate("Hero Melee Class");
        melee.AddComponent<PlayerClassMelee>().alternativeRange = MeleeRange;
        Melee = new PlayerClassSO { Name = "Hero Melee", classTemplate = melee };

        var archerTemplate = SceneObject.CreateTemplate("Hero Archer Class");
        var archer = archerTemplate.AddComponent<PlayerClassArcher>();
        archer.alternativeRange = ArcherRange;
        archer.archerRange = ArcherRange;
        archer.arrowTemplate = MinionClassContent.Current.Arrow;
        archer.preInstantiatedArrows = ArrowPool;
        archer.arrowPower = MinionClassContent.ArrowPower;
        archer.arrowTime = MinionClassContent.ArrowTime;
        archer.shootPlaceholder = AvatarParts.Pivot(archerTemplate.Transform, "Shoot Placeholder", ShootPoint);
        Archer = new PlayerClassSO { Name = "Hero Archer", classTemplate = archerTemplate };
    }

    /// <summary>The hero classes of the current world, built the first time they are asked for.</summary>
    public static HeroClassAssets Current => s_byWorld.Current;

    /// <summary>Strikes the nearest enemy within reach with the sword; the hero's class at the start of a level.</summary>
    public PlayerClassSO Melee { get; }

    /// <summary>Shoots arrows at the nearest enemy from afar.</summary>
    public PlayerClassSO Archer { get; }

    /// <summary>The hero class that a class pick-up of the minion class <paramref name="minionClass"/> gives the hero; none for a class the hero has no counterpart of.</summary>
    public PlayerClassSO? CounterpartOf(MinionClassSO minionClass)
    {
        var minionClasses = MinionClassAssets.Current;
        return ReferenceEquals(minionClass, minionClasses.Melee) ? Melee
            : ReferenceEquals(minionClass, minionClasses.Archer) ? Archer
            : null;
    }
}
