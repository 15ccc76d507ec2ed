using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Raylib_cs;
using Camera = Pathmarch.Engine.Camera;

namespace Pathmarch.RenderBench;

/// <summary>
/// A crowd of minions standing in ranks, half of each team: the game's own stick-figure avatar in its melee look
/// (fourteen solids of four kinds: capsules, spheres, cubes and a cylinder) and the health bar over each, seen
/// from the game's angle. <see cref="DrawPlain"/> puts the same solids and bar quads on screen with DrawCube,
/// DrawSphere, DrawCylinder, DrawCapsule and DrawTriangle3D, each solid under its own pushed matrix.
/// </summary>
public sealed class MinionField : IPlainScene
{
    private const float Spacing = 1.1f;
    private const float FieldOfView = 50f;

    private readonly int _count;
    private readonly List<(ShapeKind Kind, Matrix4x4 Transform, Raylib_cs.Color Color)> _solids = new();
    private readonly List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Raylib_cs.Color Color)> _quads = new();

    public MinionField(int count) => _count = count;

    public Camera3D Camera { get; private set; }

    /// <summary>Solids drawn per frame, known after <see cref="Capture"/>.</summary>
    public int Solids => _solids.Count;

    /// <summary>Puts the crowd and a camera that sees all of it into the current world.</summary>
    public void Build()
    {
        var avatars = MinionAvatarAssets.Current;
        var melee = MinionClassAssets.Current.Melee;
        var columns = (int)MathF.Ceiling(MathF.Sqrt(_count));
        var rows = (_count + columns - 1) / columns;
        var width = columns * Spacing;
        var depth = rows * Spacing;
        for (var i = 0; i < _count; i++)
        {
            var position = new Vector3(((i % columns) - (columns * 0.5f)) * Spacing, 0f, (i / columns) * Spacing);
            var enemy = i / columns >= rows / 2;
            var root = new SceneObject("Minion");
            root.Transform.Position = position;
            root.Transform.Rotation = enemy ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
            var avatar = SceneObject.Instantiate((enemy ? avatars.StickmanEnemy : avatars.StickmanAlly).avatarTemplate!, root.Transform);
            avatar.GetComponentInChildren<Pathmarch.Game.Minions.IMinionAvatar>()!.ConfigureAvatar(melee);
            HealthBarContent.AddTo(root.Transform, MinionContent.HealthBarOffset, MinionContent.HealthBarWidth);
        }

        var lookAt = new Vector3(0f, 0f, depth * 0.5f);
        var distance = MathF.Max(width, depth) * 1.3f;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = FieldOfView;
        camera.Far = distance * 3f;
        camera.Transform.Position = lookAt + new Vector3(0f, distance * 0.8f, -distance * 0.6f);
        camera.Transform.LookAt(lookAt);
        Camera = new Camera3D(camera.Transform.Position, lookAt, Vector3.UnitY, FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>After a step has placed everything: copies what is visible for the plain loop, which only draws.</summary>
    public void Capture(World world)
    {
        var shapes = RenderView.Of(world).Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape.IsVisible && shape.Color.A > 0f)
            {
                var (r, g, b, a) = shape.Color.ToBytes();
                _solids.Add((shape.Shape, Matrix4x4.Transpose(shape.Transform.LocalToWorld), new Raylib_cs.Color(r, g, b, a)));
            }
        }

        var ui = UiView.Of(world);
        for (var c = 0; c < ui.CanvasCount; c++)
        {
            var canvas = ui.GetCanvas(c);
            if (!canvas.WorldSpace)
            {
                continue;
            }

            var plane = canvas.PlaneToWorld;
            foreach (var item in ui.Elements(canvas))
            {
                var rect = item.Rect;
                var (r, g, b, a) = item.Color.ToBytes();
                _quads.Add((
                    Vector3.Transform(new Vector3(rect.X, rect.Y, 0f), plane),
                    Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0f), plane),
                    Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), plane),
                    Vector3.Transform(new Vector3(rect.X, rect.YMax, 0f), plane),
                    new Raylib_cs.Color(r, g, b, a)));
            }
        }
    }

    public void DrawPlain()
    {
        var bottom = new Vector3(0f, -0.5f, 0f);
        var top = new Vector3(0f, 0.5f, 0f);
        for (var i = 0; i < _solids.Count; i++)
        {
            var (kind, transform, color) = _solids[i];
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(transform);
            switch (kind)
            {
                case ShapeKind.Cube:
                    Raylib.DrawCube(Vector3.Zero, 1f, 1f, 1f, color);
                    break;
                case ShapeKind.Sphere:
                    Raylib.DrawSphere(Vector3.Zero, 0.5f, color);
                    break;
                case ShapeKind.Cylinder:
                    Raylib.DrawCylinder(bottom, 0.5f, 0.5f, 1f, 24, color);
                    break;
                case ShapeKind.Cone:
                    Raylib.DrawCylinder(bottom, 0f, 0.5f, 1f, 24, color);
                    break;
                default:
                    Raylib.DrawCapsule(bottom, top, 0.5f, 24, 6, color);
                    break;
            }

            Rlgl.PopMatrix();
        }

        for (var i = 0; i < _quads.Count; i++)
        {
            var (a, b, c, d, color) = _quads[i];
            Raylib.DrawTriangle3D(a, b, c, color);
            Raylib.DrawTriangle3D(a, c, d, color);
        }
    }
}
