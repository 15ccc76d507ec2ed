using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds minion templates: a root with the minion, its navigation agent, a body that gates and pick-ups can
/// feel (a capsule on a kinematic body) and its health bar. The class and the avatar are given by the caller;
/// the minion makes their objects itself when it first becomes active.
/// </summary>
public static class MinionContent
{
    public const int Health = 100;
    public const int AttackPower = 25;
    public const float AttackPeriod = 1f;

    public const float Speed = 3.5f;
    public const float Acceleration = 12f;
    public const float AngularSpeed = 540f;
    public const float Radius = 0.3f;
    public const float BodyHeight = 1.6f;

    /// <summary>Well inside the arrival threshold of a path point, so that every reachable point is reached.</summary>
    public const float StoppingDistance = 0.1f;

    public static readonly Vector3 HealthBarOffset = new(0f, 2f, 0f);
    public const float HealthBarWidth = 0.8f;

    /// <summary>
    /// A minion template of <paramref name="team"/> with <paramref name="minionClass"/> and
    /// <paramref name="avatar"/>; its origin is the point on the ground it stands on.
    /// </summary>
    public static MinionController CreateTemplate(MinionClassSO minionClass, MinionAvatarConfigurationSO avatar, int team, string name = "Minion")
    {
        ArgumentNullException.ThrowIfNull(minionClass);
        ArgumentNullException.ThrowIfNull(avatar);
        if (minionClass.classTemplate is null)
        {
            throw new ArgumentException($"The class '{minionClass}' has no class template for a minion to use.", nameof(minionClass));
        }

        if (avatar.avatarTemplate is null)
        {
            throw new ArgumentException($"The avatar '{avatar}' has no avatar template for a minion to wear.", nameof(avatar));
        }

        var root = SceneObject.CreateTemplate(name);
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = Speed;
        agent.Acceleration = Acceleration;
        agent.AngularSpeed = AngularSpeed;
        agent.Radius = Radius;
        agent.Height = BodyHeight;
        agent.StoppingDistance = StoppingDistance;

        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = Radius;
        body.Height = BodyHeight;
        body.Center = new Vector3(0f, BodyHeight * 0.5f, 0f);
        root.AddComponent<Rigidbody>().IsKinematic = true;

        var minion = root.AddComponent<MinionController>();
        minion.navigationAgent = agent;
        minion.combatDamageableData.currentHealth = Health;
        minion.combatDamageableData.team = team;
        minion.combatAttackerData.attackPower = AttackPower;
        minion.combatAttackerData.attackPeriod = AttackPeriod;
        minion.combatAttackerData.team = team;
        minion.currentClassConfiguration = minionClass;
        minion.currentAvatarConfiguration = avatar;
        minion.healthBar = HealthBarContent.AddTo(root.Transform, HealthBarOffset, HealthBarWidth);
        return minion;
    }
}
