using Pathmarch.Engine;

namespace Pathmarch.Game.Hero;

/// <summary>The base of the framework's player controllers; a derived controller adds its own start and per-frame work.</summary>
public abstract class PebblePlayerController : Behaviour
{
}
