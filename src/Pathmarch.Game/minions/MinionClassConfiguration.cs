namespace Pathmarch.Game.Minions;

/// <summary>A class chosen from a class list, for level authoring.</summary>
[Serializable]
public sealed class MinionClassConfiguration
{
    public MinionClassListSO? minionClassList;

    public MinionClassSO? minionClass;
}
