using System.Collections;
using System.Globalization;
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Combat;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Minions;

/// <summary>
/// One soldier of a battalion: its combat records, its health bar, a replaceable class object that decides how
/// it fights and a replaceable avatar object that gives it its look. It walks its battalion's drawn path on the
/// navigation mesh point by point, runs its class's attack cycles while it lives, and removes itself two frames
/// after its death.
/// </summary>
/// <remarks>
/// A minion can be copied while it lives (a multiplier gate copies the minion that entered it). The copy's
/// set-up runs when it first becomes active and replaces the copied class and avatar objects with new ones,
/// so a copy never shares a class, an avatar, an event or a running sequence with its model; it shares only
/// the path, which belongs to the scene.
/// </remarks>
public sealed class MinionController : Behaviour, ICombatDamageable, ICombatAttacker
{
    /// <summary>A path point counts as reached when the minion is strictly closer to it than this, height included.</summary>
    public static float minDistanceToPoint = 1f;

    public NavAgent? navigationAgent;

    public CombatDamageableDataImplementation combatDamageableData = new();

    public CombatAttackDataImplementation combatAttackerData = new();

    public HealthBarController? healthBar;

    public MinionAvatarConfigurationSO? currentAvatarConfiguration;

    public MinionClassSO? currentClassConfiguration;

    public Transform? minionClassParent;

    public Transform? minionAvatarParent;

    public MinionBattalionController? battalionController;

    public IMinionClass? minionClassInterface;

    public IMinionAvatar? minionAvatarInterface;

    /// <summary>Index, in the path's points, of the point the minion is walking to.</summary>
    public int currentPathIndex;

    /// <summary>True while the minion walks no path: before its first walk and after the last point.</summary>
    public bool pathFinished;

    public bool isMultipliedMinion;

    /// <summary>The point the agent was last sent to; walking resumes towards it.</summary>
    public Vector3 currentDestination;

    public Routine? attackRoutine;

    /// <summary>The path being walked; the battalion's own, shared by all its minions.</summary>
    public PathController? currentPathController;

    public ICombatDamageableData GetCombatDamageableData() => combatDamageableData;

    public ICombatAttackerData GetCombatAttackerData() => combatAttackerData;

    /// <summary>Walks <paramref name="minionPathController"/> from the point at <paramref name="index"/>: how a copy carries on its model's walk.</summary>
    public void ActivatePath(PathController minionPathController, int index)
    {
        ArgumentNullException.ThrowIfNull(minionPathController);
        currentPathController = minionPathController;
        Log.Info("STArting path of multiplied object");
        StartRoutine(ActivatePathSequence(index));
    }

    /// <summary>Walks <paramref name="minionPathController"/> from its first point.</summary>
    public void ActivatePath(PathController minionPathController)
    {
        ArgumentNullException.ThrowIfNull(minionPathController);
        currentPathController = minionPathController;
        StartRoutine(ActivatePathSequence(0));
    }

    /// <summary>
    /// The walking sequence over <see cref="currentPathController"/> from the point at <paramref name="index"/>:
    /// each point in turn is the agent's destination until the minion has reached it, then the minion stops at the last.
    /// A point also counts as reached when the crowd already standing at it holds the minion short (see
    /// <see cref="GatheredAt"/>), so that a whole battalion can finish at one point. Start it on this minion, so that
    /// it ends with the minion.
    /// </summary>
    public IEnumerator ActivatePathSequence(int index)
    {
        // Two frames, so that a minion spawned in this frame has finished its set-up (which marks it as not
        // walking and creates the avatar used below) before the walk begins.
        yield return null;
        pathFinished = false;
        yield return null;
        Avatar.StartWalking();

        var arrival = new Signal();
        for (var i = index; i < WalkedPath.pathPoints.Count; i++)
        {
            currentPathIndex = i;
            var target = WalkedPath.pathPoints[i];
            var agent = Agent;
            agent.SetDestination(target);
            currentDestination = target;
            agent.WatchArrival(target, minDistanceToPoint, arrival);

            // Tested from the next frame on, also while a fight holds the agent; after that only in the frames the
            // agent has told of something that could change the answer, which are all the frames it could change in.
            // Should another walk take the watch over, this one tests once a frame again.
            yield return null;
            while (!NavigationAgentFinished(target) && !GatheredAt(target))
            {
                yield return agent.WatchesArrival(arrival) ? arrival : null;
            }
        }

        Agent.StopWatchingArrival(arrival);
        pathFinished = true;
        Avatar.StopWalking();
        StopNavMesh();
    }

