using System.Numerics;

namespace Pathmarch.Game.Core;

/// <summary>The level component of the game's level templates.</summary>
public sealed class LevelView : LevelBase
{
    /// <summary>Where the hero stands when it appears, on the level's ground.</summary>
    public Vector3 heroStart;
}
