using System.Collections;
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Hero;

/// <summary>
/// The hero: the one unit the player steers, an attacker that strikes the nearest enemy in range once a
/// period, and a damageable of the combat registry that shows every hit and its death. Each multiplier gate
/// it walks through makes it bigger and stronger.
/// </summary>
/// <remarks>
/// Its set-up runs when its object first becomes active (the combat phase reveals it): it binds its records
/// and its bar, follows its own health, registers with the scene's registry and starts one attack sequence,
/// whose first strike comes one full period later. At death it switches its object off, which ends the
/// sequence. The velocity of its body is held at zero; all its motion comes from the controls.
/// </remarks>
public sealed class HeroCharacterController : Behaviour, IControllable, ICombatAttacker, ICombatDamageable
{
    /// <summary>The walking bool; the walk cycle it shares with the minions reads it under this name.</summary>
    public const string RunningParameter = IMinionAvatar.RunningParameter;

    /// <summary>The trigger set by every strike.</summary>
    public const string AttackTrigger = "AttackNoStop";

    public const float GrowthSeconds = 0.3f;

    /// <summary>How far the health bar rises, in world units, with each growth.</summary>
    public const float HealthBarRise = 0.8f;

    /// <summary>Two rotations whose quaternions have a dot product above this count as the same.</summary>
    private const float SameRotationDot = 0.999999f;

    /// <summary>Raised at every strike of the hero of the current world.</summary>
    public static WorldEvent OnAnyStrike { get; } = new();

    public Animator? currentAnimatorController;

    public Rigidbody? currentRigidbody;

    public CombatAttackDataImplementation attackerData = new();

    public CombatDamageableDataImplementation damageableData = new();

    /// <summary>World units per second at full deflection of the controls.</summary>
    public float movementSpeed;

    /// <summary>The largest turn, in degrees, that one <see cref="LookAtPosition"/> call makes.</summary>
    public float rotationSpeed;

    /// <summary>The target chosen by the latest attack tick; none when no enemy was left.</summary>
    public ICombatDamageable? targetEnemy;

    public HealthBarController? healthBarController;

    public VisualEffectAssetSO? deathEffect;

    /// <summary>Spawned at <see cref="damagePlaceholder"/> whenever the hero's health changes.</summary>
    public VisualEffectAssetSO? damageEffect;

    public Transform? damagePlaceholder;

    /// <summary>The hero's class: the one it starts with, then the one it took last.</summary>
    public PlayerClassSO? currentPlayerClass;

    /// <summary>The class object made from <see cref="currentPlayerClass"/>'s template, under the hero.</summary>
    public Transform? playerClassParent;

    /// <summary>The class component found on the class object.</summary>
    public IPlayerClass? playerClassInterface;

    /// <summary>The kit that shows the hero's class.</summary>
    public HeroClassLooks? heroClassLooks;

    private bool _started;

    private Animator Animator
        => currentAnimatorController ?? throw new InvalidOperationException($"The hero '{Name}' has no animator.");

    private HealthBarController Bar
        => healthBarController ?? throw new InvalidOperationException($"The hero '{Name}' has no health bar.");

    public void SetCharacterWalking() => Animator.SetBool(RunningParameter, true);

    public void SetCharacterIdle() => Animator.SetBool(RunningParameter, false);

    public Transform GetTransform() => Transform;

    /// <summary>
    /// Turns the hero about the vertical axis towards <paramref name="fixedLookPoint"/> by at most
    /// <see cref="rotationSpeed"/> degrees; a point at the hero's own position, or straight above or below
    /// it, leaves it facing as it was.
    /// </summary>
    public void LookAtPosition(Vector3 fixedLookPoint)
    {
        var transform = Transform;
        var position = transform.Position;
        fixedLookPoint.Y = position.Y;
        var direction = fixedLookPoint - position;

        // Too short to give a direction: there is nothing to turn towards.
        if (fixedLookPoint == position || direction.LengthSquared() < 1e-10f)
        {
            return;
        }

        var look = MathUtil.LookRotation(direction, Vector3.UnitY);
        transform.Rotation = RotateTowards(transform.Rotation, look, rotationSpeed);
    }

    public Rigidbody GetRigidbody()
        => currentRigidbody ?? throw new InvalidOperationException($"The hero '{Name}' has no rigid body to be moved by.");

    public float GetCharacterSpeed() => movementSpeed;

    /// <summary>
    /// Starts one more attack sequence, independent of any already running: the cycles of the hero's class while
    /// it lives, or the hero's own strikes when it has no class.
    /// </summary>
    public void ActivateAttack()
    {
        var playerClass = playerClassInterface;
        if (playerClass is null)
        {
            StartRoutine(AttackSequence());
        }
        else
        {
            // Run by the class object, so that replacing the class ends its cycles with it.
            playerClass.StartRoutine(ClassCycles(playerClass));
        }
    }

