using System.Numerics;

namespace Pathmarch.Game.Content;

/// <summary>A multiplier gate on a level's ground: the first minion through it multiplies its battalion by <paramref name="Factor"/>.</summary>
/// <param name="Width">How wide the gate stands across X, metres.</param>
public sealed record GateDefinition(Vector2 Position, int Factor, float Width);
