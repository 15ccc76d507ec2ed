using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>The sub-object of an avatar that shows one hero class.</summary>
[Serializable]
public sealed class PlayerClassToAvatarPack
{
    public PlayerClassSO? minionClass;

    public SceneObject? avatarObject;
}
