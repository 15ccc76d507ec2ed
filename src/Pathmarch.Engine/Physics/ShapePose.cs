using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// The world values a collider's shape is built from: its transform's local-to-world matrix, world rotation and
/// lossy scale. Taken from a live transform or, for a root transform, composed from the local values a sync kept,
/// with the very arithmetic the transform itself uses, so both give the same shape to the bit.
/// </summary>
internal readonly struct ShapePose
{
    public readonly Matrix4x4 LocalToWorld;
    public readonly Quaternion Rotation;
    public readonly Vector3 LossyScale;

    private ShapePose(Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale)
    {
        LocalToWorld = localToWorld;
        Rotation = rotation;
        LossyScale = lossyScale;
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public static ShapePose Of(Transform transform) => new(transform.LocalToWorld, transform.Rotation, transform.LossyScale);

    /// <summary>The pose of a root transform with these local values.</summary>
    public static ShapePose OfRoot(in RootPose root)
        => new(Transform.Compose(root.Scale, root.Rotation, root.Position), root.Rotation, root.Scale);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
}
