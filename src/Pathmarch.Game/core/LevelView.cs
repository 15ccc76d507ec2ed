namespace Pathmarch.Game.Core;

/// <summary>The level component of the game's level templates.</summary>
public sealed class LevelView : LevelBase
{
}
