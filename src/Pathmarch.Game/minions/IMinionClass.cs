using System.Collections;
using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>
/// The base of every minion class: the component on a minion's class object that decides how the minion
/// fights. The minion binds it with <see cref="Setup"/> after every class change and then runs
/// <see cref="AttackSequence"/> again and again while its health is not 0.
/// </summary>
public abstract class IMinionClass : Behaviour
{
    public MinionController? minionController;

    public WaitSeconds? waitForAttackPeriod;

    /// <summary>The attack range the minion has while it has this class, in world units.</summary>
    public float alternativeRange;

    /// <summary>
    /// Binds the class to its minion: keeps one wait of the minion's attack period as it is now, reused by
    /// every attack cycle, and gives the minion this class's attack range.
    /// </summary>
    public void Setup(MinionController minionController)
    {
        ArgumentNullException.ThrowIfNull(minionController);
        this.minionController = minionController;
        waitForAttackPeriod = new WaitSeconds(minionController.combatAttackerData.GetAttackPeriod());
        minionController.combatAttackerData.SetAttackRange(alternativeRange);
    }

    /// <summary>One attack cycle, as a timed sequence that the minion runs to its end.</summary>
    public abstract IEnumerator AttackSequence();

    /// <summary>True when the minion's health is 0.</summary>
    public bool IsDeath() => Minion.combatDamageableData.GetHealth() == 0f;

    /// <summary>The bound minion; a class is only asked to fight once it is bound.</summary>
    protected MinionController Minion
        => minionController ?? throw new InvalidOperationException($"The class on '{Name}' is not bound to a minion: Setup was not called.");
}
