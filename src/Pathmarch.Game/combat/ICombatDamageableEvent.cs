using Pathmarch.Engine;

namespace Pathmarch.Game.Combat;

/// <summary>An event that carries the damageable record that raised it.</summary>
public sealed class ICombatDamageableEvent : GameEvent<ICombatDamageableData>
{
}
