using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>A level as its file describes it, checked and ready to be built into a template.</summary>
/// <param name="Coins">Where each collectable coin lies on the ground, X across and Z away from the player.</param>
/// <param name="Theme">The ground's theme, which colours the obstacles (and the ground, unless the file gives its colour).</param>
/// <param name="HeroStart">Where the hero stands on the ground when it appears: X across, Z away from the player.</param>
/// <param name="Hint">The one of <see cref="LevelHints.Names"/> that the level teaches, shown while paths are drawn; empty for none.</param>
public sealed record LevelDefinition(
    string File,
    string Name,
    float GroundWidth,
    float GroundDepth,
    Color GroundColor,
    GroundTheme Theme,
    IReadOnlyList<BattalionDefinition> Battalions,
    Vector2 HeroStart,
    IReadOnlyList<TowerDefinition> Towers,
    IReadOnlyList<GateDefinition> Gates,
    IReadOnlyList<PickupDefinition> Pickups,
    IReadOnlyList<EnergyLinkDefinition> EnergyLinks,
    IReadOnlyList<Vector2> Coins,
    IReadOnlyList<ObstacleDefinition> Obstacles,
    string Hint = "");
