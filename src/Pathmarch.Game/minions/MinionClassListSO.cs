using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>A list of minion classes for level authoring.</summary>
public sealed class MinionClassListSO : SettingsAsset
{
    public List<MinionClassSO> minionClassSO = new();
}
