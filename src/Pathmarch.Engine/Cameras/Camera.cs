using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// A perspective camera looking along its object's forward (+Z) with its object's up. The renderer draws
/// with <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/>, and the screen conversions here use the
/// same projection, so what the pointer picks is what the player sees. Screen points are pixels with the
/// origin at the bottom-left; the top-right corner is (<see cref="Screen.Width"/>, <see cref="Screen.Height"/>).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The vertical field of view in degrees, between 0 and 180.</summary>
    public float FieldOfView = 60f;

    /// <summary>Distance of the near clipping plane, where rays from the screen start.</summary>
    public float Near = 0.3f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float Far = 1000f;

    /// <summary>Marks the camera that <see cref="Main"/> returns.</summary>
    public bool IsMain;

    /// <summary>A disabled camera is never <see cref="Main"/>.</summary>
    public bool Enabled = true;

    /// <summary>What the renderer fills the screen with before drawing.</summary>
    public Color ClearColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>The first enabled camera marked main on an active object of the loaded scene, in scene order; null when there is none.</summary>
    public static Camera? Main => CameraRegistry.For(World.Current).FindMain();

    /// <summary>Width over height of the world's screen, read on every use so that a resized window takes effect at once.</summary>
    public float Aspect
    {
        get
        {
            var screen = SceneObject.World.Screen;
            return (float)screen.Width / screen.Height;
        }
    }

    /// <summary>World to view space (row vectors): the camera at the origin looking along +Z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(position, position + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>View to clip space; depth runs from 0 at <see cref="Near"/> to 1 at <see cref="Far"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            CheckSettings();
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathUtil.Deg2Rad, Aspect, Near, Far);
        }
    }

    /// <summary>The pixel where <paramref name="world"/> appears, with Z its depth along the camera's forward (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        var screen = SceneObject.World.Screen;
        return new Vector3(
            ((clip.X / clip.W) + 1f) * 0.5f * screen.Width,
            ((clip.Y / clip.W) + 1f) * 0.5f * screen.Height,
            clip.W);
    }

    /// <summary>The ray from the near plane through the pixel <paramref name="screen"/> (its Z, if any, is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The ray from the near plane through the pixel <paramref name="screen"/>.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var local = ViewDirection(screen);
        var rotation = Transform.Rotation;
        var direction = Vector3.Transform(local, rotation);
        return new Ray(Transform.Position + (direction * Near), direction);
    }

    /// <summary>The world point seen at the pixel (X, Y) of <paramref name="screen"/>, at depth Z along the camera's forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(new Vector2(screen.X, screen.Y), screen.Z);

    /// <summary>The world point seen at the pixel <paramref name="screen"/>, <paramref name="depth"/> along the camera's forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float depth)
        => Transform.Position + Vector3.Transform(ViewDirection(screen) * depth, Transform.Rotation);

    internal override void OnAttached() => CameraRegistry.For(SceneObject.World).Register(this);

    internal override void OnDetached() => CameraRegistry.For(SceneObject.World).Unregister(this);

    /// <summary>The view-space direction through a pixel, scaled so that its Z is 1.</summary>
    private Vector3 ViewDirection(Vector2 pixel)
    {
        CheckSettings();
        var screen = SceneObject.World.Screen;
        var tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var ndcX = (2f * pixel.X / screen.Width) - 1f;
        var ndcY = (2f * pixel.Y / screen.Height) - 1f;
        return new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
    }

    private void CheckSettings()
    {
        if (!(FieldOfView > 0f && FieldOfView < 180f))
        {
            throw new InvalidOperationException($"Camera on '{Name}' has a field of view of {FieldOfView} degrees; it must lie between 0 and 180.");
        }

        if (!(Near > 0f && Far > Near && float.IsFinite(Far)))
        {
            throw new InvalidOperationException($"Camera on '{Name}' has clipping planes {Near}..{Far}; the near plane must be above 0 and below the far plane.");
        }
    }
}
