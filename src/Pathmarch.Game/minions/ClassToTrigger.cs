namespace Pathmarch.Game.Minions;

/// <summary>The animator trigger a stick-figure avatar fires for an attack while its minion has a class.</summary>
[Serializable]
public sealed class ClassToTrigger
{
    public MinionClassSO? minionClass;

    public string trigger = "";
}
