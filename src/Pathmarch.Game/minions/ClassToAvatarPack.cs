using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>The sub-object of an avatar that shows one minion class.</summary>
[Serializable]
public sealed class ClassToAvatarPack
{
    public MinionClassSO? minionClass;

    public SceneObject? avatarObject;
}
