using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Hero;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

/// <summary>
/// Places the game's own pick-ups into the running game scene the way a level does (built under a template's
/// root and copied in with it), the game's hero to walk into them, and reads the gate bursts from the effect pools.
/// </summary>
public static class PickupScene
{
    /// <summary>A gate of the game's content, copied into the scene; it becomes active in the next frame.</summary>
    public static MinionMultiplierPickable Gate(Vector2 position, int factor = 2, float width = PickupContent.DefaultGateWidth)
    {
        var level = SceneObject.CreateTemplate("Pick-ups");
        PickupContent.AddGate(level.Transform, new GateDefinition(position, factor, width));
        return SceneObject.Instantiate(level).GetComponentInChildren<MinionMultiplierPickable>()!;
    }

    /// <summary>A class pick-up of the game's content with its retirement, copied into the scene.</summary>
    public static MinionClassPickable ClassPickup(Vector2 position, string className)
    {
        var level = SceneObject.CreateTemplate("Pick-ups");
        PickupContent.AddClassPickup(level.Transform, new PickupDefinition(position, className));
        return SceneObject.Instantiate(level).GetComponentInChildren<MinionClassPickable>()!;
    }

    /// <summary>A bare class pick-up, without the shipped retirement: a wide trigger across the route at <paramref name="z"/>.</summary>
    public static MinionClassPickable BareClassPickup(float z, MinionClassSO targetClass)
    {
        var pickup = new SceneObject("Bare Class Pick-up");
        pickup.Transform.Position = new Vector3(0f, 1f, z);
        var trigger = pickup.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(8f, 2f, 0.5f);
        trigger.IsTrigger = true;
        var pickable = pickup.AddComponent<MinionClassPickable>();
        pickable.targetMinionClass = targetClass;
        return pickable;
    }

    /// <summary>The game's hero, revealed well away from the pick-ups.</summary>
    public static HeroCharacterController Hero() => HeroStage.Hero(new Vector3(9f, 0f, 18f));

    /// <summary>The child of <paramref name="parent"/> called <paramref name="name"/>.</summary>
    public static Transform Child(this Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).Name == name)
            {
                return parent.GetChild(i);
            }
        }

        throw new Xunit.Sdk.XunitException($"'{parent.Name}' has no child called '{name}'.");
    }

    /// <summary>The gate's own position, where it stands on the ground.</summary>
    public static Vector3 At(this MinionMultiplierPickable gate) => gate.Transform.Position;

    /// <summary>How many gate bursts of the pools are playing at <paramref name="point"/>.</summary>
    public static int BurstsPlayingAt(GameHarness game, Vector3 point)
    {
        var pool = game.Find<FXManager>().visualEffectPools[GameEffects.Current.GateBurst];
        var count = 0;
        foreach (var burst in pool)
        {
            if (burst.IsPlaying && Vector3.Distance(burst.Transform.Position, point) < 1e-4f)
            {
                count++;
            }
        }

        return count;
    }
}
