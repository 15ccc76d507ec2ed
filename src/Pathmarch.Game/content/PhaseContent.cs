/*
 * Creates both phase components first and fills in their references afterwards, because the
 * overlays need the draw phase while both phases need the overlays. The managers and the hero
 * arrive already built, and one tutorial manager is shared by the two phases.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the level's two phases in the order the game manager runs them (drawing, then combat), their overlays
/// and the camera rigs the combat switches between.
/// </summary>
public static class PhaseContent
{
    public static PhaseOverlays Build(GameSceneContext context, GameManager game, DrawingManagers drawing, CombatSide combat)
    {
        var phases = new SceneObject("Gameplay Phases");
        var drawPhase = new SceneObject("Draw Phase", phases.Transform).AddComponent<DrawPhase>();
        var combatPhase = new SceneObject("Combat Phase", phases.Transform).AddComponent<CombatPhase>();
        // The draw phase's own fields are still unset here, so the overlay builder may only keep
        // the reference, not read through it.
        var overlays = OverlayContent.Build(context, drawPhase, drawing.Drawing);

        drawPhase.drawPathsManager = drawing.Drawing;
        drawPhase.battalionSelectorManager = drawing.Selection;
        drawPhase.tutorialManager = overlays.Tutorial;
        drawPhase.drawPhaseGUIController = overlays.Draw;

        combatPhase.playerControlsManager = combat.Controls;
        combatPhase.heroController = combat.Hero;
        combatPhase.combatManager = combat.Registry;
        combatPhase.cameraManager = CameraContent.Build(context, combat.Hero);
        combatPhase.heroSpawnEffect = GameEffects.Current.HeroSpawn;
        combatPhase.tutorialManager = overlays.Tutorial;
        combatPhase.combatPhaseGUIController = overlays.Combat;

        // These calls append, so building twice for one game manager would queue four phases.
        game.gameplayPhases.Add(drawPhase);
        game.gameplayPhases.Add(combatPhase);
        // Set last because the drawing managers exist before the combat phase does.
        drawing.Battalions.attackingPhase = combatPhase;
        return overlays;
    }
}
