namespace Pathmarch.Game.Content;

/// <summary>A line of energy drawn between two of a level's towers, given by their places in the level's tower list.</summary>
public sealed record EnergyLinkDefinition(int From, int To);
