using System.Numerics;
using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// The main camera as seen by this frame's 3D passes: its matrices, its axes for camera-facing quads, and
/// the 3D mode that draws with exactly the engine's <see cref="Camera.ViewMatrix"/> and
/// <see cref="Camera.ProjectionMatrix"/>. Left-handed matrices flip the on-screen winding of raylib's
/// geometry, so back-face culling stays off while 3D mode is on.
/// </summary>
internal sealed class SceneView
{
    public Matrix4x4 View { get; private set; }

    public Matrix4x4 ViewProjection { get; private set; }

    public Vector3 Position { get; private set; }

    public Vector3 Right { get; private set; }

    public Vector3 Up { get; private set; }

    public Vector3 Forward { get; private set; }

    /// <summary>Screen pixels covered by one metre at a depth of one metre: divide by depth for any other distance.</summary>
    public float PixelsPerMetreAtUnitDepth { get; private set; }

    public void Capture(Camera camera, int screenHeight)
    {
        View = camera.ViewMatrix;
        ViewProjection = View * camera.ProjectionMatrix;
        var transform = camera.Transform;
        Position = transform.Position;
        Right = transform.Right;
        Up = transform.Up;
        Forward = transform.Forward;
        PixelsPerMetreAtUnitDepth = screenHeight / (2f * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f));
    }

    /// <summary>Depth of <paramref name="point"/> along the camera's forward (negative behind it).</summary>
    public float DepthOf(Vector3 point) => Vector3.Dot(point - Position, Forward);

    public void Begin(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }
}
