using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>Where a ray met a collider: the surface point, the outward surface normal there and the distance along the ray.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The hit collider's transform; only valid for a hit that a cast reported.</summary>
    public Transform Transform => HitCollider.Transform;

    /// <summary>The hit collider's object; only valid for a hit that a cast reported.</summary>
    public SceneObject SceneObject => HitCollider.SceneObject;

    private Collider HitCollider => Collider ?? throw new InvalidOperationException("This RaycastHit holds no collider: the cast that filled it missed.");
}
