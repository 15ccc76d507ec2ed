using Pathmarch.Engine;

namespace Pathmarch.Game.Combat;

/// <summary>The power, period, ranges and team of a unit that can hit.</summary>
public interface ICombatAttackerData
{
    /// <summary>Health removed by one standard hit.</summary>
    int GetAttackPower();

    /// <summary>Seconds between two attack cycles.</summary>
    float GetAttackPeriod();

    /// <summary>The reach of an attack, in world units.</summary>
    float GetAttackRange();

    /// <summary>Where the attacker is.</summary>
    Transform GetTransform();

    int GetTeam();

    /// <summary>Replaces the attack range (a minion or hero class brings its own).</summary>
    void SetAttackRange(float alternativeRange);

    /// <summary>The distance at which the attacker notices an enemy, in world units.</summary>
    float GetDetectionRange();

    void SetAttackPower(int v);
}
