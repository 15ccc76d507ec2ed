using System.Numerics;
using System.Collections;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;

namespace Pathmarch.Game.Minions;

/// <summary>
/// The sword fighter: the minion walks its path until its nearest enemy is within attack range, then stops,
/// turns to it and strikes after a short wind-up; it walks on once no enemy is within reach (unless its path is
/// finished). Beside the attack cycles a watcher plays a war call when an enemy first comes within detection
/// range and again when none is near any more.
/// </summary>
/// <remarks>
/// The strike lands after the wind-up whatever has happened meanwhile: there is no second range test. A class
/// object replaced while it holds its minion still lets the minion walk on, so that the class that follows (an
/// archer, a giant) does not inherit a minion that nothing will ever release.
/// </remarks>
public class MinionClassMelee : IMinionClass
{
    /// <summary>Seconds between turning to the target and the strike.</summary>
    public const float WindUpSeconds = 0.2f;

    /// <summary>Frames the war-call watcher waits between two looks at the nearest enemy.</summary>
    public const int WarCallWatchFrames = 5;

    /// <summary>The target chosen by the latest attack cycle.</summary>
    public ICombatDamageable? targetEnemy;

    /// <summary>True while this class holds the minion still.</summary>
    public bool isStopped;

    /// <summary>The war-call watcher's memory of whether an enemy is within detection range.</summary>
    public bool someoneOnDetectionRange;

    /// <summary>Seconds of pause after each war call.</summary>
    public float warCallDuration = 1.2f;

    /// <summary>The war-call watcher, once the first attack cycle has started it.</summary>
    public Routine? warCallSequence;

    /// <summary>Raised at every strike that lands, by any sword fighter of the current world.</summary>
    public static WorldEvent OnAnyStrike { get; } = new();

    private static readonly WaitSeconds s_windUp = new(WindUpSeconds);

    private static readonly WaitFrames s_watch = new(WarCallWatchFrames);

    // Set only by this object's own stop, so a class copied along with a fighting minion holds nothing.
    private bool _holdsMinion;

    private readonly AttackCycle _cycle;

    private readonly WarCallWatcher _watcher;

    // Built when the class starts, so that its first stop in a fight allocates nothing: the log lines name the class
    // object, whose name does not change while it fights.
    private string? _stoppingLine;
    private string? _startingLine;
    private string? _linesName;

    // The latest search's answer, shared by the attack cycle and the war-call watcher when both ask in one pass.
    private ICombatDamageable? _lastNearest;
    private long _lastStamp = -1;
    private Vector3 _lastOrigin;
    private float _lastReachDistance;

    public MinionClassMelee()
    {
        _cycle = new AttackCycle(this);
        _watcher = new WarCallWatcher(this);
    }

    /// <summary>One attack cycle: wait one attack period, then strike the nearest enemy if it is in range, or walk on.</summary>
    /// <remarks>The same kept sequence each time, wound back: a cycle started again abandons the one under way.</remarks>
    public override IEnumerator AttackSequence() => _cycle.Restart();

    /// <summary>Holds the minion where it is and stops its walking animation; nothing if this class holds it already.</summary>
    public void StopMovingMinion()
    {
        if (isStopped || !SceneObject.Exists())
        {
            return;
        }

        Log.Info(StoppingLine());
        isStopped = true;
        _holdsMinion = true;
        var minion = Minion;
        minion.StopNavMesh();
        MinionClassCombat.Avatar(minion).StopWalking();
    }

    /// <summary>Lets the minion walk on towards its path point; nothing unless this class holds it and its path is still being walked.</summary>
    public void ContinueMovingMinion()
    {
        var minion = Minion;
        if (!isStopped || minion.pathFinished)
        {
            return;
        }

        Log.Info(StartingLine());
        MinionClassCombat.Avatar(minion).StartWalking();
        isStopped = false;
        _holdsMinion = false;
        minion.ContinueNavMesh();
    }

    /// <summary>Lowers the health of <paramref name="combatDamageable"/> by the minion's attack power; a target whose object is gone is reported and spared.</summary>
    public void AttackEnemyDamageable(ICombatDamageable? combatDamageable)
    {
        if (combatDamageable is null)
        {
            return;
        }

        // A target killed by another unit during the wind-up and gone since is an ordinary turn of a fight.
        if (!combatDamageable.Exists())
        {
            Log.Info("Tryied to attack null object ");
            return;
        }

        combatDamageable.GetCombatDamageableData().ModifyHealth(Minion.combatAttackerData.GetAttackPower());
        OnAnyStrike.Invoke();
    }

