using System.Numerics;

namespace Pathmarch.Game.Content;

/// <summary>A class pick-up on a level's ground: every battalion that walks into it takes the class named <paramref name="Class"/>.</summary>
public sealed record PickupDefinition(Vector2 Position, string Class);
