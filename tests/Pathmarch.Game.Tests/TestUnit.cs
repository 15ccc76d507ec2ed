using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

/// <summary>A stand-in unit: a health record and, optionally, a bar bound to it when the unit first becomes active.</summary>
public sealed class TestUnit : Behaviour, ICombatDamageable
{
    public CombatDamageableDataImplementation combatDamageableData = new();

    public HealthBarController? healthBar;

    public ICombatDamageableData GetCombatDamageableData() => combatDamageableData;

    protected override void OnStart()
    {
        combatDamageableData.Setup(Transform, this);
        healthBar?.SetHealth(this);
    }
}
