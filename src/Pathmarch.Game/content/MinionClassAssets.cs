using Pathmarch.Engine;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Content;

/// <summary>
/// The game's minion classes, one asset each, and the list of them for level authoring. A class asset is
/// the class's identity (avatars, pick-ups and animator triggers are keyed by it), so they are built once
/// per run and shared by every load of the game scene. Their class templates are set by the content of
/// the classes themselves.
/// </summary>
public sealed class MinionClassAssets
{
    private static readonly PerWorld<MinionClassAssets> s_byWorld = new(static _ => new MinionClassAssets());

    private MinionClassAssets()
    {
        Melee = new MinionClassSO { Name = "Melee" };
        Neutral = new MinionClassSO { Name = "Neutral" };
        Archer = new MinionClassSO { Name = "Archer" };
        Giant = new MinionClassSO { Name = "Giant" };
        List = new MinionClassListSO { Name = "Minion Classes", minionClassSO = [Melee, Neutral, Archer, Giant] };
        MinionClassContent.AssignTemplates(this);
    }

    /// <summary>The classes of the current world, built the first time they are asked for.</summary>
    public static MinionClassAssets Current => s_byWorld.Current;

    /// <summary>Stops at an enemy within reach and strikes it with a sword.</summary>
    public MinionClassSO Melee { get; }

    /// <summary>Fights like the melee class, bare-handed.</summary>
    public MinionClassSO Neutral { get; }

    /// <summary>Shoots arrows while it walks.</summary>
    public MinionClassSO Archer { get; }

    /// <summary>A big minion that walks and takes hits but does not attack.</summary>
    public MinionClassSO Giant { get; }

    /// <summary>Every class above, in this order.</summary>
    public MinionClassListSO List { get; }
}
