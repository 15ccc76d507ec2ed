using Pathmarch.Engine;
using Pathmarch.Game.Combat;

namespace Pathmarch.Game.Tests;

/// <summary>A stand-in unit that can hurt and be hurt; it counts the times it was told to start attacking.</summary>
public sealed class TestFighter : Behaviour, ICombatDamageable, ICombatAttacker
{
    public CombatDamageableDataImplementation combatDamageableData = new();

    public CombatAttackDataImplementation combatAttackerData = new();

    public int attackStarts;

    public ICombatDamageableData GetCombatDamageableData() => combatDamageableData;

    public ICombatAttackerData GetCombatAttackerData() => combatAttackerData;

    public void ActivateAttack() => attackStarts++;

    protected override void OnStart()
    {
        combatDamageableData.Setup(Transform, this);
        combatAttackerData.SetUp(Transform);
    }
}
