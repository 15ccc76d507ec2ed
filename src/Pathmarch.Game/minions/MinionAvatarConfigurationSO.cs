using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>An avatar a minion can wear.</summary>
public sealed class MinionAvatarConfigurationSO : SettingsAsset
{
    /// <summary>The template of the avatar object; it carries an <see cref="IMinionAvatar"/> on its root or below.</summary>
    public SceneObject? avatarTemplate;
}
