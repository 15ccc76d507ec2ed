using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// The root of a tree of UI elements (the objects below this one). A screen canvas lays its elements out
/// in a reference resolution of 1080×1920 units scaled to the screen by <see cref="ScaleFactor"/>; canvases
/// with a higher <see cref="SortOrder"/> are drawn on top and get the pointer first. A world-space canvas
/// lays its elements out in its object's local XY plane instead (its face looks along −Z) and gets no
/// pointer. A canvas nested under another is a root of its own.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The resolution that screen layouts are authored in, in reference units.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Draw and pointer order among canvases: higher is on top. Equal orders keep the order the canvases came into the scene.</summary>
    public int SortOrder;

    /// <summary>A disabled canvas is neither drawn nor hit by the pointer.</summary>
    public bool Enabled = true;

    /// <summary>Lays the elements out in this object's local XY plane rather than on the screen.</summary>
    public bool WorldSpace;

    /// <summary>World metres per reference unit on a world-space canvas.</summary>
    public float WorldUnitsPerPixel = 0.01f;

    /// <summary>The size, in reference units, of a world-space canvas's root rectangle, centred on the object's origin.</summary>
    public Vector2 WorldSize = new(100f, 100f);

    /// <summary>Screen pixels per reference unit: min(width / 1080, height / 1920); 1 on a world-space canvas.</summary>
    public float ScaleFactor
    {
        get
        {
            if (WorldSpace)
            {
                return 1f;
            }

            var screen = SceneObject.World.Screen;
            return MathF.Min(screen.Width / ReferenceResolution.X, screen.Height / ReferenceResolution.Y);
        }
    }

    /// <summary>The root rectangle's size in reference units: the screen divided by <see cref="ScaleFactor"/>, or <see cref="WorldSize"/>.</summary>
    public Vector2 Size
    {
        get
        {
            if (WorldSpace)
            {
                return WorldSize;
            }

            var screen = SceneObject.World.Screen;
            return new Vector2(screen.Width, screen.Height) / ScaleFactor;
        }
    }

    /// <summary>Maps a point of a world-space canvas's plane (reference units, z = 0) to world space.</summary>
    public Matrix4x4 PlaneToWorld => Matrix4x4.CreateScale(WorldUnitsPerPixel) * Transform.LocalToWorld;

    /// <summary>Enabled, on an active object and not destroyed.</summary>
    public bool IsShown => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal UiFrame RootFrame
    {
        get
        {
            var size = Size;
            var min = WorldSpace ? size * -0.5f : Vector2.Zero;
            return new UiFrame(min, size, Vector2.One);
        }
    }

    internal override void OnAttached() => UiSystem.Of(SceneObject.World).Register(this);

    internal override void OnDetached() => UiSystem.Of(SceneObject.World).Unregister(this);
}
