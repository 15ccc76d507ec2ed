using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Hero;

namespace Pathmarch.Game.Minions;

/// <summary>
/// The base of everything along a route that reacts to being walked into: when a collider enters the
/// pick-up's trigger, a minion controller on the collider's object or below it is handed to
/// <see cref="MinionEntered"/>, and then, independently, a hero controller there to <see cref="HeroEntered"/>.
/// A collider carrying neither does nothing.
/// </summary>
public abstract class IMinionPickable : Behaviour
{
    /// <summary>A minion walked into the pick-up.</summary>
    public abstract void MinionEntered(MinionController minionController);

    /// <summary>The hero walked into the pick-up.</summary>
    public abstract void HeroEntered(HeroCharacterController heroController);

    /// <summary>
    /// The battalion that <paramref name="minionController"/> can take a pick-up for, or none: a unit of no
    /// battalion (one a tower released) and a minion that has died and is only waiting to go have nothing to
    /// take it for.
    /// </summary>
    protected static MinionBattalionController? TakingBattalionOf(MinionController minionController)
    {
        ArgumentNullException.ThrowIfNull(minionController);
        return minionController.combatDamageableData.isDead ? null : minionController.battalionController;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var entered = other.SceneObject;
        var minion = entered.GetComponentInChildren<MinionController>();
        if (minion is not null)
        {
            MinionEntered(minion);
        }

        var hero = entered.GetComponentInChildren<HeroCharacterController>();
        if (hero is not null)
        {
            HeroEntered(hero);
        }
    }
}
