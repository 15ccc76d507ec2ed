namespace Pathmarch.Engine;

/// <summary>The unit solids a <see cref="ShapeRenderer"/> draws, all centred on the object's origin.</summary>
public enum ShapeKind
{
    /// <summary>A cube 1 m on each side.</summary>
    Cube,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A cylinder of diameter 1 and height 1 along the local Y axis.</summary>
    Cylinder,

    /// <summary>A cone of base diameter 1 and height 1 along the local Y axis, tip up.</summary>
    Cone,

    /// <summary>A capsule of diameter 1 and height 2 (end to end) along the local Y axis.</summary>
    Capsule,

    /// <summary>A flat 1×1 square in the local XZ plane, facing +Y.</summary>
    Plane,
}
