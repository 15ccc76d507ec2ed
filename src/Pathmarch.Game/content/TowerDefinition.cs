using System.Numerics;

namespace Pathmarch.Game.Content;

/// <summary>A tower that a level file places on its ground, with the units it releases when it falls.</summary>
/// <param name="Kind">One of <see cref="TowerKinds"/>: a plain tower, an attacking cannon tower or an energy tower.</param>
/// <param name="Position">The tower's foot on the ground: X across, Z away from the player.</param>
/// <param name="Releases">Groups of units released at the tower's foot when it falls, each with the tower's team.</param>
public sealed record TowerDefinition(
    string Kind,
    Vector2 Position,
    int Team,
    int Health,
    int AttackPower,
    float AttackPeriod,
    float AttackRange,
    IReadOnlyList<BattalionDefinition> Releases);
