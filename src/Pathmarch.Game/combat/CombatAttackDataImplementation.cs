using Pathmarch.Engine;

namespace Pathmarch.Game.Combat;

/// <summary>The attack record an attacker component embeds: power, period, ranges and team.</summary>
[Serializable]
public sealed class CombatAttackDataImplementation : ICombatAttackerData
{
    public int attackPower = 100;

    public float attackPeriod = 0.3f;

    public float attackRange = 1f;

    public int team;

    public float detectionRange = 3f;

    public Transform? attackerTransform;

    /// <summary>Binds the record to its owner's transform; the owner calls it when it first becomes active.</summary>
    public void SetUp(Transform attackerTransform)
    {
        ArgumentNullException.ThrowIfNull(attackerTransform);
        this.attackerTransform = attackerTransform;
    }

    public int GetAttackPower() => attackPower;

    public float GetAttackPeriod() => attackPeriod;

    public float GetAttackRange() => attackRange;

    public Transform GetTransform()
        => attackerTransform ?? throw new InvalidOperationException("This attack record has no transform yet: its unit has not called SetUp.");

    public int GetTeam() => team;

    public void SetAttackRange(float alternativeRange) => attackRange = alternativeRange;

    public float GetDetectionRange() => detectionRange;

    public void SetAttackPower(int v) => attackPower = v;
}
