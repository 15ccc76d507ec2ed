using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>A box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/> that turns with its object.</summary>
public sealed class BoxCollider : Collider
{
    [Authored]
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths along the object's local axes, before scaling.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            NoteChange(flags: false);
        }
    }

    private protected override Vector3 Dimensions => Size;

    internal override ColliderShape BuildShape(in ShapePose pose)
    {
        var scale = Vector3.Abs(pose.LossyScale);
        return ColliderShape.Box(pose.TransformPoint(Center), pose.Rotation, NonNegative(Size) * scale * 0.5f);
    }
}
