using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>The game scene's phase overlays, as the draw and combat phases need them.</summary>
public sealed record PhaseOverlays(DrawPhaseGUIController Draw, DrawPathsGUIController Undo, CombatPhaseGUIController Combat, TutorialManager Tutorial);
