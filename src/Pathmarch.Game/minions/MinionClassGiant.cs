using System.Collections;

namespace Pathmarch.Game.Minions;

/// <summary>
/// A class without an attack: the giant walks its path and can be hurt but never strikes. Asking it for an
/// attack cycle fails, which ends its minion's attack loop at the first cycle and nothing else.
/// </summary>
public sealed class MinionClassGiant : IMinionClass
{
    public override IEnumerator AttackSequence()
        => throw new NotSupportedException($"The giant class on '{Name}' has no attack; its minion's attack loop ends here.");
}
