using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Combat;

namespace Pathmarch.Game.Content;

/// <summary>Builds the game scene's combat side: the combat registry, handed to attackers through the battalions manager.</summary>
public static class CombatContent
{
    public static CombatManager Build(BattalionsManager battalions)
    {
        var registry = new SceneObject("Combat Manager").AddComponent<CombatManager>();
        battalions.combatManager = registry;
        return registry;
    }
}
