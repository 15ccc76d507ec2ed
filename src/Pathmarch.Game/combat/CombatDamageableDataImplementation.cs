using Pathmarch.Engine;

namespace Pathmarch.Game.Combat;

/// <summary>
/// The health record a unit component embeds: health, team and size, and the events that follow the health.
/// Alive until the health first reaches 0, then dead for good; a dead record ignores every later change.
/// </summary>
[Serializable]
public sealed class CombatDamageableDataImplementation : ICombatDamageableData
{
    public int currentHealth = 100;

    public int team;

    public float extraDetectionRange;

    // Events are built by every new record, so each copy of a unit starts with listeners of its own.
    public ICombatDamageableEvent OnHealthModified = new();

    public ICombatDamageableEvent OnDie = new();

    public bool isDead;

    public Transform? damageableTransform;

    public ICombatDamageable? damageable;

    /// <summary>Binds the record to its owner; the owner calls it when it first becomes active.</summary>
    public void Setup(Transform damageableTransform, ICombatDamageable damageable)
    {
        ArgumentNullException.ThrowIfNull(damageableTransform);
        ArgumentNullException.ThrowIfNull(damageable);
        this.damageableTransform = damageableTransform;
        this.damageable = damageable;
    }

    public Transform GetTransform()
        => damageableTransform ?? throw new InvalidOperationException("This health record has no transform yet: its unit has not called Setup.");

    public float GetExtraDetectionRange() => extraDetectionRange;

    public void ModifyHealth(int decrease)
    {
        if (isDead)
        {
            return;
        }

        // Worked out wide so that a huge heal cannot wrap round into a kill.
        var health = Math.Clamp((long)currentHealth - decrease, 0L, int.MaxValue);
        currentHealth = (int)health;
        OnHealthModified.Invoke(this);

        // A listener may already have dealt a killing change of its own, which raised the death.
        if (currentHealth == 0 && !isDead)
        {
            isDead = true;
            OnDie.Invoke(this);
        }
    }

    public float GetHealth() => currentHealth;

    public ICombatDamageableEvent GetOnHealthModified() => OnHealthModified;

    public ICombatDamageableEvent GetOnDie() => OnDie;

    public int GetTeam() => team;

    public ICombatDamageable GetDamageable()
        => damageable ?? throw new InvalidOperationException("This health record has no unit yet: its unit has not called Setup.");
}
