using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>A transform's local position, rotation and scale, as a sync kept them.</summary>
internal struct LocalPose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;

    public LocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }
}
