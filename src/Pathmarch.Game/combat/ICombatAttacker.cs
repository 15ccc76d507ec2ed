namespace Pathmarch.Game.Combat;

/// <summary>A unit that can hit: minions, the hero and attacking towers.</summary>
public interface ICombatAttacker
{
    /// <summary>Starts the unit's attack loop.</summary>
    void ActivateAttack();

    /// <summary>The unit's attack record.</summary>
    ICombatAttackerData GetCombatAttackerData();
}
