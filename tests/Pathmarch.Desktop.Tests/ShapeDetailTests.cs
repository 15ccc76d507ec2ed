using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Desktop.Tests;

/// <summary>Which shapes the renderer draws with the coarse meshes: those that show smaller than a few pixels across.</summary>
public sealed class ShapeDetailTests
{
    private const int ScreenHeight = 960;

    /// <summary>A 60° camera on a 960-pixel-high screen shows one metre at one metre's depth as about 831 pixels.</summary>
    [Theory]
    [InlineData(ShapeKind.Sphere, 1f, 40f, false)]
    [InlineData(ShapeKind.Sphere, 1f, 60f, true)]
    [InlineData(ShapeKind.Capsule, 0.3f, 30f, false)]
    [InlineData(ShapeKind.Capsule, 0.3f, 33f, true)]
    [InlineData(ShapeKind.Cube, 0.05f, 2f, false)]
    [InlineData(ShapeKind.Cube, 0.05f, 3f, true)]
    [InlineData(ShapeKind.Sphere, 0.01f, -5f, false)]
    public void A_shape_is_drawn_coarse_only_when_its_longest_side_shows_under_sixteen_pixels(ShapeKind kind, float size, float depth, bool coarse)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pathmarch-desktop-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataFolder = folder, ContentFolder = folder, ScreenHeight = ScreenHeight, EchoLogToStandardError = false });
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.FieldOfView = 60f;
            camera.Transform.Position = Vector3.Zero;
            camera.Transform.LookAt(Vector3.UnitZ);
            var shape = new SceneObject("Shape").AddComponent<ShapeRenderer>();
            shape.Shape = kind;
            shape.Transform.Position = new Vector3(0f, 0f, depth);
            shape.Transform.LocalScale = new Vector3(size * 0.5f, size, size * 0.5f);
            world.Step(1f / 60f);

            var view = new SceneView();
            view.Capture(camera, ScreenHeight);
            var batches = new ShapeBatches();
            batches.Collect(RenderView.Of(world).Shapes, view);

            var batch = Assert.Single(batches.All);
            Assert.Equal(1, batch.Count);
            Assert.Equal(coarse, batch.Key.Coarse);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