    /// <summary>
    /// Gives the hero the class <paramref name="newPlayerClass"/>: the class object under way is dropped with the
    /// cycle it is in (a strike or a shot not yet made is never made; arrows already in the air still land), a new
    /// one is made from the class's template and bound, the kit shows the class, and once the hero has appeared its
    /// first cycle starts at once, so the first attack of the new class comes one full period later.
    /// </summary>
    public void ChangePlayerClassTo(PlayerClassSO newPlayerClass)
    {
        ArgumentNullException.ThrowIfNull(newPlayerClass);
        if (playerClassInterface is not null)
        {
            playerClassInterface.StopAllRoutines();
            playerClassInterface = null;
        }

        if (playerClassParent is not null)
        {
            SceneObject.Destroy(playerClassParent.SceneObject);
            playerClassParent = null;
        }

        currentPlayerClass = newPlayerClass;
        var template = newPlayerClass.classTemplate
            ?? throw new InvalidOperationException($"The hero class '{newPlayerClass.Name}' given to the hero '{Name}' has no class template.");
        var classObject = SceneObject.Instantiate(template, Transform);
        playerClassParent = classObject.Transform;
        var playerClass = classObject.GetComponentInChildren<IPlayerClass>(includeInactive: true)
            ?? throw new InvalidOperationException($"The class object '{classObject.Name}' of the hero '{Name}' carries no hero class component.");
        playerClassInterface = playerClass;
        playerClass.Setup(this);
        heroClassLooks?.ShowClass(newPlayerClass);
        if (_started)
        {
            ActivateAttack();
        }
    }

    public ICombatAttackerData GetCombatAttackerData() => attackerData;

    public ICombatDamageableData GetCombatDamageableData() => damageableData;

    /// <summary>
    /// Makes the hero bigger and stronger (a multiplier gate calls it): its scale grows by <paramref name="v"/>
    /// on each axis over <see cref="GrowthSeconds"/>, its bar rises by <see cref="HealthBarRise"/> at once and
    /// its attack power doubles.
    /// </summary>
    public void GrowCharacter(float v)
    {
        // Each growth adds its own share to the scale as it goes, so that gates passed in quick succession
        // add up to the sum of their growths instead of the last one overriding the ones still running.
        var grown = 0f;
        Tween.To(
                () => grown,
                value =>
                {
                    Transform.LocalScale += new Vector3(value - grown);
                    grown = value;
                },
                v,
                GrowthSeconds)
            .SetEase(Ease.OutElastic)
            .SetTarget(this);
        Bar.localOffset += new Vector3(0f, HealthBarRise, 0f);
        attackerData.SetAttackPower(attackerData.GetAttackPower() * 2);
    }

    protected override void OnStart()
    {
        attackerData.SetUp(Transform);
        damageableData.Setup(Transform, this);
        Bar.SetHealth(this);
        damageableData.GetOnDie().AddListener(OnDeath);
        damageableData.GetOnHealthModified().AddListener(OnHealthModified);
        var registry = CombatManager.get;
        if (registry.Exists())
        {
            registry.CheckDamageableIn(this);
        }

        _started = true;
        if (currentPlayerClass is null)
        {
            ActivateAttack();
        }
        else
        {
            ChangePlayerClassTo(currentPlayerClass);
        }
    }

    protected override void OnUpdate()
    {
        if (currentRigidbody is not null)
        {
            currentRigidbody.Velocity = Vector3.Zero;
        }
    }

    /// <summary>The registry the battalions manager holds, or the scene's own where no manager names one; none in a scene without a registry.</summary>
    internal static CombatManager? Registry()
    {
        var battalions = BattalionsManager.get;
        if (battalions.Exists() && battalions.combatManager.Exists())
        {
            return battalions.combatManager;
        }

        var registry = CombatManager.get;
        return registry.Exists() ? registry : null;
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var dot = MathF.Abs(Quaternion.Dot(from, to));
        if (dot > SameRotationDot)
        {
            return to;
        }

        var angle = 2f * MathF.Acos(MathF.Min(dot, 1f)) * MathUtil.Rad2Deg;
        return angle <= maxDegrees ? to : Quaternion.Normalize(Quaternion.Slerp(from, to, MathF.Max(0f, maxDegrees) / angle));
    }

    private static FXManager Effects()
    {
        var effects = FXManager.get;
        return effects.Exists() ? effects : throw new InvalidOperationException("The hero cannot show its effects: the scene has no effects manager.");
    }

    /// <summary>A strike at <paramref name="target"/>: it loses the hero's attack power, and the strike's trigger is set.</summary>
    internal void Strike(ICombatDamageable target)
    {
        CombatManager.StandardAttack(target, this);
        Animator.SetTrigger(AttackTrigger);
        OnAnyStrike.Invoke();
    }

    private static IEnumerator ClassCycles(IPlayerClass playerClass)
    {
        while (!playerClass.IsDeath())
        {
            yield return playerClass.AttackSequence();
        }
    }

    private IEnumerator AttackSequence()
    {
        // The period is read once: a running sequence keeps the pace it started with.
        var wait = new WaitSeconds(attackerData.GetAttackPeriod());
        while (true)
        {
            yield return wait;
            targetEnemy = Registry()?.GetNearestEnemyDamageable(this);
            if (targetEnemy is not null && CombatManager.IsOnRange(targetEnemy, this))
            {
                Strike(targetEnemy);
            }
        }
    }

    private void OnDeath(ICombatDamageableData data)
    {
        SceneObject.SetActive(false);
        Effects().SpawnEffect(deathEffect ?? throw new InvalidOperationException($"The hero '{Name}' has no death effect."), Transform.Position, null);
    }

    private void OnHealthModified(ICombatDamageableData data)
    {
        var placeholder = damagePlaceholder ?? throw new InvalidOperationException($"The hero '{Name}' has no damage placeholder.");
        Effects().SpawnEffect(damageEffect ?? throw new InvalidOperationException($"The hero '{Name}' has no damage effect."), placeholder.Position, null);
    }
}
