namespace Pathmarch.Game.Combat;

/// <summary>A unit that can be hurt: minions, the hero and towers.</summary>
public interface ICombatDamageable
{
    /// <summary>The unit's health record.</summary>
    ICombatDamageableData GetCombatDamageableData();
}
