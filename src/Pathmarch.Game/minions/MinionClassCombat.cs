using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;

namespace Pathmarch.Game.Minions;

/// <summary>What the fighting classes share: asking the registry for a minion's nearest enemy and how far it is, turning a minion towards a point, and letting a minion go when the class that held it is replaced.</summary>
internal static class MinionClassCombat
{
    /// <summary>
    /// The registry's nearest enemy of <paramref name="minion"/>, with its distance less its extra range: what the
    /// minion's range tests compare, so that they need not read the enemy again. None in a scene without a registry,
    /// where there is nobody to fight.
    /// </summary>
    public static ICombatDamageable? NearestEnemy(MinionController minion, out float reachDistance)
    {
        reachDistance = float.PositiveInfinity;
        var registry = CombatManager.get;
        if (!registry.Exists())
        {
            return null;
        }

        var attackerData = minion.combatAttackerData;
        return registry.GetNearestEnemyFrom(attackerData.GetTransform().Position, attackerData.GetTeam(), float.PositiveInfinity, out reachDistance);
    }

    /// <summary>
    /// Turns <paramref name="minion"/> about the vertical axis to face <paramref name="point"/>; a point above or
    /// below it (a tower's top) does not tilt it off its feet.
    /// </summary>
    public static void Face(MinionController minion, Vector3 point)
    {
        var transform = minion.Transform;
        var position = transform.Position;
        transform.LookAt(new Vector3(point.X, position.Y, point.Z));
    }

    /// <summary>
    /// Lets <paramref name="minion"/> walk on after <paramref name="replaced"/>, a class object that held it still
    /// in a fight, has gone because another class took its place: nothing else would release it. A minion that is
    /// dying, going away with its class object, or done with its path is left as it is.
    /// </summary>
    public static void ReleaseFromReplacedClass(IMinionClass replaced, MinionController? minion)
    {
        if (!minion.Exists() || ReferenceEquals(minion.minionClassInterface, replaced)
            || minion.pathFinished || minion.combatDamageableData.GetHealth() == 0f)
        {
            return;
        }

        minion.minionAvatarInterface?.StartWalking();
        minion.ContinueNavMesh();
    }

    /// <summary>
    /// Reads what an attack cycle's look at the nearest enemy reads of <paramref name="minion"/> (its health, its
    /// attack record and where it stands), changing nothing, so that the cache misses start a few sequences early.
    /// </summary>
    public static float ReachFighter(MinionController? minion)
    {
        if (minion is null)
        {
            return 0f;
        }

        var attackerData = minion.combatAttackerData;
        return minion.combatDamageableData.currentHealth + attackerData.attackRange + (attackerData.attackerTransform?.LocalPosition.X ?? 0f);
    }

    /// <summary>The minion's avatar; a class fights only after its minion's set-up has made one.</summary>
    public static IMinionAvatar Avatar(MinionController minion)
        => minion.minionAvatarInterface ?? throw new InvalidOperationException($"The minion '{minion.Name}' has no avatar to fight with.");
}
