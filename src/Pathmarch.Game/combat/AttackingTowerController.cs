using System.Collections;
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Combat;

/// <summary>
/// A tower with a cannon: from the start of the combat phase it turns its cannon towards its nearest enemy
/// every attack period and, when that enemy is in range, lobs a projectile at it 0.3 seconds later on a jump
/// arc. Each landing shows the impact effect at the tower's target of that moment and strikes it with the
/// tower's attack power. It fights until it is switched off; it never checks its own health.
/// </summary>
/// <remarks>
/// The projectiles are a pool made when the tower first becomes active, kept at the scene root and used in
/// rotation: with more projectiles in the air than the pool holds, a launch takes one still flying and starts
/// a second flight on it, and every launch keeps its own landing. A tower set to hold fewer than one
/// projectile is refused when it first becomes active, with an error naming it, and never attacks.
/// The landings reuse flight records of their own, so a shot allocates nothing of the game's: its only cost is
/// the engine's jump tween of each launch, and a turn of the cannon when the target has moved (a cannon that
/// already faces its target starts no turn).
/// </remarks>
public sealed class AttackingTowerController : TowerController, ICombatAttacker
{
    /// <summary>Seconds the cannon takes to turn towards a new target.</summary>
    public const float AimSeconds = 0.3f;

    /// <summary>Seconds between a target found in range and the launch.</summary>
    public const float WindUpSeconds = 0.3f;

    /// <summary>The impact effect shows this far above the target's origin.</summary>
    public static readonly Vector3 ImpactOffset = new(0f, 0.3f, 0f);

    public CombatAttackDataImplementation combatData = new();

    /// <summary>The projectile the pool is filled with.</summary>
    public SceneObject? projectileTemplate;

    /// <summary>The projectile pool, made when the tower first becomes active; the next projectile to fly is at its front.</summary>
    public Queue<SceneObject>? instantiatedProjectiles;

    public int preinstantiatedProjectiles = 4;

    /// <summary>Where projectiles leave from: the cannon's muzzle.</summary>
    public Transform? shootPlaceholder;

    /// <summary>Raised at every launch.</summary>
    public GameEvent OnTowerShoot = new();

    /// <summary>Raised at every launch of any attacking tower of the current world, after its own <see cref="OnTowerShoot"/>.</summary>
    public static WorldEvent OnAnyTowerShoot { get; } = new();

    /// <summary>The part of the tower that turns, about the vertical axis only, towards the target.</summary>
    public Transform? cannonPlaceholder;

    /// <summary>Shown at every landing, a little above the target.</summary>
    public VisualEffectAssetSO? bulletExplosionEffect;

    /// <summary>Height of a projectile's jump arc, in world units.</summary>
    public float projectilePower = 2f;

    /// <summary>Seconds a projectile flies.</summary>
    public float projectileTime = 0.3f;

    /// <summary>The target chosen by the latest attack cycle; a landing strikes the target of the moment it lands.</summary>
    public ICombatDamageable? targetEnemy;

    /// <summary>The cosine of the angle (about 0.05 degrees) within which the cannon counts as facing its target already.</summary>
    private const float AlignedCosine = 0.9999996f;

    private static readonly WaitSeconds s_windUp = new(WindUpSeconds);

    private readonly Action _hitTargetEnemy;
    private readonly FlightLandings _landings;
    private Routine? _attackRoutine;
    private LookAtTween? _aimTween;

    public AttackingTowerController()
    {
        _hitTargetEnemy = HitTargetEnemy;
        _landings = new FlightLandings(DeactivateProjectile);
    }

    public ICombatAttackerData GetCombatAttackerData() => combatData;

    /// <summary>
    /// Starts the attack loop (again, if it runs already). A fallen tower, switched off, has no loop to start; a
    /// tower whose pool was refused logs why and does not attack.
    /// </summary>
    public void ActivateAttack()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // Called for every attacker in turn by the registry: a refusal must not keep the other units from starting.
        if (instantiatedProjectiles is not { Count: > 0 })
        {
            Log.Error(instantiatedProjectiles is null
                ? $"The attacking tower '{Name}' was told to attack before it had made its projectiles (or they were refused when it first became active); it does not attack."
                : $"The attacking tower '{Name}' has no projectiles to shoot; it does not attack.");
            return;
        }

