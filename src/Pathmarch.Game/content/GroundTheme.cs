using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>How a level's ground and its obstacles look: the colours of one kind of country.</summary>
/// <param name="RockCap">Snow lying on the rocks, or null where none lies.</param>
/// <param name="CrownCap">Snow on the trees' tops, or null where none lies.</param>
public sealed record GroundTheme(
    string Name,
    Color Ground,
    Color Rock,
    Color? RockCap,
    Color Trunk,
    Color Crown,
    Color? CrownCap,
    Color Wall,
    Color WallTop,
    Color Water);
