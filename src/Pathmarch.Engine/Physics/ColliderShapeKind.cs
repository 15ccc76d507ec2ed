namespace Pathmarch.Engine;

/// <summary>The primitive a collider's world shape is.</summary>
internal enum ColliderShapeKind
{
    Sphere,
    Capsule,
    Box,
}
