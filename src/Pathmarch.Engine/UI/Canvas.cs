using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// The root of a tree of UI elements (the objects below this one). A screen canvas lays its elements out
/// in a reference resolution of 1080×1920 units scaled to the screen by <see cref="ScaleFactor"/>; canvases
/// with a higher <see cref="SortOrder"/> are drawn on top and get the pointer first. A world-space canvas
/// lays its elements out in its object's local XY plane instead (its face looks along −Z) and gets no
/// pointer. A canvas nested under another is a root of its own. A world-space canvas that
/// <see cref="FacesCamera"/> is posed by the renderer when it is drawn (see <see cref="DrawnPlaneToWorld"/>),
/// so that keeping it turned to the camera costs the frame nothing.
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

    /// <summary>
    /// Turns a world-space canvas to its <see cref="FacingCamera"/> each time it is drawn, from its parent's origin plus
    /// <see cref="WorldOffset"/> (see <see cref="DrawnPlaneToWorld"/>).
    /// </summary>
    public bool FacesCamera;

    /// <summary>
    /// With <see cref="FacesCamera"/>: where a world-space canvas under a parent is drawn, from its parent's origin in
    /// world axes (the offset turns and grows with nothing). Its own local position and rotation are then not used.
    /// </summary>
    public Vector3 WorldOffset;

    private Camera? _facingCamera;

    /// <summary>
    /// The camera a canvas that <see cref="FacesCamera"/> turns to when drawn, tilting about the world's X axis only. A
    /// camera switched off is still faced; while there is none, or once it is destroyed, the main camera of the moment
    /// this is read takes its place. With no camera at all the canvas is drawn in its object's own pose.
    /// </summary>
    public Camera? FacingCamera
    {
        get
        {
            if (FacesCamera && (_facingCamera is null || _facingCamera.IsDestroyed))
            {
                _facingCamera = CameraRegistry.For(SceneObject.World).FindMain();
            }

            return _facingCamera;
        }
        set => _facingCamera = value;
    }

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

    /// <summary>
    /// Maps a point of a world-space canvas's plane to world space as the renderer draws it: <see cref="PlaneToWorld"/>,
    /// or for a canvas that <see cref="FacesCamera"/> and has a camera to face, the plane put at its parent's origin
    /// plus <see cref="WorldOffset"/> and turned so that its face, which looks along −Z, is tilted towards the camera
    /// seen from the canvas's own X. Under a parent the parent's rotation and scale still apply to the plane, as they
    /// would to a child posed there. Worked out on each read, from the poses of the moment.
    /// </summary>
    public Matrix4x4 DrawnPlaneToWorld
    {
        get
        {
            var camera = WorldSpace && FacesCamera ? FacingCamera : null;
            if (camera is null)
            {
                return PlaneToWorld;
            }

            var transform = Transform;
            var parent = transform.Parent;
            var unitsPerPixel = Matrix4x4.CreateScale(WorldUnitsPerPixel);
            var eye = camera.Transform.Position;
            if (parent is null)
            {
                var position = transform.Position;
                return unitsPerPixel * Matrix4x4.CreateScale(transform.LocalScale) * Matrix4x4.CreateFromQuaternion(FacingTurn(position, eye)) * Matrix4x4.CreateTranslation(position);
            }

            var placed = parent.Position + WorldOffset;
            var parentRotation = Quaternion.Conjugate(parent.Rotation);
            var scale = parent.LossyScale;

            // The offset carried into the parent's space by its rotation and scale; a parent shrunk to nothing draws the
            // plane as a point at its origin whatever the offset.
            var localPosition = scale.X == 0f || scale.Y == 0f || scale.Z == 0f ? Vector3.Zero : Vector3.Transform(WorldOffset, parentRotation) / scale;
            var local = Matrix4x4.CreateScale(transform.LocalScale)
                * Matrix4x4.CreateFromQuaternion(parentRotation * FacingTurn(placed, eye))
                * Matrix4x4.CreateTranslation(localPosition);
            return unitsPerPixel * local * parent.LocalToWorld;
        }
    }

    /// <summary>Enabled, on an active object and not destroyed.</summary>
    public bool IsShown => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The place in the UI system's list of canvases, or −1 while not in it.</summary>
    internal int Slot { get; set; } = -1;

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

    /// <summary>
    /// The turn that looks from <paramref name="position"/> away from <paramref name="eye"/> seen from the same X, with
    /// the world's up: the face, which looks along −Z, is then turned to the eye, tilted but never sideways. Looking away
    /// from the eye's depth, as over a battlefield seen from behind its near edge, that is a turn about X alone, whose
    /// quaternion is read off the forward itself.
    /// </summary>
    private static Quaternion FacingTurn(Vector3 position, Vector3 eye)
    {
        var forward = new Vector3(0f, position.Y - eye.Y, position.Z - eye.Z);
        if (forward.Z <= 0f)
        {
            return MathUtil.LookRotation(forward, Vector3.UnitY);
        }

        var length = MathF.Sqrt((forward.Y * forward.Y) + (forward.Z * forward.Z));
        return Quaternion.Normalize(new Quaternion(-forward.Y, 0f, 0f, length + forward.Z));
    }
}
