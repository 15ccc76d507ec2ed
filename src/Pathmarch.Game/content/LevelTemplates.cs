using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Content;

/// <summary>Builds the level templates (kept outside the scene, copied by the game manager) from their definitions.</summary>
public static class LevelTemplates
{
    public static LevelView Create(LevelDefinition level)
    {
        var root = SceneObject.CreateTemplate("Level " + level.Name);
        var view = root.AddComponent<LevelView>();

        var ground = new SceneObject("Ground", root.Transform);
        ground.Transform.LocalScale = new Vector3(level.GroundWidth, 1f, level.GroundDepth);
        var shape = ground.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.Plane;
        shape.Color = level.GroundColor;
        shape.CastShadow = false;

        // The ground's scale does not size the walkable area; the surface is given the ground's size itself.
        var surface = ground.AddComponent<NavSurface>();
        surface.Size = new Vector2(level.GroundWidth, level.GroundDepth);
        return view;
    }
}