    /// <summary>Holds the agent where it is; its destination and the walking sequence stay.</summary>
    public void StopNavMesh() => Agent.IsStopped = true;

    /// <summary>Releases the agent and sends it on towards <see cref="currentDestination"/>.</summary>
    public void ContinueNavMesh()
    {
        var agent = Agent;
        agent.IsStopped = false;
        agent.SetDestination(currentDestination);
    }

    /// <summary>(Re)starts the attack loop: the class's attack cycle, one after the other, while the minion lives.</summary>
    public void ActivateAttack()
    {
        StopRoutine(attackRoutine);
        attackRoutine = StartRoutine(ActivateAttackSequence());
    }

    /// <summary>
    /// Replaces the class object with one made from <paramref name="newMinionClass"/>, binds it, shows the class
    /// on the avatar and restarts the attack loop. The walk goes on untouched.
    /// </summary>
    public void ChangeMinionClassTo(MinionClassSO newMinionClass)
    {
        ArgumentNullException.ThrowIfNull(newMinionClass);
        if (attackRoutine is not null)
        {
            StopRoutine(attackRoutine);
            attackRoutine = null;
        }

        if (minionClassParent is not null)
        {
            SceneObject.Destroy(minionClassParent.SceneObject);
        }

        currentClassConfiguration = newMinionClass;
        var template = newMinionClass.classTemplate
            ?? throw new InvalidOperationException($"The class '{newMinionClass}' given to the minion '{Name}' has no class template.");
        minionClassParent = SceneObject.Instantiate(template, Transform).Transform;
        RetrieveMinionClassInterface();
        minionClassInterface!.Setup(this);
        minionAvatarInterface?.ConfigureAvatar(currentClassConfiguration);
        ActivateAttack();
    }

    /// <summary>Replaces the avatar object with one made from <paramref name="minionAvatar"/>, showing the current class.</summary>
    public void ChangeMinionAvatarTo(MinionAvatarConfigurationSO minionAvatar)
    {
        ArgumentNullException.ThrowIfNull(minionAvatar);
        if (minionAvatarParent is not null)
        {
            SceneObject.Destroy(minionAvatarParent.SceneObject);
        }

        currentAvatarConfiguration = minionAvatar;
        var template = minionAvatar.avatarTemplate
            ?? throw new InvalidOperationException($"The avatar '{minionAvatar}' given to the minion '{Name}' has no avatar template.");
        var avatarObject = SceneObject.Instantiate(template, Transform);
        minionAvatarParent = avatarObject.Transform;
        minionAvatarInterface = avatarObject.GetComponentInChildren<IMinionAvatar>()
            ?? throw new InvalidOperationException($"The avatar template '{template.Name}' of '{minionAvatar}' carries no minion avatar component.");
        minionAvatarInterface.ConfigureAvatar(currentClassConfiguration);
    }

    /// <summary>Finds the class component on the class object or below it.</summary>
    public void RetrieveMinionClassInterface()
    {
        var classObject = minionClassParent ?? throw new InvalidOperationException($"The minion '{Name}' has no class object to take its class from.");
        minionClassInterface = classObject.SceneObject.GetComponentInChildren<IMinionClass>()
            ?? throw new InvalidOperationException($"The class object '{classObject.Name}' of the minion '{Name}' carries no minion class component.");
    }

    /// <summary>The arrival test: the minion is strictly closer than <see cref="minDistanceToPoint"/> to <paramref name="targetPosition"/>, in 3D.</summary>
    public bool NavigationAgentFinished(Vector3 targetPosition)
        => Vector3.Distance(targetPosition, Transform.Position) < minDistanceToPoint;

