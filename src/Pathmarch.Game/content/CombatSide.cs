using Pathmarch.Game.Combat;
using Pathmarch.Game.Hero;

namespace Pathmarch.Game.Content;

/// <summary>The game scene's combat registry, hero and hero controls, as the phases need them.</summary>
public sealed record CombatSide(CombatManager Registry, HeroCharacterController Hero, PlayerControlsManager Controls);