        StopRoutine(_attackRoutine);
        _attackRoutine = StartRoutine(AttackSequence());
    }

    /// <summary>
    /// The attack loop: every attack period it aims at the registry's nearest enemy and, when that enemy is in
    /// range, shoots at it after the wind-up if it is still there. It runs until the tower is switched off.
    /// </summary>
    public IEnumerator AttackSequence()
    {
        var period = new WaitSeconds(combatData.GetAttackPeriod());
        var cannon = cannonPlaceholder ?? throw new InvalidOperationException($"The attacking tower '{Name}' has no cannon to turn.");
        while (true)
        {
            yield return period;
            var target = CombatRegistryAccess.For(this).GetNearestEnemyDamageable(this);
            targetEnemy = target;
            if (target is null)
            {
                continue;
            }

            var targetTransform = target.GetCombatDamageableData().GetTransform();
            Aim(cannon, targetTransform.Position);
            if (CombatManager.IsOnRange(target, this))
            {
                yield return s_windUp;
                if (targetTransform.Exists())
                {
                    ShootToTarget(targetTransform, _hitTargetEnemy);
                }
            }
        }
    }

    /// <summary>
    /// Launches the projectile at the front of the pool from <see cref="shootPlaceholder"/> on a jump arc to where
    /// <paramref name="targetTransform"/> is now; when it lands it is switched off and <paramref name="onArrowArrived"/>
    /// runs. Nothing flies when the target no longer exists.
    /// </summary>
    public void ShootToTarget(Transform? targetTransform, Action onArrowArrived)
    {
        ArgumentNullException.ThrowIfNull(onArrowArrived);
        if (!targetTransform.Exists())
        {
            return;
        }

        var pool = instantiatedProjectiles;
        if (pool is not { Count: > 0 })
        {
            throw new InvalidOperationException($"The attacking tower '{Name}' has no projectile to shoot: its pool is {(pool is null ? "not made" : "empty")}.");
        }

        var launchPoint = shootPlaceholder ?? throw new InvalidOperationException($"The attacking tower '{Name}' has no launch point to shoot from.");

        // Back at the end of the pool at once: the rotation goes on even if a listener below fails.
        var projectile = pool.Dequeue();
        pool.Enqueue(projectile);
        ActivateProjectile(projectile);
        OnTowerShoot.Invoke();
        OnAnyTowerShoot.Invoke();

        var flight = projectile.Transform;
        flight.Position = launchPoint.Position;
        _landings.Launch(projectile, targetTransform.Position, projectilePower, projectileTime, onArrowArrived);
    }

    /// <summary>Switches <paramref name="projectile"/> on.</summary>
    public void ActivateProjectile(SceneObject projectile)
    {
        ArgumentNullException.ThrowIfNull(projectile);
        projectile.SetActive(true);
    }

    /// <summary>Switches <paramref name="projectile"/> off.</summary>
    public void DeactivateProjectile(SceneObject projectile)
    {
        ArgumentNullException.ThrowIfNull(projectile);
        projectile.SetActive(false);
    }

    protected override void OnStart()
    {
        base.OnStart();
        combatData.SetUp(Transform);
        if (preinstantiatedProjectiles < 1)
        {
            throw new InvalidOperationException($"The attacking tower '{Name}' is set to hold {preinstantiatedProjectiles} projectiles; it needs at least 1 to shoot, so it will not attack.");
        }

        var template = projectileTemplate
            ?? throw new InvalidOperationException($"The attacking tower '{Name}' has no projectile template to fill its pool of {preinstantiatedProjectiles} from.");
        _ = cannonPlaceholder ?? throw new InvalidOperationException($"The attacking tower '{Name}' has no cannon to turn.");
        _ = shootPlaceholder ?? throw new InvalidOperationException($"The attacking tower '{Name}' has no launch point to shoot from.");
        _ = bulletExplosionEffect ?? throw new InvalidOperationException($"The attacking tower '{Name}' has no impact effect to show where its projectiles land.");

        var pool = new Queue<SceneObject>(preinstantiatedProjectiles);
        var placement = template.Transform;
        for (var i = 0; i < preinstantiatedProjectiles; i++)
        {
            var projectile = SceneObject.Instantiate(template, null, placement.Position, placement.Rotation);
            DeactivateProjectile(projectile);
            pool.Enqueue(projectile);

            // One landing record per projectile in advance, so that even the first volley allocates none.
            _landings.Prepare(projectile);
        }

        instantiatedProjectiles = pool;
    }

    // A cannon that already faces the target is left as it is: the turn would end where it starts, and a tween
    // made every cycle at a target standing still would be the only thing a steady fight allocates besides the flights.
    private void Aim(Transform cannon, Vector3 point)
    {
        var direction = point - cannon.Position;
        direction.Y = 0f;
        if (direction.LengthSquared() > 1e-10f && Vector3.Dot(Vector3.Normalize(direction), cannon.Forward) > AlignedCosine && _aimTween is not { IsActive: true })
        {
            return;
        }

        // One turn serves every aim of this cannon; a turn of another cannon is stopped and a new one made.
        if (_aimTween is not null && ReferenceEquals(_aimTween.Target, cannon))
        {
            _aimTween.Restart(point, AimSeconds);
            return;
        }

        _aimTween?.Kill();
        _aimTween = cannon.TweenLookAt(point, AimSeconds, AxisConstraint.Vertical, Vector3.UnitY);
    }

    // The landing of every projectile: the impact and the hit go to the target of this moment; none, or gone, and nothing happens.
    private void HitTargetEnemy()
    {
        var target = targetEnemy;
        if (!target.Exists())
        {
            return;
        }

        var targetTransform = target.GetCombatDamageableData().GetTransform();
        if (!targetTransform.Exists())
        {
            return;
        }

        SpawnEffect(bulletExplosionEffect ?? throw new InvalidOperationException($"The attacking tower '{Name}' has no impact effect to show where its projectiles land."), targetTransform.Position + ImpactOffset);
        CombatManager.StandardAttack(target, this);
    }
}
