using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>The local values of a transform without a parent, which are also its world values.</summary>
internal struct RootPose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;

    public RootPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }
}
