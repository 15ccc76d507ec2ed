using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Core;
using Pathmarch.Game.Minions;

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

        for (var i = 0; i < level.Obstacles.Count; i++)
        {
            ObstacleContent.AddObstacle(root.Transform, level.Obstacles[i], level.Theme, i);
        }

        for (var i = 0; i < level.Battalions.Count; i++)
        {
            AddBattalion(root.Transform, level.Battalions[i], i);
        }

        var towers = new TowerController[level.Towers.Count];
        for (var i = 0; i < towers.Length; i++)
        {
            towers[i] = TowerContent.AddTower(root.Transform, level.Towers[i], Releases(level.Towers[i]));
        }

        foreach (var link in level.EnergyLinks)
        {
            TowerContent.AddEnergyLink(root.Transform, towers[link.From], towers[link.To]);
        }

        foreach (var gate in level.Gates)
        {
            PickupContent.AddGate(root.Transform, gate);
        }

        foreach (var pickup in level.Pickups)
        {
            PickupContent.AddClassPickup(root.Transform, pickup);
        }

        foreach (var coin in level.Coins)
        {
            CoinContent.AddCoin(root.Transform, coin);
        }

        view.heroStart = new Vector3(level.HeroStart.X, 0f, level.HeroStart.Y);
        if (level.Hint.Length > 0)
        {
            view.hintKey = LevelHints.KeyOf(level.Hint);
            view.hintText = LevelHints.EnglishOf(level.Hint);
        }

        return view;
    }

    /// <summary>The units a tower releases, one template per group, listed once for each unit of the group.</summary>
    private static List<MinionController> Releases(TowerDefinition tower)
    {
        var units = new List<MinionController>();
        foreach (var group in tower.Releases)
        {
            var template = MinionTemplate(group, "Released Minion");
            for (var i = 0; i < group.Minions; i++)
            {
                units.Add(template);
            }
        }

        return units;
    }

    /// <summary>A minion template with the class, look and values of <paramref name="group"/>.</summary>
    private static MinionController MinionTemplate(BattalionDefinition group, string name = "Minion")
    {
        var minionClass = LevelMinionAssets.ClassNamed(group.Class);
        var avatar = LevelMinionAssets.AvatarNamed(group.Avatar, group.Team);
        var minion = MinionContent.CreateTemplate(minionClass, avatar, group.Team, name);
        minion.combatDamageableData.currentHealth = group.Health;
        minion.combatAttackerData.attackPower = group.AttackPower;
        minion.combatAttackerData.attackPeriod = group.AttackPeriod;
        return minion;
    }

    /// <summary>A battalion of the player (it waits for a path) or a group of enemy minions (it holds its ground), under the level's root.</summary>
    private static void AddBattalion(Transform level, BattalionDefinition battalion, int index)
    {
        var minion = MinionTemplate(battalion);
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
