using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Core;
using static Pathmarch.Game.Content.AvatarParts;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds a level's obstacles from flat-coloured solids in the colours of its ground theme. Each one is cut out
/// of the walkable grid (so minions and released units walk round it), holds a solid body that keeps the hero
/// out, and tells the path drawing what ground it covers; all three use the same footprint.
/// </summary>
public static class ObstacleContent
{
    public const float WallHeight = 1.2f;

    /// <summary>How high the invisible body over water reaches, so that the hero stops at the bank.</summary>
    public const float WaterBodyHeight = 1f;

    /// <summary>Adds the obstacle under the level's root; <paramref name="index"/> varies the turn of rocks and trees.</summary>
    public static SceneObject AddObstacle(Transform level, ObstacleDefinition obstacle, GroundTheme theme, int index)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(obstacle);
        ArgumentNullException.ThrowIfNull(theme);
        var root = new SceneObject(Title(obstacle.Kind) + " " + index, level);
        root.Transform.LocalPosition = new Vector3(obstacle.Position.X, 0f, obstacle.Position.Y);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -obstacle.Rotation * MathUtil.Deg2Rad);
        var round = ObstacleKinds.IsRound(obstacle.Kind);

        var ground = root.AddComponent<GroundObstacle>();
        ground.round = round;
        ground.width = obstacle.Width;
        ground.depth = obstacle.Depth;

        var nav = root.AddComponent<NavObstacle>();
        if (round)
        {
            nav.Shape = NavObstacleShape.Cylinder;
            nav.Radius = obstacle.Width * 0.5f;
        }
        else
        {
            nav.Size = new Vector3(obstacle.Width, 1f, obstacle.Depth);
        }

        // Looks turn with a turn of their own, so that a row of rocks or a wood does not look stamped out.
        var look = Pivot(root.Transform, "Look", Vector3.Zero);
        look.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, round ? index * 2.4f : 0f);
        switch (obstacle.Kind)
        {
            case ObstacleKinds.Rock:
                Rock(look, obstacle.Width, theme);
                AddBody(root, true, obstacle.Width, obstacle.Width * 0.7f, obstacle.Width);
                break;
            case ObstacleKinds.Tree:
                Tree(look, obstacle.Width, theme);
                AddBody(root, true, obstacle.Width, obstacle.Width * 1.6f, obstacle.Width);
                break;
            case ObstacleKinds.Wall:
                Wall(look, obstacle.Width, obstacle.Depth, theme);
                AddBody(root, false, obstacle.Width, WallHeight, obstacle.Depth);
                break;
            default:
                Water(look, obstacle.Width, obstacle.Depth, theme);
                AddBody(root, false, obstacle.Width, WaterBodyHeight, obstacle.Depth);
                break;
        }

        return root;
    }

    private static string Title(string kind) => kind switch
    {
        ObstacleKinds.Rock => "Rock",
        ObstacleKinds.Tree => "Tree",
        ObstacleKinds.Wall => "Wall",
        _ => "Water",
    };

    private static void AddBody(SceneObject root, bool round, float width, float height, float depth)
    {
        var body = root.AddComponent<ObstacleBody>();
        body.round = round;
        body.width = width;
        body.height = height;
        body.depth = depth;
    }

    /// <summary>A boulder of three squashed lumps, snow lying on its top where the theme has snow.</summary>
    private static void Rock(Transform look, float size, GroundTheme theme)
    {
        var dark = Color.Lerp(theme.Rock, Color.Black, 0.18f);
        var light = Color.Lerp(theme.Rock, Color.White, 0.15f);
        Solid(look, "Boulder", ShapeKind.Sphere, new Vector3(0f, size * 0.28f, 0f), new Vector3(size, size * 0.62f, size * 0.9f), theme.Rock, shadow: true);
        Solid(look, "Lump", ShapeKind.Sphere, new Vector3(size * 0.22f, size * 0.42f, size * 0.08f), new Vector3(size * 0.55f, size * 0.5f, size * 0.5f), light, shadow: true);
        Solid(look, "Foot", ShapeKind.Sphere, new Vector3(-size * 0.3f, size * 0.12f, -size * 0.18f), new Vector3(size * 0.45f, size * 0.3f, size * 0.4f), dark, shadow: true);
        if (theme.RockCap is { } snow)
        {
            Solid(look, "Snow", ShapeKind.Sphere, new Vector3(0.05f * size, size * 0.55f, 0f), new Vector3(size * 0.72f, size * 0.22f, size * 0.62f), snow);
        }
    }

    /// <summary>A fir: a trunk under two stacked cones the width of <paramref name="size"/>, their tip snowed over where the theme has snow.</summary>
    private static void Tree(Transform look, float size, GroundTheme theme)
    {
        var upper = Color.Lerp(theme.Crown, Color.White, 0.12f);
        Solid(look, "Trunk", ShapeKind.Cylinder, new Vector3(0f, size * 0.2f, 0f), new Vector3(size * 0.2f, size * 0.4f, size * 0.2f), theme.Trunk, shadow: true);
        Solid(look, "Crown", ShapeKind.Cone, new Vector3(0f, size * 0.75f, 0f), new Vector3(size, size * 0.8f, size), theme.Crown, shadow: true);
        Solid(look, "Crown Top", ShapeKind.Cone, new Vector3(0f, size * 1.2f, 0f), new Vector3(size * 0.72f, size * 0.7f, size * 0.72f), upper, shadow: true);
        if (theme.CrownCap is { } snow)
        {
            Solid(look, "Snow", ShapeKind.Cone, new Vector3(0f, size * 1.43f, 0f), new Vector3(size * 0.34f, size * 0.25f, size * 0.34f), snow);
        }
    }

    /// <summary>A stone wall with a coping along its top and a pier at each end; shadows are round, so only the piers cast one.</summary>
    private static void Wall(Transform look, float width, float depth, GroundTheme theme)
    {
        Solid(look, "Wall", ShapeKind.Cube, new Vector3(0f, WallHeight * 0.5f, 0f), new Vector3(width, WallHeight, depth), theme.Wall);
        Solid(look, "Coping", ShapeKind.Cube, new Vector3(0f, WallHeight + 0.07f, 0f), new Vector3(width + 0.1f, 0.14f, depth + 0.14f), theme.WallTop);
        var pier = MathF.Min(depth + 0.25f, width * 0.5f);
        for (var end = -1; end <= 1; end += 2)
        {
            var x = end * (width - pier) * 0.5f;
            Solid(look, "Pier", ShapeKind.Cube, new Vector3(x, (WallHeight + 0.25f) * 0.5f, 0f), new Vector3(pier, WallHeight + 0.25f, depth + 0.12f), Color.Lerp(theme.Wall, Color.Black, 0.12f), shadow: true);
        }
    }

    /// <summary>A pool: a muddy bank round the water's face, with a lighter shimmer in the middle.</summary>
    private static void Water(Transform look, float width, float depth, GroundTheme theme)
    {
        var bank = Color.Lerp(theme.Ground, Color.Black, 0.25f);
        var shimmer = Color.Lerp(theme.Water, Color.White, 0.2f);
        Solid(look, "Bank", ShapeKind.Plane, new Vector3(0f, 0.01f, 0f), new Vector3(width, 1f, depth), bank);
        Solid(look, "Water", ShapeKind.Plane, new Vector3(0f, 0.02f, 0f), new Vector3(width - 0.3f, 1f, depth - 0.3f), theme.Water);
        Solid(look, "Shimmer", ShapeKind.Plane, new Vector3(0f, 0.03f, 0f), new Vector3((width - 0.3f) * 0.55f, 1f, (depth - 0.3f) * 0.35f), shimmer);
    }
}
