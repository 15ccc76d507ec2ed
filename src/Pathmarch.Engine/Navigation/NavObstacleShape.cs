namespace Pathmarch.Engine;

/// <summary>The footprint a <see cref="NavObstacle"/> cuts out of the walkable grid.</summary>
public enum NavObstacleShape
{
    /// <summary>A rectangle of <see cref="NavObstacle.Size"/> (X by Z) in the object's local XZ plane.</summary>
    Box,

    /// <summary>A disc of <see cref="NavObstacle.Radius"/> around the object's position.</summary>
    Cylinder,
}
