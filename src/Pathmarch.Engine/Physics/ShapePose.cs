using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// The world values a collider's shape is built from: its transform's local-to-world matrix, world rotation and
/// lossy scale. Taken from a live transform or composed from the local values a sync kept and the parent's world
/// values, with the very arithmetic the transform itself uses, so both give the same shape to the bit.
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

    // How far a frame's axes may stray from one rotation times one scale and still count as a similarity.
    private const float SimilarityTolerance = 1e-6f;

    /// <summary>The pose of a transform with these local values, at the root or under a parent at <paramref name="parent"/>.</summary>
    public static ShapePose Compose(in LocalPose local, in ShapePose parent, bool underParent)
    {
        var matrix = Transform.Compose(local.Scale, local.Rotation, local.Position);
        if (!underParent)
        {
            return new ShapePose(matrix, local.Rotation, local.Scale);
        }

        return new ShapePose(matrix * parent.LocalToWorld, Quaternion.Normalize(parent.Rotation * local.Rotation), parent.LossyScale * local.Scale);
    }

    /// <summary>
    /// Whether the matrix only turns by <see cref="Rotation"/>, scales the same along every axis (a mirror
    /// included) and moves, so that a shape below keeps its form in the turned frame whatever its own pose.
    /// </summary>
    public bool IsSimilarity()
    {
        var m = LocalToWorld;
        var r = Matrix4x4.CreateFromQuaternion(Rotation);
        var scale = new Vector3(m.M11, m.M12, m.M13).Length();
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            return false;
        }

        var sign = Vector3.Dot(new Vector3(m.M11, m.M12, m.M13), new Vector3(r.M11, r.M12, r.M13)) < 0f ? -scale : scale;
        var tolerance = SimilarityTolerance * scale;
        return Near(m.M11, r.M11 * sign, tolerance) && Near(m.M12, r.M12 * sign, tolerance) && Near(m.M13, r.M13 * sign, tolerance)
            && Near(m.M21, r.M21 * sign, tolerance) && Near(m.M22, r.M22 * sign, tolerance) && Near(m.M23, r.M23 * sign, tolerance)
            && Near(m.M31, r.M31 * sign, tolerance) && Near(m.M32, r.M32 * sign, tolerance) && Near(m.M33, r.M33 * sign, tolerance);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    private static bool Near(float a, float b, float tolerance) => MathF.Abs(a - b) <= tolerance;
}
