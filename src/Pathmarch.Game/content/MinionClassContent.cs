using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Content;

/// <summary>
/// The templates of the minion classes, one per class carrying its class component with its attack range,
/// and the archer's arrow. Built once per run (templates live outside every scene) and shared by every load
/// of the game scene; each of the game's class assets (<see cref="MinionClassAssets"/>) names one of them as its
/// class template.
/// </summary>
public sealed class MinionClassContent
{
    /// <summary>A melee minion strikes an enemy this close (less the enemy's extra range).</summary>
    public const float MeleeRange = 1.8f;

    /// <summary>The neutral class fights like the melee class, at the same reach.</summary>
    public const float NeutralRange = MeleeRange;

    public const float ArcherRange = 7f;

    /// <summary>How far a giant's slam reaches: every enemy this close (less its extra range) is hit.</summary>
    public const float GiantRange = 2.5f;

    /// <summary>How high an arrow's arc rises above the straight line to its target, in world units.</summary>
    public const float ArrowPower = 1.5f;

    /// <summary>Seconds an arrow flies: well inside the minion's attack period, so the pool is never short of a free arrow.</summary>
    public const float ArrowTime = 0.6f;

    public const int ArrowPool = 3;

    private static readonly PerWorld<MinionClassContent> s_byWorld = new(static _ => new MinionClassContent());

    private MinionClassContent()
    {
        Arrow = BuildArrow();
        Melee = ClassTemplate<MinionClassMelee>("Melee Class", MeleeRange);
        Neutral = ClassTemplate<MinionClassNeutral>("Neutral Class", NeutralRange);
        Giant = ClassTemplate<MinionClassGiant>("Giant Class", GiantRange);
        Archer = ClassTemplate<MinionClassArcher>("Archer Class", ArcherRange);
        var archer = Archer.GetComponent<MinionClassArcher>()!;
        archer.arrowTemplate = Arrow;
        archer.preInstantiatedArrows = ArrowPool;
        archer.arrowPower = ArrowPower;
        archer.arrowTime = ArrowTime;
    }

    /// <summary>The class templates of the current world, built the first time they are asked for.</summary>
    public static MinionClassContent Current => s_byWorld.Current;

    public SceneObject Melee { get; }

    public SceneObject Neutral { get; }

    public SceneObject Archer { get; }

    public SceneObject Giant { get; }

    /// <summary>The archer's arrow: a thin shaft with a head, pointing along +Z, with a short trail.</summary>
    public SceneObject Arrow { get; }

    /// <summary>Gives each of the game's class assets its class template, from the templates of the current world.</summary>
    public static void AssignTemplates(MinionClassAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var templates = Current;
        assets.Melee.classTemplate = templates.Melee;
        assets.Neutral.classTemplate = templates.Neutral;
        assets.Archer.classTemplate = templates.Archer;
        assets.Giant.classTemplate = templates.Giant;
    }

    private static SceneObject ClassTemplate<T>(string name, float range) where T : IMinionClass, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>().alternativeRange = range;
        return template;
    }

    private static SceneObject BuildArrow()
    {
        var root = SceneObject.CreateTemplate("Arrow");
        var arrow = root.AddComponent<ArrowController>();
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        arrow.rb = body;

        // The shapes stand along local Y; a quarter turn about X lays them along the arrow's forward axis.
        var alongForward = MathUtil.Euler(90f, 0f, 0f);
        Part(root, "Shaft", ShapeKind.Cylinder, "#8B5A2B", Vector3.Zero, alongForward, new Vector3(0.04f, 0.6f, 0.04f));
        Part(root, "Head", ShapeKind.Cone, "#C9CED6", new Vector3(0f, 0f, 0.36f), alongForward, new Vector3(0.1f, 0.14f, 0.1f));
        Part(root, "Fletching", ShapeKind.Cube, "#F2F2F2", new Vector3(0f, 0f, -0.26f), Quaternion.Identity, new Vector3(0.12f, 0.02f, 0.1f));

        arrow.trail = TrailContent.Add(root.Transform, new Vector3(0f, 0f, -0.3f), 60f, 0.25f, 0.07f, 0f, Color.FromHex("#FFFFFFB0"), Color.FromHex("#FFFFFF00"), 24);
        return root;
    }

    private static void Part(SceneObject root, string name, ShapeKind shape, string color, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var part = new SceneObject(name, root.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = rotation;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<ShapeRenderer>();
        renderer.Shape = shape;
        renderer.Color = Color.FromHex(color);
        renderer.CastShadow = false;
    }
}
