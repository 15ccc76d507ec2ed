using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>A list of avatars for level authoring.</summary>
public sealed class MinionAvatarListSO : SettingsAsset
{
    public List<MinionAvatarConfigurationSO> minionAvatars = new();
}
