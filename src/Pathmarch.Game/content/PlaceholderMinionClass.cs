using System.Collections;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Content;

/// <summary>The class that the level's minions stand in with until the game's own classes are in: each attack cycle only waits its period.</summary>
public sealed class PlaceholderMinionClass : IMinionClass
{
    public override IEnumerator AttackSequence()
    {
        yield return waitForAttackPeriod;
    }
}
