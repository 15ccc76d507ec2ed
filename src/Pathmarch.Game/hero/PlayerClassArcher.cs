using System.Collections;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Hero;

/// <summary>
/// The hero's bow: each cycle waits one attack period and, if the hero lives and its nearest enemy is in range,
/// draws for a quarter of a second and shoots an arrow on a jump arc at it. An arrow's hit goes to the class's
/// target of the moment it lands, and lands even when the hero has changed class meanwhile.
/// </summary>
/// <remarks>
/// The arrows are a small pool made when the class object first becomes active and used in rotation; they live
/// at the scene root and outlast the class object. A shot allocates nothing of the game's: the landings reuse
/// records made with the pool, so its only cost is the engine's jump tween.
/// </remarks>
public sealed class PlayerClassArcher : IPlayerClass
{
    /// <summary>Seconds the hero draws the bow before the arrow leaves.</summary>
    public const float DrawSeconds = 0.25f;

    public const string ShotFailedMessage = "Trying to shoot but not acomplished";

    /// <summary>The arrow to copy into the pool.</summary>
    public SceneObject? arrowTemplate;

    /// <summary>How many arrows the pool holds.</summary>
    public int preInstantiatedArrows = 3;

    /// <summary>The arrow pool, made when the class object first becomes active; the next arrow to fly is at its front.</summary>
    public Queue<SceneObject>? instantiatedArrows;

    /// <summary>Height of an arrow's jump arc, in world units.</summary>
    public float arrowPower;

    /// <summary>Seconds an arrow flies.</summary>
    public float arrowTime;

    /// <summary>Raised at every launch.</summary>
    public GameEvent OnArrowShoot = new();

    /// <summary>Raised at every launch of the hero's bow in the current world, after its own <see cref="OnArrowShoot"/>.</summary>
    public static WorldEvent OnAnyArrowShoot { get; } = new();

    /// <summary>The target chosen by the latest cycle; an arrow's hit goes to it when the arrow lands.</summary>
    public ICombatDamageable? targetEnemy;

    /// <summary>The reach the bow was authored with; the hero's range comes from <see cref="IPlayerClass.alternativeRange"/>.</summary>
    public float archerRange = 10f;

    /// <summary>The point arrows leave from.</summary>
    public Transform? shootPlaceholder;

    private static readonly WaitSeconds s_draw = new(DrawSeconds);

    private readonly Action _hitTarget;
    private readonly FlightLandings _landings;
    private readonly AttackCycle _cycle;

    public PlayerClassArcher()
    {
        _cycle = new AttackCycle(this);
        _hitTarget = HitTarget;
        _landings = new FlightLandings(DeactivateArrow);
    }

    /// <summary>
    /// One cycle: one attack period; then, if the hero lives and its nearest enemy is in range, the draw and the
    /// shot; one frame more in every case.
    /// </summary>
    /// <remarks>The same kept sequence each time, wound back: a cycle started again abandons the one under way.</remarks>
    public override IEnumerator AttackSequence() => _cycle.Restart();

    /// <summary>
    /// Launches the next arrow of the pool from <see cref="shootPlaceholder"/> on a jump arc to where
    /// <paramref name="targetTransform"/> is now and turns the hero to its target; when the arrow lands it is
    /// switched off and <paramref name="onArrowArrived"/> runs. Without a target, an arrow or a launch point,
    /// nothing flies and the failure is logged.
    /// </summary>
    public void ShootToTarget(Transform? targetTransform, Action onArrowArrived)
    {
        ArgumentNullException.ThrowIfNull(onArrowArrived);
        var arrows = instantiatedArrows;
        var launchPoint = shootPlaceholder;
        if (!targetTransform.Exists() || arrows is not { Count: > 0 } || !launchPoint.Exists() || !heroController.Exists())
        {
            Log.Warning(ShotFailedMessage);
            return;
        }

        var targetPoint = targetTransform.Position;
        var from = launchPoint.Position;
        var arrow = ArrowQuiver.Next(arrows);
        OnArrowShoot.Invoke();
        OnAnyArrowShoot.Invoke();

        var facing = targetEnemy.Exists() ? targetEnemy.GetCombatDamageableData().GetTransform().Position : targetPoint;
        heroController.Transform.LookAt(facing);
        ArrowQuiver.Fly(arrow, from, targetPoint, arrowPower, arrowTime, _landings, onArrowArrived);
    }

    /// <summary>Switches <paramref name="arrow"/> on.</summary>
    public void ActivateArrow(SceneObject arrow)
    {
        ArgumentNullException.ThrowIfNull(arrow);
        arrow.SetActive(true);
    }

    /// <summary>Switches <paramref name="arrow"/> off.</summary>
    public void DeactivateArrow(SceneObject arrow)
    {
        ArgumentNullException.ThrowIfNull(arrow);
        arrow.SetActive(false);
    }

    protected override void OnStart()
    {
        instantiatedArrows = ArrowQuiver.Fill($"The hero's bow on '{Name}'", preInstantiatedArrows, arrowTemplate, _landings);
    }

    // The hit of a landing arrow: the target of this moment, which a later cycle may have changed; none, and it is lost.
    private void HitTarget()
    {
        if (targetEnemy.Exists() && heroController.Exists())
        {
            CombatManager.StandardAttack(targetEnemy, heroController);
        }
    }

    /// <summary>The cycle's steps: the period, the choice of target, the draw and shot, one frame more.</summary>
    private sealed class AttackCycle(PlayerClassArcher owner) : ReusableSequence
    {
        private const int ChooseTarget = 1;
        private const int Shoot = 2;
        private const int LastFrame = 3;

        private HeroCharacterController? _hero;

        protected override int Step(int step, out object? wait)
        {
            wait = null;
            switch (step)
            {
                case 0:
                    _hero = owner.Hero;
                    wait = owner.AttackPeriod;
                    return ChooseTarget;
                case ChooseTarget:
                    if (owner.IsDeath())
                    {
                        return LastFrame;
                    }

                    owner.targetEnemy = NearestEnemy(_hero!);
                    if (owner.targetEnemy is null || !CombatManager.IsOnRange(owner.targetEnemy, _hero!))
                    {
                        return LastFrame;
                    }

                    wait = s_draw;
                    return Shoot;
                case Shoot:
                    owner.ShootToTarget(owner.targetEnemy!.GetCombatDamageableData().GetTransform(), owner._hitTarget);
                    return LastFrame;
                default:
                    return End;
            }
        }
    }
}
