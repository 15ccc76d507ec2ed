using System.Collections;
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Content;

namespace Pathmarch.Game.Minions;

/// <summary>
/// The heavy fighter: the minion walks its path until an enemy is within reach, then stops, turns to the
/// nearest one within reach and, after a long wind-up, slams the ground, hurting every enemy within reach at
/// that moment once with its attack power. It walks on once no enemy is within reach (unless its path is
/// finished).
/// </summary>
/// <remarks>
/// Reach is the minion's attack range (this class's <see cref="IMinionClass.alternativeRange"/>), measured as
/// every attack measures it, less each target's extra range. The enemies a slam hits are gathered before any is
/// hurt, so a death that brings new units into the registry (a tower releasing its minions) never changes who
/// that slam hits; one list is kept and reused by every slam of the world's giants. A giant that dies during its
/// wind-up does not strike. A class object replaced while it holds its minion still lets the minion walk on, as
/// the melee class does.
/// </remarks>
public sealed class MinionClassGiant : IMinionClass
{
    /// <summary>Seconds between turning to the target and the slam.</summary>
    public const float WindUpSeconds = 0.5f;

    /// <summary>The nearest enemy within reach chosen by the latest attack cycle; none when nobody was in reach.</summary>
    public ICombatDamageable? targetEnemy;

    /// <summary>True while this class holds the minion still.</summary>
    public bool isStopped;

    /// <summary>Raised at every slam that hurts anyone, by any giant of the current world.</summary>
    public static WorldEvent OnAnySlam { get; } = new();

    private static readonly WaitSeconds s_windUp = new(WindUpSeconds);

    /// <summary>The enemies one slam hits, gathered before any is hurt; one list for all giants of a world, with room for every registered unit.</summary>
    private static readonly PerWorld<List<ICombatDamageable>> s_struck = new(_ => new List<ICombatDamageable>());

    // Set only by this object's own stop, so a class copied along with a fighting minion holds nothing.
    private bool _holdsMinion;

    private readonly AttackCycle _cycle;

    public MinionClassGiant() => _cycle = new AttackCycle(this);

    /// <summary>One attack cycle: wait one attack period, then slam everyone within reach if anyone is, or walk on.</summary>
    public override IEnumerator AttackSequence() => _cycle.Restart();

    protected override void OnDestroy()
    {
        if (_holdsMinion)
        {
            MinionClassCombat.ReleaseFromReplacedClass(this, minionController);
        }
    }

    /// <summary>The living enemy of the registry nearest to <paramref name="minion"/> among those within its reach; none when nobody is.</summary>
    private static ICombatDamageable? NearestEnemyInReach(MinionController minion)
    {
        var registry = CombatManager.get;
        return registry.Exists() ? registry.GetNearestEnemyInRange(minion) : null;
    }

    /// <summary>Hurts each enemy within reach now once, however often the registry lists it.</summary>
    private void Slam(MinionController minion)
    {
        var registry = CombatManager.get;
        if (!registry.Exists())
        {
            return;
        }

        var struck = s_struck.Current;
        registry.GetEnemiesInRange(minion, struck);
        for (var i = 0; i < struck.Count; i++)
        {
            CombatManager.StandardAttack(struck[i], minion);
        }

        if (struck.Count > 0)
        {
            OnAnySlam.Invoke();
        }
    }

    private void StopMovingMinion()
    {
        if (isStopped || !SceneObject.Exists())
        {
            return;
        }

        isStopped = true;
        _holdsMinion = true;
        var minion = Minion;
        minion.StopNavMesh();
        MinionClassCombat.Avatar(minion).StopWalking();
    }

    private void ContinueMovingMinion()
    {
        var minion = Minion;
        if (!isStopped || minion.pathFinished)
        {
            return;
        }

        MinionClassCombat.Avatar(minion).StartWalking();
        isStopped = false;
        _holdsMinion = false;
        minion.ContinueNavMesh();
    }

    /// <summary>The attack cycle's steps: the period, the choice of target, the wind-up and slam, one frame more.</summary>
    private sealed class AttackCycle(MinionClassGiant owner) : ReusableSequence
    {
        private const int ChooseTarget = 1;
        private const int Slam = 2;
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
                    owner.targetEnemy = owner.IsDeath() ? null : NearestEnemyInReach(minion);
                    if (owner.targetEnemy is null)
                    {
                        owner.ContinueMovingMinion();
                        return LastFrame;
                    }

                    MinionClassCombat.Face(minion, owner.targetEnemy.GetCombatDamageableData().GetTransform().Position);
                    owner.StopMovingMinion();
                    wait = s_windUp;
                    return Slam;
                case Slam:
                    if (!owner.IsDeath())
                    {
                        MinionClassCombat.Avatar(_minion!).OnAttack();
                        owner.Slam(_minion!);
                    }

                    return LastFrame;
                default:
                    return End;
            }
        }

        protected override float ReachAhead(int step) => step == ChooseTarget ? MinionClassCombat.ReachFighter(_minion) : 0f;
    }
}
