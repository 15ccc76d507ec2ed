using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the game scene's combat side: the combat registry, handed to attackers through the battalions manager;
/// the hero and the controls that steer it; and the combat phase, which development mode starts by hand.
/// </summary>
public static class CombatContent
{
    public static CombatManager Build(GameSceneContext context, DrawingManagers drawing)
    {
        var registry = new SceneObject("Combat Manager").AddComponent<CombatManager>();
        var hero = HeroContent.Build(context);
        var controls = ControlsContent.Build(context, hero);

        var phase = new SceneObject("Combat Phase").AddComponent<ManualCombatPhase>();
        phase.drawPathsManager = drawing.Drawing;
        phase.battalionSelectorManager = drawing.Selection;
        phase.combatManager = registry;
        phase.playerControlsManager = controls;
        phase.heroController = hero;
        phase.heroSpawnEffect = GameEffects.Current.HeroSpawn;

        drawing.Battalions.combatManager = registry;
        drawing.Battalions.attackingPhase = phase;
        return registry;
    }
}