    /// <summary>
    /// True when the minion stands in the group gathered at <paramref name="targetPosition"/>: its agent, sent to a
    /// walkable point within <see cref="minDistanceToPoint"/> of it, was held short by minions standing there and
    /// joined them. A point no agent can come within the threshold of (off the walkable area, or an agent whose
    /// stopping distance is not below it) is never reached this way either.
    /// </summary>
    public bool GatheredAt(Vector3 targetPosition)
    {
        var agent = Agent;
        return agent.IsGathered
            && agent.StoppingDistance < minDistanceToPoint
            && Vector3.Distance(agent.Destination, targetPosition) < minDistanceToPoint;
    }

    /// <summary>Strikes <paramref name="combatDamageable"/> with the minion's attack power.</summary>
    public void AttackEnemyDamageable(ICombatDamageable combatDamageable)
    {
        ArgumentNullException.ThrowIfNull(combatDamageable);
        var target = combatDamageable.GetCombatDamageableData();
        var power = combatAttackerData.GetAttackPower();
        Log.Info("Attacking " + target.GetTransform().Name + " with " + power.ToString(CultureInfo.InvariantCulture));
        target.ModifyHealth(power);
    }

    /// <summary>Destroys the minion two frames from now.</summary>
    public IEnumerator DelayedDestroySelf()
    {
        yield return null;
        yield return null;
        SceneObject.Destroy(SceneObject);
    }

    public void SetUpBatallion(MinionBattalionController battallionController) => battalionController = battallionController;

    public MinionBattalionController? GetBattallion() => battalionController;

    protected override void OnStart()
    {
        // Made now, so that dying allocates nothing.
        _destroySelf = DelayedDestroySelf();
        combatDamageableData.Setup(Transform, this);
        combatAttackerData.SetUp(Transform);
        Bar.SetHealth(this);
        ChangeMinionClassTo(currentClassConfiguration
            ?? throw new InvalidOperationException($"The minion '{Name}' has no class to start with."));
        ChangeMinionAvatarTo(currentAvatarConfiguration
            ?? throw new InvalidOperationException($"The minion '{Name}' has no avatar to start with."));
        combatDamageableData.GetOnDie().AddListener(OnDeath);
        combatDamageableData.GetOnHealthModified().AddListener(OnHealthModified);
        pathFinished = true;

        // A copy can be killed in the frame it was made, before it could listen for its death: it dies now.
        if (combatDamageableData.isDead)
        {
            OnDeath(combatDamageableData);
        }
    }

    private IEnumerator? _destroySelf;

    private NavAgent Agent => navigationAgent ?? throw new InvalidOperationException($"The minion '{Name}' has no navigation agent.");

    private HealthBarController Bar => healthBar ?? throw new InvalidOperationException($"The minion '{Name}' has no health bar.");

    private PathController WalkedPath => currentPathController ?? throw new InvalidOperationException($"The minion '{Name}' was sent walking without a path.");

    private IMinionAvatar Avatar => minionAvatarInterface ?? throw new InvalidOperationException($"The minion '{Name}' has no avatar yet.");

    private IEnumerator ActivateAttackSequence()
    {
        while (combatDamageableData.GetHealth() != 0f)
        {
            var classInterface = minionClassInterface ?? throw new InvalidOperationException($"The minion '{Name}' has no class to fight with.");
            var started = Time.FrameCount;
            yield return classInterface.AttackSequence();

            // A cycle that ended without waiting would run again at once, for ever, within this frame.
            if (Time.FrameCount == started)
            {
                yield return null;
            }
        }
    }

    private void OnHealthModified(ICombatDamageableData data) => Avatar.OnDamaged();

    private void OnDeath(ICombatDamageableData data)
    {
        Bar.Hide();
        Avatar.OnDeath();
        Routine.Run(this, _destroySelf ?? DelayedDestroySelf());
    }
}
