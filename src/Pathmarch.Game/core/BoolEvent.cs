using Pathmarch.Engine;

namespace Pathmarch.Game.Core;

/// <summary>An event whose listeners receive one boolean (a game end's win flag, a pause toggle's new state).</summary>
public sealed class BoolEvent : GameEvent<bool>
{
}
