using Pathmarch.Engine;

namespace Pathmarch.Game.Combat;

/// <summary>The health, team and size of a unit that can be hurt, with the events its health changes raise.</summary>
public interface ICombatDamageableData
{
    /// <summary>Where the unit is.</summary>
    Transform GetTransform();

    /// <summary>The unit's own size in range tests: attackers reach it this much farther (world units).</summary>
    float GetExtraDetectionRange();

    /// <summary>Takes <paramref name="decrease"/> off the health (a negative amount heals); ignored once the unit is dead.</summary>
    void ModifyHealth(int decrease);

    float GetHealth();

    /// <summary>Raised after every accepted health change, with the health already changed.</summary>
    ICombatDamageableEvent GetOnHealthModified();

    /// <summary>Raised once, right after the health change that brings the health to 0.</summary>
    ICombatDamageableEvent GetOnDie();

    int GetTeam();

    /// <summary>The unit that owns the record.</summary>
    ICombatDamageable GetDamageable();
}
