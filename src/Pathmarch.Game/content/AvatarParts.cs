using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>
/// The pieces avatars are built from: pivots, flat-coloured solids and the props that tell the classes
/// apart (a sword, a bow), in the colours every team shares. Every length is in metres; a minion stands
/// about one metre tall, with +Z its forward.
/// </summary>
internal static class AvatarParts
{
    public static readonly Color Steel = Color.FromHex("#E3E8EE");
    public static readonly Color Gold = Color.FromHex("#F2C14E");
    public static readonly Color Wood = Color.FromHex("#7A4A24");
    public static readonly Color BowString = Color.FromHex("#F6EFD8");

    /// <summary>An empty object that the walk and the poses move; the parts under it move with it.</summary>
    public static Transform Pivot(Transform parent, string name, Vector3 localPosition)
    {
        var pivot = new SceneObject(name, parent).Transform;
        pivot.LocalPosition = localPosition;
        return pivot;
    }

    public static ShapeRenderer Solid(Transform parent, string name, ShapeKind kind, Vector3 localPosition, Vector3 size, Color color, bool shadow = false)
    {
        var solid = new SceneObject(name, parent).AddComponent<ShapeRenderer>();
        solid.Shape = kind;
        solid.Color = color;
        solid.CastShadow = shadow;
        solid.Transform.LocalPosition = localPosition;
        solid.Transform.LocalScale = size;
        return solid;
    }

    /// <summary>A bar of square section from one local point to another.</summary>
    public static ShapeRenderer Bar(Transform parent, string name, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var length = Vector3.Distance(from, to);
        var bar = Solid(parent, name, ShapeKind.Cube, (from + to) * 0.5f, new Vector3(thickness, length, thickness), color);
        bar.Transform.LocalRotation = TurnUpTo(to - from);
        return bar;
    }

    /// <summary>The rotation that turns the local up axis to <paramref name="direction"/>.</summary>
    public static Quaternion TurnUpTo(Vector3 direction)
    {
        var to = Vector3.Normalize(direction);
        var dot = Vector3.Dot(Vector3.UnitY, to);
        if (dot > 0.9999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, to)), MathF.Acos(dot));
    }

    /// <summary>A sword held at <paramref name="grip"/>, its blade along the returned pivot's up axis.</summary>
    public static Transform Sword(Transform parent, Vector3 grip, float bladeLength, float width = 0.1f)
    {
        var sword = Pivot(parent, "Sword", grip);
        Solid(sword, "Grip", ShapeKind.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(width * 0.55f, 0.16f, width * 0.55f), Wood);
        Solid(sword, "Guard", ShapeKind.Cube, new Vector3(0f, 0.11f, 0f), new Vector3(width * 2.8f, width * 0.5f, width * 0.8f), Gold);
        Solid(sword, "Blade", ShapeKind.Cube, new Vector3(0f, 0.13f + (bladeLength * 0.5f), 0f), new Vector3(width, bladeLength, width * 0.35f), Steel);
        var tip = Solid(sword, "Tip", ShapeKind.Cube, new Vector3(0f, 0.13f + bladeLength, 0f), new Vector3(width * 0.71f, width * 0.71f, width * 0.35f), Steel);
        tip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        return sword;
    }

    /// <summary>
    /// A bow held at <paramref name="grip"/>: its limbs arc back from the grip (the returned pivot's origin)
    /// to tips <paramref name="height"/> apart along the pivot's up axis, the string straight between the
    /// tips behind the grip, so that it shoots along the pivot's forward axis.
    /// </summary>
    public static Transform Bow(Transform parent, Vector3 grip, float height, float thickness = 0.07f)
    {
        const int Segments = 6;
        const float HalfArc = 0.95f;
        var bow = Pivot(parent, "Bow", grip);
        var radius = height * 0.5f / MathF.Sin(HalfArc);
        var previous = Vector3.Zero;
        for (var i = 0; i <= Segments; i++)
        {
            var angle = -HalfArc + (2f * HalfArc * i / Segments);
            var point = new Vector3(0f, radius * MathF.Sin(angle), (radius * MathF.Cos(angle)) - radius);
            if (i > 0)
            {
                Bar(bow, "Limb", previous, point, thickness, Wood);
            }

            previous = point;
        }

        var stringDepth = (radius * MathF.Cos(HalfArc)) - radius;
        Bar(bow, "String", new Vector3(0f, -height * 0.5f, stringDepth), new Vector3(0f, height * 0.5f, stringDepth), thickness * 0.3f, BowString);
        Solid(bow, "Grip", ShapeKind.Cube, Vector3.Zero, new Vector3(thickness * 1.5f, thickness * 2.2f, thickness * 1.5f), Gold);
        return bow;
    }
}
