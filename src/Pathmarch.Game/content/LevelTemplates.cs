using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Content;

/// <summary>Builds the level templates (kept outside the scene, copied by the game manager) from their definitions.</summary>
public static class LevelTemplates
{
    /// <summary>Depth of the ground's collider below its surface.</summary>
    public const float GroundThickness = 1f;

    public static LevelView Create(LevelDefinition level)
    {
        var root = SceneObject.CreateTemplate("Level " + level.Name);
        var view = root.AddComponent<LevelView>();

        var ground = new SceneObject("Ground", root.Transform) { Layer = Layers.DrawableGround };
        ground.Transform.LocalScale = new Vector3(level.GroundWidth, 1f, level.GroundDepth);
        var shape = ground.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.Plane;
        shape.Color = level.GroundColor;
        shape.CastShadow = false;

        // Paths are drawn where the draw ray meets this box's top face, which is the ground's surface.
        var drawable = ground.AddComponent<BoxCollider>();
        drawable.Size = new Vector3(1f, GroundThickness, 1f);
        drawable.Center = new Vector3(0f, -GroundThickness * 0.5f, 0f);

        // The ground's scale does not size the walkable area; the surface is given the ground's size itself.
        var surface = ground.AddComponent<NavSurface>();
        surface.Size = new Vector2(level.GroundWidth, level.GroundDepth);

        for (var i = 0; i < level.Battalions.Count; i++)
        {
            AddBattalion(root.Transform, level.Battalions[i], i);
        }

        return view;
    }

    /// <summary>A battalion of the player (it waits for a path) or a group of enemy minions (it holds its ground), under the level's root.</summary>
    private static void AddBattalion(Transform level, BattalionDefinition battalion, int index)
    {
        var minionClass = LevelMinionAssets.ClassNamed(battalion.Class);
        var avatar = LevelMinionAssets.AvatarNamed(battalion.Avatar, battalion.Team);
        var minion = MinionContent.CreateTemplate(minionClass, avatar, battalion.Team);
        minion.combatDamageableData.currentHealth = battalion.Health;
        minion.combatAttackerData.attackPower = battalion.AttackPower;
        minion.combatAttackerData.attackPeriod = battalion.AttackPeriod;
        var position = new Vector3(battalion.Position.X, 0f, battalion.Position.Y);

        if (battalion.Team == LevelMinionAssets.PlayerTeam)
        {
            var template = BattalionContent.CreateTemplate(minion, battalion.Minions, $"Battalion {index}");
            SceneObject.Instantiate(template.SceneObject, level, position, Quaternion.Identity);
            return;
        }

        var group = new SceneObject($"Enemy Group {index}", level);
        group.Transform.LocalPosition = position;
        for (var i = 0; i < battalion.Minions; i++)
        {
            SceneObject.Instantiate(minion.SceneObject, group.Transform, position + BattalionContent.FormationPosition(i, battalion.Minions), Quaternion.Identity);
        }
    }
}
