using System.Collections;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

/// <summary>
/// A stand-in class that notes the frame in which each of its attack cycles begins; a cycle waits one attack
/// period and then strikes the nearest enemy through the registry if it is in range. One that does not wait
/// ends every cycle at once.
/// </summary>
public sealed class ProbeMinionClass : IMinionClass
{
    public bool waits = true;

    public List<int> cycleStarts = new();

    public int strikes;

    public override IEnumerator AttackSequence()
    {
        cycleStarts.Add(Time.FrameCount);
        if (!waits)
        {
            yield break;
        }

        yield return waitForAttackPeriod;
        // Without a registry in the scene there is nobody to fight.
        var target = CombatManager.get?.GetNearestEnemyDamageable(Minion);
        if (target is not null && CombatManager.IsOnRange(target, Minion))
        {
            CombatManager.StandardAttack(target, Minion);
            strikes++;
        }
    }
}
