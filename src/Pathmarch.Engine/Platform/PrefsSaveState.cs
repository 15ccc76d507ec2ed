namespace Pathmarch.Engine;

/// <summary>Whether the preferences reach the disk; what a notice to the player reads.</summary>
public enum PrefsSaveState
{
    /// <summary>Every write so far has landed (or none was needed).</summary>
    Working,

    /// <summary>The last write failed (a full disk, a folder that cannot be written); the values stay in memory and the write is retried.</summary>
    Failing,

    /// <summary>The file on disk exists but could not be opened; it is left as it is and nothing is written this run, so that it is not lost.</summary>
    Off,
}
