using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>A level as its file describes it, checked and ready to be built into a template.</summary>
public sealed record LevelDefinition(string File, string Name, float GroundWidth, float GroundDepth, Color GroundColor, IReadOnlyList<BattalionDefinition> Battalions);
