using Pathmarch.Engine;
using Pathmarch.Game.Combat;

namespace Pathmarch.Game.Minions;

/// <summary>
/// The component at the root of a minion: its combat records, which its class reads and writes when it
/// binds to the minion.
/// </summary>
public sealed class MinionController : Behaviour
{
    public CombatDamageableDataImplementation combatDamageableData = new();

    public CombatAttackDataImplementation combatAttackerData = new();
}
