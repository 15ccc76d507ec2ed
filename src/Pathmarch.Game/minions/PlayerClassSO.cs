using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>A hero class; like a minion class, the asset object is its identity.</summary>
public sealed class PlayerClassSO : SettingsAsset
{
    /// <summary>The template of the hero's class object.</summary>
    public SceneObject? classTemplate;
}
