using Pathmarch.Engine;

namespace Pathmarch.Game.Combat;

/// <summary>
/// The health record a unit component embeds: health, team and size, and the events that follow the health.
/// Alive until the health first reaches 0, then dead for good; a dead record ignores every later change.
/// </summary>
/// <remarks>
/// Every change of a record's team, extra range or transform, and every health that rises above 0 from 0 or below,
/// in any record, moves <see cref="PlacementChanges"/> on, so that a reader keeping those values, or keeping a
/// record for dead, can tell at once whether it still may; all of them happen rarely, when a unit is set up.
/// </remarks>
[Serializable]
public sealed class CombatDamageableDataImplementation : ICombatDamageableData
{
    private static int s_placementChanges;

    [Authored]
    private int _currentHealth = 100;

    [Authored]
    private int _team;

    [Authored]
    private float _extraDetectionRange;

    [Authored]
    private Transform? _damageableTransform;

    // Events are built by every new record, so each copy of a unit starts with listeners of its own.
    public ICombatDamageableEvent OnHealthModified = new();

    public ICombatDamageableEvent OnDie = new();

    public bool isDead;

    public ICombatDamageable? damageable;

    /// <summary>
    /// The entry of the nearest-enemy grid that first met this record in its registry, or -1; a copy starts
    /// without one.
    /// </summary>
    internal int indexEntry = -1;

    /// <summary>
    /// A count that moves on whenever any record's team, extra range or transform changes, or its health rises above
    /// 0 from 0 or below.
    /// </summary>
    internal static int PlacementChanges => Volatile.Read(ref s_placementChanges);

    public int currentHealth
    {
        get => _currentHealth;
        set
        {
            if (value > 0 && _currentHealth <= 0)
            {
                Interlocked.Increment(ref s_placementChanges);
            }

            _currentHealth = value;
        }
    }

    public int team
    {
        get => _team;
        set
        {
            if (value != _team)
            {
                _team = value;
                Interlocked.Increment(ref s_placementChanges);
            }
        }
    }

    public float extraDetectionRange
    {
        get => _extraDetectionRange;
        set
        {
            if (BitConverter.SingleToInt32Bits(value) != BitConverter.SingleToInt32Bits(_extraDetectionRange))
            {
                _extraDetectionRange = value;
                Interlocked.Increment(ref s_placementChanges);
            }
        }
    }

    public Transform? damageableTransform
    {
        get => _damageableTransform;
        set
        {
            if (!ReferenceEquals(value, _damageableTransform))
            {
                _damageableTransform = value;
                Interlocked.Increment(ref s_placementChanges);
            }
        }
    }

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
