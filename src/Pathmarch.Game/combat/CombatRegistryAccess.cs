using Pathmarch.Engine;
using Pathmarch.Game.Battalions;

namespace Pathmarch.Game.Combat;

/// <summary>
/// How an attacker reaches the scene's combat registry: through the battalions manager's reference when the
/// scene sets one, else the scene's registry itself (a scene without a battalions manager, such as a test's).
/// </summary>
internal static class CombatRegistryAccess
{
    /// <summary>The registry that <paramref name="attacker"/> asks for its targets; an error naming it when the scene has none.</summary>
    public static CombatManager For(Component attacker)
    {
        var battalions = BattalionsManager.get;
        if (battalions.Exists() && battalions.combatManager.Exists())
        {
            return battalions.combatManager;
        }

        var registry = CombatManager.get;
        return registry.Exists()
            ? registry
            : throw new InvalidOperationException($"'{attacker.Name}' has no combat registry to ask for a target: the scene has no active CombatManager.");
    }
}
