using Pathmarch.Engine;
using Pathmarch.Game.Combat;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the game scene's combat side: the combat registry, handed to attackers through the battalions manager,
/// and the hero with the controls that steer it.
/// </summary>
public static class CombatContent
{
    public static CombatSide Build(GameSceneContext context, DrawingManagers drawing)
    {
        var registry = new SceneObject("Combat Manager").AddComponent<CombatManager>();
        drawing.Battalions.combatManager = registry;
        var hero = HeroContent.Build(context);
        var controls = ControlsContent.Build(context, hero);
        return new CombatSide(registry, hero, controls);
    }
}
