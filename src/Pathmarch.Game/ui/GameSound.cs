namespace Pathmarch.Game.UI;

/// <summary>The game's sound effects, one for each kind of event that is heard.</summary>
public enum GameSound
{
    /// <summary>A melee hit: a sword fighter's strike, a giant's slam, the hero's blow.</summary>
    Strike,

    /// <summary>An archer loosing an arrow.</summary>
    Arrow,

    /// <summary>A cannon tower firing.</summary>
    TowerShot,

    /// <summary>A gate multiplying a battalion.</summary>
    Gate,

    /// <summary>A battalion changing class at a pick-up.</summary>
    PickUp,

    /// <summary>Coins added to the balance.</summary>
    Coin,

    Win,

    Lose,

    /// <summary>Any interface button clicked.</summary>
    Button,
}
