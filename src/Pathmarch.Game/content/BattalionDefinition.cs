using System.Numerics;

namespace Pathmarch.Game.Content;

/// <summary>
/// A group of minions that a level file places on its ground: a battalion of the player (team 0), which the
/// player draws a path for, or a group of enemy minions (team 1) that holds its ground.
/// </summary>
/// <param name="Position">The group's centre on the ground: X across, Z away from the player.</param>
public sealed record BattalionDefinition(
    Vector2 Position,
    int Minions,
    int Team,
    int Health,
    int AttackPower,
    float AttackPeriod,
    string Class,
    string Avatar);
