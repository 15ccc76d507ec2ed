using System.Collections;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;

namespace Pathmarch.Game.Hero;

/// <summary>
/// The base of every hero class: the component on the hero's class object that decides how the hero attacks.
/// The hero binds it with <see cref="Setup"/> when it takes the class and then runs <see cref="AttackSequence"/>
/// cycle after cycle while it lives.
/// </summary>
public abstract class IPlayerClass : Behaviour
{
    public HeroCharacterController? heroController;

    public WaitSeconds? waitForAttackPeriod;

    /// <summary>The attack range the hero has while it has this class, in world units.</summary>
    public float alternativeRange;

    /// <summary>
    /// Binds the class to its hero: keeps one wait of the hero's attack period as it is now, reused by every
    /// cycle, and gives the hero this class's attack range.
    /// </summary>
    public void Setup(HeroCharacterController heroController)
    {
        ArgumentNullException.ThrowIfNull(heroController);
        this.heroController = heroController;
        waitForAttackPeriod = new WaitSeconds(heroController.attackerData.GetAttackPeriod());
        heroController.attackerData.SetAttackRange(alternativeRange);
    }

    /// <summary>True when the hero's health is 0.</summary>
    public bool IsDeath() => Hero.damageableData.GetHealth() == 0f;

    /// <summary>One attack cycle, as a timed sequence that the hero runs to its end.</summary>
    public abstract IEnumerator AttackSequence();

    /// <summary>The bound hero; a class is only asked to fight once it is bound.</summary>
    protected HeroCharacterController Hero
        => heroController ?? throw new InvalidOperationException($"The hero class on '{Name}' is not bound to a hero: Setup was not called.");

    /// <summary>The wait of one attack period made by <see cref="Setup"/>.</summary>
    protected WaitSeconds AttackPeriod
        => waitForAttackPeriod ?? throw new InvalidOperationException($"The hero class on '{Name}' has no attack period: Setup was not called.");

    /// <summary>
    /// The registry's nearest enemy of <paramref name="hero"/>, kept as the hero's target too; none in a scene
    /// without a registry.
    /// </summary>
    protected static ICombatDamageable? NearestEnemy(HeroCharacterController hero)
        => hero.targetEnemy = HeroCharacterController.Registry()?.GetNearestEnemyDamageable(hero);
}
