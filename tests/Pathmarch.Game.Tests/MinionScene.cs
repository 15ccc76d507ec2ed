using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Content;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

/// <summary>
/// Builds minions, battalions, paths and the combat registry into the running game scene, on the level's
/// ground, with the probe class and avatar standing in for the game's own.
/// </summary>
public static class MinionScene
{
    /// <summary>A class asset whose template carries a <see cref="ProbeMinionClass"/> with <paramref name="range"/>.</summary>
    public static MinionClassSO ProbeClass(string name, float range = 1.5f, bool waits = true)
    {
        var template = SceneObject.CreateTemplate(name + " Class");
        var probe = template.AddComponent<ProbeMinionClass>();
        probe.alternativeRange = range;
        probe.waits = waits;
        return new MinionClassSO { Name = name, classTemplate = template };
    }

    /// <summary>An avatar asset whose template carries a <see cref="ProbeAvatar"/> with the walking and war-call parameters and the game's minion death effect.</summary>
    public static MinionAvatarConfigurationSO ProbeAvatarAsset()
    {
        var template = SceneObject.CreateTemplate("Probe Avatar");
        var animator = template.AddComponent<Animator>();
        animator.DeclareBool(IMinionAvatar.RunningParameter);
        animator.DeclareTrigger(IMinionAvatar.WarCallTrigger);
        var avatar = template.AddComponent<ProbeAvatar>();
        avatar.currentAnimator = animator;
        return new MinionAvatarConfigurationSO { Name = "Probe", avatarTemplate = template };
    }

    public static MinionController Template(int team = 0, MinionClassSO? minionClass = null)
        => MinionContent.CreateTemplate(minionClass ?? ProbeClass("Melee"), ProbeAvatarAsset(), team);

    /// <summary>
    /// A new registry in place of the scene's own, which collected its units before the test placed any; it starts
    /// (collects the units) in the next frame and is the one the battalions manager hands to attackers.
    /// </summary>
    public static CombatManager AddRegistry()
    {
        if (World.Current.FindFirst<CombatManager>() is { } sceneRegistry)
        {
            sceneRegistry.SceneObject.SetActive(false);
            SceneObject.Destroy(sceneRegistry.SceneObject);
        }

        var registry = new SceneObject("Combat Manager").AddComponent<CombatManager>();
        if (BattalionsManager.get.Exists())
        {
            BattalionsManager.get.combatManager = registry;
        }

        return registry;
    }

    public static MinionController Spawn(MinionController template, Vector3 position, Transform? parent = null)
        => SceneObject.Instantiate(template, parent, position, Quaternion.Identity);

    public static PathController Path(params Vector3[] points)
    {
        var path = SceneObject.Instantiate(PathContent.GetTemplate());
        foreach (var point in points)
        {
            path.AddPathPoint(point);
        }

        return path;
    }

    /// <summary>A battalion of <paramref name="count"/> minions in a row along X, one metre apart, around <paramref name="center"/>.</summary>
    public static MinionBattalionController Battalion(MinionController template, int count, Vector3 center)
    {
        var root = new SceneObject("Battalion");
        root.Transform.Position = center;
        var highlight = new SceneObject("Selection", root.Transform);
        var sprite = highlight.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteShape.Disc;
        sprite.Color = new Color(1f, 1f, 1f, 0.6f);

        // Built switched off, as a template is: the battalion's creation step needs its sprite already set.
        root.SetActive(false);
        var battalion = root.AddComponent<MinionBattalionController>();
        battalion.selectionSprite = sprite;
        for (var i = 0; i < count; i++)
        {
            var offset = new Vector3(i - ((count - 1) * 0.5f), 0f, 0f);
            Spawn(template, center + offset, root.Transform);
        }

        root.SetActive(true);
        return battalion;
    }

    /// <summary>The minion's class component as a probe.</summary>
    public static ProbeMinionClass Probe(this MinionController minion) => (ProbeMinionClass)minion.minionClassInterface!;

    public static ProbeAvatar Look(this MinionController minion) => (ProbeAvatar)minion.minionAvatarInterface!;

    public static bool Running(this MinionController minion) => minion.Look().currentAnimator!.GetBool(IMinionAvatar.RunningParameter);
}