    /// <summary>
    /// The war-call watcher, until the class object goes: every five frames it looks at the minion's nearest
    /// enemy, plays a war call when that enemy has come within detection range and another when it has left
    /// it or no enemy is left, and pauses <see cref="warCallDuration"/> after each call.
    /// </summary>
    /// <param name="target">Not used: the watcher picks the nearest enemy itself on every pass.</param>
    /// <remarks>The same kept sequence each time, wound back: a watcher started again abandons the one under way.</remarks>
    public IEnumerator CheckWarCall(ICombatDamageable? target) => _watcher.Restart();

    protected override void OnStart() => NameLines();

    protected override void OnDestroy()
    {
        if (_holdsMinion)
        {
            MinionClassCombat.ReleaseFromReplacedClass(this, minionController);
        }
    }

    // The registry's answer, or the last one when the registry proves it unchanged: same pass, same place, alive.
    // Within a reach, an answer that cannot be within it may come back as none, which is not kept for later.
    // With the answer comes its distance less its extra range, which the range tests compare.
    private ICombatDamageable? NearestEnemy(MinionController minion, out float reachDistance, float reach = float.PositiveInfinity)
    {
        reachDistance = float.PositiveInfinity;
        var registry = CombatManager.get;
        if (!registry.Exists())
        {
            return null;
        }

        var attackerData = minion.combatAttackerData;
        var origin = attackerData.GetTransform().Position;
        var stamp = registry.NearestEnemyStamp();
        if (stamp >= 0 && stamp == _lastStamp && origin == _lastOrigin
            && (_lastNearest is null || (_lastNearest.GetCombatDamageableData().GetHealth() > 0f && _lastNearest.Exists())))
        {
            reachDistance = _lastReachDistance;
            return _lastNearest;
        }

        var nearest = registry.GetNearestEnemyFrom(origin, attackerData.GetTeam(), reach, out reachDistance);
        if (nearest is null && !float.IsPositiveInfinity(reach))
        {
            return null;
        }

        _lastNearest = nearest;
        _lastReachDistance = reachDistance;
        _lastStamp = registry.NearestEnemyStamp();
        _lastOrigin = origin;
        return _lastNearest;
    }

    private string StoppingLine()
    {
        NameLines();
        return _stoppingLine!;
    }

    private string StartingLine()
    {
        NameLines();
        return _startingLine!;
    }

    private void NameLines()
    {
        var name = SceneObject.Name;
        if (ReferenceEquals(name, _linesName))
        {
            return;
        }

        _linesName = name;
        _stoppingLine = "Stopping for  " + name;
        _startingLine = "Starting movement for  " + name;
    }

    /// <summary>The attack cycle's steps: the period, the choice of target, the wind-up and strike, one frame more.</summary>
    private sealed class AttackCycle(MinionClassMelee owner) : ReusableSequence
    {
        private const int ChooseTarget = 1;
        private const int Strike = 2;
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
                    var minion = _minion!;
                    var target = owner.NearestEnemy(minion, out var reachDistance);
                    owner.targetEnemy = target;
                    owner.warCallSequence ??= owner.StartRoutine(owner.CheckWarCall(target));
                    if (target is not null && CombatManager.IsOnRange(reachDistance, minion.combatAttackerData))
                    {
                        MinionClassCombat.Face(minion, target.GetCombatDamageableData().GetTransform().Position);
                        owner.StopMovingMinion();
                        wait = s_windUp;
                        return Strike;
                    }

