namespace Pathmarch.Game.Minions;

/// <summary>An avatar chosen from an avatar list, for level authoring.</summary>
[Serializable]
public sealed class MinionAvatarConfiguration
{
    public MinionAvatarListSO? minionList;

    public MinionAvatarConfigurationSO? minionAvatar;
}
