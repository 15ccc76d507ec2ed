using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Physics queries over the current world's colliders: enabled colliders on active objects, triggers
/// included, filtered by layer. Queries see colliders as of the last sync (the start of each frame, after
/// the movers of step 9, and <see cref="SyncTransforms"/>); colliders added since are seen where they are.
/// </summary>
public static class Physics
{
    /// <summary>Added to the velocity of non-kinematic bodies with <see cref="Rigidbody.UseGravity"/>, per second.</summary>
    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    private static PhysicsWorld Current => PhysicsWorld.For(World.Current);

    /// <summary>The nearest collider that <paramref name="ray"/> meets within <paramref name="maxDistance"/>; a ray starting inside a collider does not hit it.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All)
        => Current.Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>Whether <paramref name="ray"/> meets any collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All)
        => Current.Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>The nearest hit along a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but zero).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.All)
        => Current.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Clears <paramref name="results"/> and fills it with the colliders that touch the sphere; returns how many. Allocates nothing once the list has grown.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All)
        => Current.OverlapSphere(center, radius, results, layerMask);

    /// <summary>The colliders that touch the sphere, as a new array.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.All)
    {
        var results = new List<Collider>();
        Current.OverlapSphere(center, radius, results, layerMask);
        return results.ToArray();
    }

    /// <summary>Makes the queries see every collider where its transform is now (costs time in proportion to the number of colliders).</summary>
    public static void SyncTransforms() => Current.Sync();
}
