namespace Pathmarch.Game.Content;

/// <summary>The tower kinds a level file may name.</summary>
public static class TowerKinds
{
    /// <summary>A tower that only takes hits.</summary>
    public const string Plain = "tower";

    /// <summary>A tower with a cannon that lobs projectiles at the nearest enemy.</summary>
    public const string Cannon = "cannon";

    /// <summary>A pylon that energy links join to other towers; it takes hits like a plain tower.</summary>
    public const string Energy = "energy";

    public static readonly string[] Names = [Plain, Cannon, Energy];
}
