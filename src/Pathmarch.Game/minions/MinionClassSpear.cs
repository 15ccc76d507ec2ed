using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>A marker component for a spear-bearer's objects; it is not a minion class and does nothing.</summary>
public sealed class MinionClassSpear : Behaviour
{
}
