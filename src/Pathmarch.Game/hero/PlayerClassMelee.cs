using System.Collections;
using Pathmarch.Game.Combat;

namespace Pathmarch.Game.Hero;

/// <summary>The hero's sword: each cycle waits one attack period and strikes the nearest enemy if it is in range.</summary>
public sealed class PlayerClassMelee : IPlayerClass
{
    /// <summary>The target chosen by the latest cycle.</summary>
    public ICombatDamageable? targetEnemy;

    /// <summary>One cycle: one attack period, then a strike at the nearest enemy when it is in range; it ends at once either way.</summary>
    public override IEnumerator AttackSequence()
    {
        var hero = Hero;
        yield return AttackPeriod;
        targetEnemy = NearestEnemy(hero);
        if (targetEnemy is not null && CombatManager.IsOnRange(targetEnemy, hero))
        {
            hero.Strike(targetEnemy);
        }
    }
}
