namespace Pathmarch.Game.Content;

/// <summary>
/// The most one level may hold, so that every level that passes the checks builds at once and plays at frame rate.
/// The figures are those the game has been measured to play smoothly; docs/levels.md lists them for level writers.
/// </summary>
public static class LevelLimits
{
    /// <summary>The largest level file, in bytes (1 MB); a larger one is refused before it is read.</summary>
    public const int MaxFileBytes = 1 << 20;

    public const int MaxBattalions = 200;

    /// <summary>
    /// The most minions a level can come to: its battalions, every tower's released units, and the player's largest
    /// battalion multiplied by every gate in turn, the most that gates could add. A battle of this many still runs
    /// within a 60 Hz frame headless (the crowd benchmark: 2,000 minions at about 13 ms a frame, 5,000 at about 40).
    /// </summary>
    public const int MaxMinions = 2_000;

    public const int MaxTowers = 100;

    public const int MaxEnergyLinks = 100;

    public const int MaxGates = 100;

    public const int MaxPickups = 100;

    /// <summary>The most obstacles (rocks, trees, walls and pools of water) on one level's ground.</summary>
    public const int MaxObstacles = 200;

    /// <summary>The most coins a level places, counting every coin of its rows and arcs.</summary>
    public const int MaxCoins = 500;
}
