using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// Draws one frame of the world after its step: the 3D scene through <see cref="Camera.Main"/> (opaque
/// shapes, blob shadows, then see-through things with depth writes off: lines, sprites, particles, labels,
/// world-space canvases), then the screen canvases on top. Create it after the window is open; it chooses
/// instanced or one-by-one shape drawing by a probe and finds a font. Drawing allocates nothing in steady state.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    /// <summary>Set to "instanced" or "immediate" to skip the probe and force a shape path.</summary>
    public const string ShapePathVariable = "PATHMARCH_SHAPE_PATH";

    private static readonly Raylib_cs.Color s_noCameraColor = new(30, 34, 44, 255);

    private readonly World _world;
    private readonly RenderView _view;
    private readonly ShapeMeshes _meshes;
    private readonly IShapeDrawer _shapes;
    private readonly InstancedBlobDrawer? _blobs;
    private readonly FontLibrary _fonts;
    private readonly ShapeBatches _batches = new();
    private readonly SceneView _scene = new();
    private readonly ShadowPass _shadows;
    private readonly LinePass _lines;
    private readonly SpritePass _sprites;
    private readonly ParticlePass _particles;
    private readonly LabelPass _labels;
    private readonly UiPass _ui;

    public FrameRenderer(World world)
    {
        _world = world;
        _view = RenderView.Of(world);
        _meshes = new ShapeMeshes();
        _shapes = ChooseShapeDrawer(world, _meshes);
        _blobs = _shapes is InstancedShapeDrawer ? LoadBlobDrawer(world) : null;
        _fonts = FontLibrary.Load(world.Log.Warning);
        world.Log.Info($"Text is drawn with {_fonts.Description}.");
        var brush = new GeometryBrush();
        var outline = new ConvexOutline();
        var text = new TextDrawer(_fonts);
        _shadows = new ShadowPass(brush, _blobs);
        _lines = new LinePass(brush);
        _sprites = new SpritePass(brush, outline);
        _particles = new ParticlePass(brush);
        _labels = new LabelPass(text);
        _ui = new UiPass(world, new UiPainter(brush, outline, text));
        Description = $"shapes {_shapes.Name}, {_fonts.Description}";
    }

    /// <summary>Which shape path (instanced or immediate) and which font are in use.</summary>
    public string Description { get; }

    /// <summary>Draws the frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        // Left-handed matrices and raylib's y-down 2D both reverse raylib's winding, so nothing is culled.
        Rlgl.DisableBackfaceCulling();
        _view.Poses.PoseAll();
        var camera = Camera.Main;
        if (camera is null)
        {
            Raylib.ClearBackground(s_noCameraColor);
        }
        else
        {
            Raylib.ClearBackground(RenderColor.From(camera.ClearColor));
            DrawScene(camera);
        }

        _ui.DrawScreenCanvases();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _shapes.Dispose();
        _blobs?.Dispose();
        _meshes.Dispose();
        _fonts.Dispose();
    }

    private static IShapeDrawer ChooseShapeDrawer(World world, ShapeMeshes meshes)
    {
        var forced = Environment.GetEnvironmentVariable(ShapePathVariable);
        if (string.Equals(forced, "immediate", StringComparison.OrdinalIgnoreCase))
        {
            world.Log.Info($"Shapes are drawn one by one ({ShapePathVariable}=immediate).");
            return new ImmediateShapeDrawer(meshes);
        }

        InstancedShapeDrawer? instanced = null;
        try
        {
            instanced = new InstancedShapeDrawer(meshes);
            if (string.Equals(forced, "instanced", StringComparison.OrdinalIgnoreCase))
            {
                world.Log.Info($"Shapes are drawn instanced ({ShapePathVariable}=instanced).");
                return instanced;
            }

            if (InstancingProbe.Draws(instanced))
            {
                world.Log.Info("Shapes are drawn instanced: the start-up probe drew its test cube.");
                return instanced;
            }

            world.Log.Warning("Instanced drawing drew nothing in the start-up probe; shapes are drawn one by one.");
        }
        catch (InvalidOperationException exception)
        {
            world.Log.Warning($"Instanced drawing is unavailable ({exception.Message}); shapes are drawn one by one.");
        }

        instanced?.Dispose();
        return new ImmediateShapeDrawer(meshes);
    }

    private static InstancedBlobDrawer? LoadBlobDrawer(World world)
    {
        try
        {
            return InstancedBlobDrawer.Load();
        }
        catch (InvalidOperationException exception)
        {
            world.Log.Warning($"{exception.Message} Blob shadows are drawn one by one.");
            return null;
        }
    }

    private void DrawScene(Camera camera)
    {
        _scene.Capture(camera, _world.Screen.Height);
        _scene.Begin(camera);
        var viewProjection = _scene.ViewProjection;
        _batches.Collect(_view.Shapes, _scene);
        _shapes.BeginFrame();
        _shapes.Draw(_batches.All, viewProjection, translucent: false);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _shadows.Draw(_view.Shapes, viewProjection);
        _shapes.Draw(_batches.All, viewProjection, translucent: true);
        _lines.Draw(_view.Lines);
        _sprites.Draw(_view.Sprites, _scene);
        _particles.Draw(_view.ParticleSystems, _scene);
        _labels.Draw(_view.Labels, _scene);
        _ui.DrawWorldCanvases(_scene);
        _scene.End();
    }
}
