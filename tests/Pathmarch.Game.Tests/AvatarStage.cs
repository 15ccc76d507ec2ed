using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

/// <summary>Places the game's avatars in the running game scene, each under a stand-in minion object, and finds their parts.</summary>
public static class AvatarStage
{
    /// <summary>The six avatar assets by the name of their property on <see cref="MinionAvatarAssets"/>.</summary>
    public static readonly TheoryData<string> AllAvatars =
        ["ChessAlly", "ChessEnemy", "DiscAlly", "DiscEnemy", "StickmanAlly", "StickmanEnemy"];

    public static MinionAvatarConfigurationSO Avatar(string name)
    {
        var avatars = MinionAvatarAssets.Current;
        return name switch
        {
            "ChessAlly" => avatars.ChessAlly,
            "ChessEnemy" => avatars.ChessEnemy,
            "DiscAlly" => avatars.DiscAlly,
            "DiscEnemy" => avatars.DiscEnemy,
            "StickmanAlly" => avatars.StickmanAlly,
            "StickmanEnemy" => avatars.StickmanEnemy,
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No such avatar."),
        };
    }

    public static MinionClassSO Class(string name)
    {
        var classes = MinionClassAssets.Current;
        return name switch
        {
            "Melee" => classes.Melee,
            "Neutral" => classes.Neutral,
            "Archer" => classes.Archer,
            "Giant" => classes.Giant,
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No such class."),
        };
    }

    /// <summary>A copy of the avatar's template under a stand-in minion at <paramref name="position"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public static IMinionAvatar Place(MinionAvatarConfigurationSO avatar, Vector3 position = default, float yaw = 0f)
    {
        var minion = new SceneObject("Minion");
        minion.Transform.Position = position;
        minion.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        var copy = SceneObject.Instantiate(avatar.avatarTemplate!, minion.Transform);
        return copy.GetComponentInChildren<IMinionAvatar>(includeInactive: true)
            ?? throw new Xunit.Sdk.XunitException($"The template of {avatar} carries no avatar.");
    }

    public static T Place<T>(MinionAvatarConfigurationSO avatar, Vector3 position = default, float yaw = 0f) where T : IMinionAvatar
        => Assert.IsType<T>(Place(avatar, position, yaw));

    /// <summary>The sub-object that shows <paramref name="minionClass"/>.</summary>
    public static SceneObject Look(IMinionAvatar avatar, MinionClassSO minionClass)
        => avatar.classToAvatarPack.Single(pack => ReferenceEquals(pack.minionClass, minionClass)).avatarObject!;

    /// <summary>The pose of <paramref name="look"/> played on <paramref name="trigger"/>.</summary>
    public static AvatarTriggeredPose Pose(SceneObject look, string trigger)
        => look.GetComponents<AvatarTriggeredPose>().Single(pose => pose.trigger == trigger);

    /// <summary>Whether the animator's trigger is set and not yet consumed.</summary>
    public static bool IsSet(Animator animator, string trigger)
        => animator.Parameters.Single(parameter => parameter.Name == trigger).BoolValue;

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
        => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * MathUtil.Rad2Deg;
}
