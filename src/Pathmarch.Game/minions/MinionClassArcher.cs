using System.Collections;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;

namespace Pathmarch.Game.Minions;

/// <summary>
/// The bowman: the minion keeps walking and shoots arrows on a jump arc at its nearest enemy in range. Each
/// arrow's hit goes to the archer's target of the moment it lands. The arrows are a small pool made when the
/// class first becomes active and used in rotation; they live at the scene root and outlast the class object.
/// </summary>
/// <remarks>
/// The pool never runs dry: with more arrows in the air than it holds, the next launch takes one still flying
/// and starts a second flight on it; every launch keeps its own landing, so every launch still delivers its hit.
/// The landings reuse flight records of their own, one made per arrow with the pool, so a shot allocates nothing
/// of the game's: its only cost is the engine's jump tween.
/// </remarks>
public sealed class MinionClassArcher : IMinionClass
{
    /// <summary>Seconds between the attack cue and the arrow leaving.</summary>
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

    /// <summary>Raised at every launch of any archer of the current world, after its own <see cref="OnArrowShoot"/>.</summary>
    public static WorldEvent OnAnyArrowShoot { get; } = new();

    /// <summary>The target chosen by the latest attack cycle; an arrow's hit goes to it when the arrow lands.</summary>
    public ICombatDamageable? targetEnemy;

    /// <summary>The point arrows leave from: the arrow placeholder of the minion's avatar.</summary>
    public Transform? shootPlaceholder;

    private static readonly WaitSeconds s_draw = new(DrawSeconds);

    private readonly Action _hitTarget;
    private readonly FlightLandings _landings;
    private readonly AttackCycle _cycle;

    public MinionClassArcher()
    {
        _cycle = new AttackCycle(this);
        _hitTarget = HitTarget;
        _landings = new FlightLandings(DeactivateArrow);
    }

    /// <summary>One attack cycle: wait one attack period, then, if the minion lives and its nearest enemy is in range, draw and shoot.</summary>
    /// <remarks>The same kept sequence each time, wound back: a cycle started again abandons the one under way.</remarks>
    public override IEnumerator AttackSequence() => _cycle.Restart();

    /// <summary>
    /// Launches the next arrow of the pool from <see cref="shootPlaceholder"/> on a jump arc to where
    /// <paramref name="targetTransform"/> is now, turning the minion to its target; when the arrow lands it is
    /// switched off and <paramref name="onArrowArrived"/> runs. Without a target, a pool or a launch point,
    /// nothing flies and the failure is logged.
    /// </summary>
    public void ShootToTarget(Transform? targetTransform, Action onArrowArrived)
    {
        ArgumentNullException.ThrowIfNull(onArrowArrived);
        var arrows = instantiatedArrows;
        var launchPoint = shootPlaceholder;
        if (!targetTransform.Exists() || arrows is not { Count: > 0 } || !launchPoint.Exists())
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
        MinionClassCombat.Face(Minion, facing);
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
        var minion = Minion;

        // A class object copied along with its minion is replaced by the copy's own set-up before it can fight.
        if (!ReferenceEquals(minion.minionClassInterface, this))
        {
            return;
        }

        shootPlaceholder = MinionClassCombat.Avatar(minion).GetArrowPlaceholder();
        instantiatedArrows = ArrowQuiver.Fill($"The archer class on '{Name}'", preInstantiatedArrows, arrowTemplate, _landings);
    }

    // The hit of a landing arrow: the target of this moment, which a later cycle may have changed; none, and it is lost.
    private void HitTarget()
    {
        if (targetEnemy.Exists())
        {
            CombatManager.StandardAttack(targetEnemy, Minion);
        }
    }

    /// <summary>The attack cycle's steps: the period, the choice of target and the attack cue, the draw and shot, one frame more.</summary>
    private sealed class AttackCycle(MinionClassArcher owner) : ReusableSequence
    {
        private const int ChooseTarget = 1;
        private const int Shoot = 2;
        private const int LastFrame = 3;

        private MinionController? _minion;

        protected override int Step(int step, out object? wait)
        {
            wait = null;
            switch (step)
            {
                case 0:
                    _minion = owner.Minion;
                    wait = owner.waitForAttackPeriod;
                    return ChooseTarget;
                case ChooseTarget:
                    if (owner.IsDeath())
                    {
                        return LastFrame;
                    }

                    var minion = _minion!;
                    var target = MinionClassCombat.NearestEnemy(minion, out var reachDistance);
                    owner.targetEnemy = target;
                    if (target is null || !CombatManager.IsOnRange(reachDistance, minion.combatAttackerData))
                    {
                        return LastFrame;
                    }

                    MinionClassCombat.Avatar(minion).OnAttack();
                    wait = s_draw;
                    return Shoot;
                case Shoot:
                    // A target that died and was taken away while the bow was drawn leaves nothing to shoot at.
                    if (owner.targetEnemy.Exists())
                    {
                        owner.ShootToTarget(owner.targetEnemy.GetCombatDamageableData().GetTransform(), owner._hitTarget);
                    }

                    return LastFrame;
                default:
                    return End;
            }
        }

        protected override float ReachAhead(int step) => step == ChooseTarget ? MinionClassCombat.ReachFighter(_minion) : 0f;
    }
}
