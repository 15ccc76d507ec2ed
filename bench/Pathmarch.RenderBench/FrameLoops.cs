using System.Diagnostics;
using System.Numerics;
using Pathmarch.Desktop;
using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.RenderBench;

/// <summary>The two timed loops: the world stepped and drawn by <see cref="FrameRenderer"/>, and raylib's own shape calls.</summary>
public sealed class FrameLoops
{
    private readonly World _world;
    private readonly FrameRenderer _renderer;
    private readonly ShapeField _field;
    private readonly Camera3D _camera;
    private readonly Raylib_cs.Color[] _colors;

    public FrameLoops(World world, FrameRenderer renderer, ShapeField field)
    {
        _world = world;
        _renderer = renderer;
        _field = field;
        _camera = new Camera3D(field.CameraPosition, field.LookAt, Vector3.UnitY, ShapeField.FieldOfView, CameraProjection.Perspective);
        _colors = new Raylib_cs.Color[field.Shapes.Count];
        for (var i = 0; i < _colors.Length; i++)
        {
            var (r, g, b, a) = field.Shapes[i].Color.ToBytes();
            _colors[i] = new Raylib_cs.Color(r, g, b, a);
        }
    }

    /// <summary>Frames per second over <paramref name="frames"/> frames of step + draw through our renderer.</summary>
    public double Ours(int frames)
    {
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            OurFrame();
        }

        return frames / Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    /// <summary>Frames per second over <paramref name="frames"/> frames of DrawCube, DrawSphere, DrawCylinder and DrawCapsule.</summary>
    public double Plain(int frames)
    {
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            PlainFrame();
        }

        return frames / Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    public long AllocatedPerFrame(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            OurFrame();
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }

    private void OurFrame()
    {
        _world.Step(1f / 60f);
        Raylib.BeginDrawing();
        _renderer.Draw();
        Raylib.EndDrawing();
    }

    private void PlainFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(140, 180, 230, 255));
        Raylib.BeginMode3D(_camera);
        var shapes = _field.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var (kind, position, _) = shapes[i];
            var color = _colors[i];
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
                    Raylib.DrawCylinder(bottom, 0f, 0.5f, 1f, 24, color);
                    break;
                default:
                    Raylib.DrawCapsule(position - new Vector3(0f, 0.5f, 0f), position + new Vector3(0f, 0.5f, 0f), 0.5f, 24, 6, color);
                    break;
            }
        }

        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}
