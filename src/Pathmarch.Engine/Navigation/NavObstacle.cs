using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// A static obstacle that every <see cref="NavSurface"/> bakes around (inflated by the surface's agent radius).
/// Adding or destroying one re-bakes the surfaces on their next use; after moving, scaling or reshaping one
/// call <see cref="NavSurface.Bake"/>.
/// </summary>
public sealed class NavObstacle : Component
{
    /// <summary>Which footprint the obstacle has.</summary>
    public NavObstacleShape Shape = NavObstacleShape.Box;

    /// <summary>Box footprint: X is the width and Z the depth in local space (Y is ignored); scaled and rotated with the transform.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Cylinder footprint radius in local units, scaled by the larger of the transform's X and Z scales.</summary>
    public float Radius = 0.5f;

    /// <summary>Whether surfaces cut this obstacle out of the walkable grid; a non-carving obstacle is ignored by baking.</summary>
    public bool Carve = true;

    internal override void OnAttached() => SceneObject.World.GetSystem(NavigationSystem.Create).ObstaclesChanged();

    internal override void OnDetached() => SceneObject.World.GetSystem(NavigationSystem.Create).ObstaclesChanged();
}
