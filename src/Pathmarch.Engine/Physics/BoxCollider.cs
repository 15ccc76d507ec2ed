using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>A box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/> that turns with its object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths along the object's local axes, before scaling.</summary>
    public Vector3 Size = Vector3.One;

    private protected override Vector3 Dimensions => Size;

    internal override ColliderShape BuildShape(Transform transform)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        return ColliderShape.Box(transform.TransformPoint(Center), transform.Rotation, NonNegative(Size) * scale * 0.5f);
    }
}
