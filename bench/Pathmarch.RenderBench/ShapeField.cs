/*
 * Lays out a deterministic grid of coloured solids and offers it in two forms: scene objects made
 * by Build, and direct raylib calls made by DrawPlain. The constructor computes positions, colours
 * and the viewpoint once. Both paths then read that same data, so a change to the layout or camera
 * reaches both, while a change to how a kind is drawn in DrawPlain touches only that path.
 */
using System.Numerics;
using Pathmarch.Engine;
using Raylib_cs;
using Camera = Pathmarch.Engine.Camera;
using Color = Pathmarch.Engine.Color;

namespace Pathmarch.RenderBench;

/// <summary>A grid of solids of every kind in a few colours, and a camera over it: the same field for both loops.</summary>
public sealed class ShapeField : IPlainScene
{
    private static readonly ShapeKind[] s_kinds = [ShapeKind.Cube, ShapeKind.Sphere, ShapeKind.Cylinder, ShapeKind.Cone, ShapeKind.Capsule];

    private static readonly Color[] s_palette =
    [
        new(0.9f, 0.2f, 0.2f), new(0.2f, 0.5f, 0.95f), new(0.25f, 0.8f, 0.3f), new(0.95f, 0.8f, 0.15f),
        new(0.8f, 0.3f, 0.85f), new(0.95f, 0.55f, 0.15f), new(0.3f, 0.85f, 0.85f), new(0.6f, 0.6f, 0.65f),
    ];

    /// <summary>
    /// Runs parallel to Shapes, index for index; converted once in the constructor so that
    /// DrawPlain does no colour conversion while drawing.
    /// </summary>
    private readonly Raylib_cs.Color[] _colors;

    public ShapeField(int count)
    {
        // The factor 1.25 makes the grid wider than deep: 100 shapes give ceil(sqrt(125)) = 12
        // columns and 9 rows, the last one partly filled.
        var columns = (int)MathF.Ceiling(MathF.Sqrt(count * 1.25f));
        var shapes = new (ShapeKind, Vector3, Color)[count];
        for (var i = 0; i < count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            var position = new Vector3((column - (columns * 0.5f)) * 1.5f, 0.5f, row * 1.5f);
            // The kind changes with each shape and the colour after each run of five, so all 40
            // pairings appear before the pattern repeats.
            shapes[i] = (s_kinds[i % s_kinds.Length], position, s_palette[(i / s_kinds.Length) % s_palette.Length]);
        }

        Shapes = shapes;
        // Integer division counts full rows only: 100 shapes in 12 columns give 8 * 1.5 = 12,
        // which puts the target at z 5.4 and the camera at (0, 9, -3.6).
        var depth = (count / columns) * 1.5f;
        LookAt = new Vector3(0f, 0f, depth * 0.45f);
        CameraPosition = LookAt + new Vector3(0f, depth * 0.75f, -depth * 0.75f);
        Camera = new Camera3D(CameraPosition, LookAt, Vector3.UnitY, FieldOfView, CameraProjection.Perspective);
        _colors = new Raylib_cs.Color[count];
        for (var i = 0; i < count; i++)
        {
            var (r, g, b, a) = shapes[i].Item3.ToBytes();
            _colors[i] = new Raylib_cs.Color(r, g, b, a);
        }
    }

    public Camera3D Camera { get; }

    public IReadOnlyList<(ShapeKind Kind, Vector3 Position, Color Color)> Shapes { get; }

    public Vector3 CameraPosition { get; }

    public Vector3 LookAt { get; }

    public const float FieldOfView = 55f;

    /// <summary>Puts the field into the current world as scene objects with shape renderers.</summary>
    public void Build()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = FieldOfView;
        camera.Far = 500f;
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(LookAt);
        foreach (var (kind, position, color) in Shapes)
        {
            var shape = new SceneObject(kind.ToString()).AddComponent<ShapeRenderer>();
            shape.Shape = kind;
            shape.Color = color;
            shape.Transform.Position = position;
        }
    }

    /// <summary>
    /// Issues only the draw calls; the caller must already have 3D mode active with Camera.
    /// </summary>
    public void DrawPlain()
    {
        for (var i = 0; i < Shapes.Count; i++)
        {
            var (kind, position, _) = Shapes[i];
            var color = _colors[i];
            // raylib places a cylinder by the centre of its base, but a cube or sphere by its
            // middle, hence the half-unit drop.
            var bottom = position - new Vector3(0f, 0.5f, 0f);
            switch (kind)
            {
                case ShapeKind.Cube:
                    Raylib.DrawCube(position, 1f, 1f, 1f, color);
                    break;
                case ShapeKind.Sphere:
                    Raylib.DrawSphere(position, 0.5f, color);
                    break;
                case ShapeKind.Cylinder:
                    Raylib.DrawCylinder(bottom, 0.5f, 0.5f, 1f, 24, color);
                    break;
                case ShapeKind.Cone:
                    // A top radius of zero turns the cylinder into a cone.
                    Raylib.DrawCylinder(bottom, 0f, 0.5f, 1f, 24, color);
                    break;
                // Takes capsules, and would also take a kind newly added to s_kinds without a case
                // here. raylib's end points are the centres of the caps, so this capsule stands 2
                // units tall.
                default:
                    Raylib.DrawCapsule(bottom, position + new Vector3(0f, 0.5f, 0f), 0.5f, 24, 6, color);
                    break;
            }
        }
    }
}
