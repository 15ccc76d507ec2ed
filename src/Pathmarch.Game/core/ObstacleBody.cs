using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Core;

/// <summary>
/// The solid body of a rock, tree, wall or pool that keeps the hero out, added when the obstacle first exists in
/// a live scene. Level templates are built ahead of play and stand at the origin of every level; a collider on
/// the template itself would push bodies away from a rock that is only in another level.
/// </summary>
public sealed class ObstacleBody : Behaviour
{
    /// <summary>A capsule <see cref="width"/> across rather than a box <see cref="width"/> by <see cref="depth"/>.</summary>
    public bool round;

    public float width = 1f;

    public float depth = 1f;

    public float height = 1f;

    protected override void OnCreate()
    {
        if (round)
        {
            var capsule = SceneObject.AddComponent<CapsuleCollider>();
            capsule.Radius = width * 0.5f;
            capsule.Height = MathF.Max(height, width);
            capsule.Center = new Vector3(0f, capsule.Height * 0.5f, 0f);
            return;
        }

        var box = SceneObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height, depth);
        box.Center = new Vector3(0f, height * 0.5f, 0f);
    }
}