                    owner.ContinueMovingMinion();
                    return LastFrame;
                case Strike:
                    MinionClassCombat.Avatar(_minion!).OnAttack();
                    owner.AttackEnemyDamageable(owner.targetEnemy);
                    return LastFrame;
                default:
                    return End;
            }
        }

        protected override float ReachAhead(int step) => step == ChooseTarget
            ? MinionClassCombat.ReachFighter(_minion) + owner._lastReachDistance + (owner._lastNearest.Exists() ? 1f : 0f)
            : 0f;
    }

    /// <summary>
    /// The war-call watcher's steps: the pause of a war call made once, as long as the watch lasts; the look at the
    /// nearest enemy; the second range test after the pause of a first call; the wait of five frames before the next look.
    /// </summary>
    private sealed class WarCallWatcher(MinionClassMelee owner) : ReusableSequence
    {
        private const int Look = 1;
        private const int AfterFirstCall = 2;
        private const int Rest = 3;

        private WaitSeconds? _pause;
        private ICombatDamageable? _nearest;

        // The watching minion and its attack record, which stay the class's for as long as it is bound.
        private MinionController? _minion;
        private CombatAttackDataImplementation? _attackerData;

        // The latest search's answer and the registry's list it came from, with the answer's health record and
        // transform once a look has read them; a unit keeps both for life.
        private ICombatDamageable? _seen;
        private List<ICombatDamageable>? _seenAmong;
        private ICombatDamageableData? _seenData;
        private Transform? _seenTransform;

        protected override int Step(int step, out object? wait)
        {
            switch (step)
            {
                case 0:
                    if (_pause is null || _pause.Seconds != owner.warCallDuration)
                    {
                        _pause = new WaitSeconds(owner.warCallDuration);
                    }

                    _minion = owner.Minion;
                    _attackerData = _minion.combatAttackerData;
                    return LookForEnemy(out wait);
                case Look:
                    return LookForEnemy(out wait);
                case AfterFirstCall:
                    var minion = _minion!;
                    var nearest = _nearest!;
                    _nearest = null;

                    // Tested again with where both stand after the pause.
                    return CallIfLeft(minion, CombatManager.IsOnDetectionRange(nearest, minion), out wait);
                default:
                    wait = s_watch;
                    return Look;
            }
        }

        protected override float ReachAhead(int step)
        {
            if (step != Look)
            {
                return 0f;
            }

            var reached = 0f;
            if (_attackerData is { } attackerData)
            {
                reached += attackerData.detectionRange + (attackerData.attackerTransform?.LocalPosition.X ?? 0f);
            }

            // The enemy seen last is read only by the test that follows a look that found someone within range.
            if (owner.someoneOnDetectionRange && _seen.Exists())
            {
                reached += (_seenData?.GetHealth() ?? 0f) + (_seenTransform?.LocalPosition.X ?? 0f);
            }

            return reached;
        }

        private int LookForEnemy(out object? wait)
        {
            var minion = _minion!;

            // Only whether the nearest enemy is within detection range counts, so an enemy beyond it is as good as none.
            var attackerData = _attackerData!;
            if (owner.someoneOnDetectionRange && StillWithinRange(attackerData))
            {
                wait = s_watch;
                return Look;
            }

            var nearest = owner.NearestEnemy(minion, out var reachDistance, attackerData.GetDetectionRange());
            See(nearest);
            if (nearest is not null)
            {
                var detected = CombatManager.IsOnDetectionRange(reachDistance, attackerData);
                if (!owner.someoneOnDetectionRange && detected)
                {
                    owner.someoneOnDetectionRange = true;
                    MinionClassCombat.Avatar(minion).MakeWarCall();
                    _nearest = nearest;
                    wait = _pause;
                    return AfterFirstCall;
                }

                return CallIfLeft(minion, detected, out wait);
            }

            if (owner.someoneOnDetectionRange)
            {
                return Call(minion, out wait);
            }

            wait = s_watch;
            return Look;
        }

        private void See(ICombatDamageable? nearest)
        {
            if (!ReferenceEquals(nearest, _seen))
            {
                _seen = nearest;
                _seenData = null;
                _seenTransform = null;
            }

            _seenAmong = nearest is null ? null : CombatManager.get?.damageableComponents;
        }

        // Whether the enemy the latest search found still lives, is present, is listed in the registry and stands
        // nearer than the detection range. The nearest enemy is then no farther, and no extra range is below zero, so
        // it is within range too: the look would find someone within range again and call nothing.
        private bool StillWithinRange(CombatAttackDataImplementation attackerData)
        {
            var seen = _seen;
            var among = _seenAmong;
            if (seen is null || among is null || !seen.Exists())
            {
                return false;
            }

            var registry = CombatManager.get;
            if (!registry.Exists() || !ReferenceEquals(registry.damageableComponents, among))
            {
                return false;
            }

            var data = _seenData ??= seen.GetCombatDamageableData();
            if (!(data.GetHealth() > 0f) || data.GetTeam() == attackerData.GetTeam())
            {
                return false;
            }

            var seenTransform = _seenTransform ??= data.GetTransform();
            return Vector3.Distance(seenTransform.Position, attackerData.GetTransform().Position) < attackerData.GetDetectionRange();
        }

        private int CallIfLeft(MinionController minion, bool detected, out object? wait)
        {
            if (owner.someoneOnDetectionRange && !detected)
            {
                return Call(minion, out wait);
            }

            wait = s_watch;
            return Look;
        }

        // The call of an enemy gone: the pause, then the wait of five frames.
        private int Call(MinionController minion, out object? wait)
        {
            owner.someoneOnDetectionRange = false;
            MinionClassCombat.Avatar(minion).MakeWarCall();
            wait = _pause;
            return Rest;
        }
    }
}
