using System.Numerics;

namespace Pathmarch.Game.Core;

/// <summary>The level component of the game's level templates.</summary>
public sealed class LevelView : LevelBase
{
    /// <summary>Where the hero stands when it appears, on the level's ground.</summary>
    public Vector3 heroStart;

    /// <summary>The key of the localised text that says what the level teaches; empty when it teaches nothing in particular.</summary>
    public string hintKey = "";

    /// <summary>That text in English, shown until the database answers.</summary>
    public string hintText = "";
}
