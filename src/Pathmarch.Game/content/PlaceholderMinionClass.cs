using System.Collections;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Content;

/// <summary>The class a level's minion fights as while its class asset has no class template of its own: each attack cycle only waits its period.</summary>
public sealed class PlaceholderMinionClass : IMinionClass
{
    public override IEnumerator AttackSequence()
    {
        yield return waitForAttackPeriod;
    }
}
