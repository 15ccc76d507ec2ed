/*
 * Puts one camera and one shape in a world, captures the view, sorts the shape into batches and
 * reads the mesh detail from the key of the only batch. The detail depends on the pixels the shape
 * covers, which follow from its size, its depth and the screen height. Each case uses a temporary
 * folder of its own and removes it afterwards.
 */
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Desktop.Tests;

/// <summary>Which mesh detail the renderer draws a shape with: coarser the fewer pixels it shows across.</summary>
public sealed class ShapeDetailTests
{
    private const int ScreenHeight = 960;

    /// <summary>A 60° camera on a 960-pixel-high screen shows one metre at one metre's depth as about 831 pixels.</summary>
    [Theory]
    [InlineData(ShapeKind.Sphere, 1f, 40f, ShapeDetail.Full)]
    [InlineData(ShapeKind.Sphere, 1f, 60f, ShapeDetail.Coarse)]
    [InlineData(ShapeKind.Sphere, 1f, 160f, ShapeDetail.Coarse)]
    [InlineData(ShapeKind.Sphere, 1f, 170f, ShapeDetail.Tiny)]
    [InlineData(ShapeKind.Capsule, 0.3f, 30f, ShapeDetail.Full)]
    [InlineData(ShapeKind.Capsule, 0.3f, 33f, ShapeDetail.Coarse)]
    [InlineData(ShapeKind.Cube, 0.05f, 2f, ShapeDetail.Full)]
    [InlineData(ShapeKind.Cube, 0.05f, 3f, ShapeDetail.Coarse)]
    [InlineData(ShapeKind.Cube, 0.05f, 9f, ShapeDetail.Tiny)]
    [InlineData(ShapeKind.Sphere, 0.01f, -5f, ShapeDetail.Full)]
    internal void A_shape_is_drawn_coarse_under_sixteen_pixels_across_and_tiny_under_five(ShapeKind kind, float size, float depth, ShapeDetail detail)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pathmarch-desktop-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataFolder = folder, ContentFolder = folder, ScreenHeight = ScreenHeight, EchoLogToStandardError = false });
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.FieldOfView = 60f;
            camera.Transform.Position = Vector3.Zero;
            // Facing along +Z from the origin makes the shape's z its depth; the row with -5 lies
            // behind the camera and expects full detail.
            camera.Transform.LookAt(Vector3.UnitZ);
            var shape = new SceneObject("Shape").AddComponent<ShapeRenderer>();
            shape.Shape = kind;
            shape.Transform.Position = new Vector3(0f, 0f, depth);
            // The longest side is y. A sphere of size 1 covers 831 / 40 = 20.8 pixels at depth 40
            // and 831 / 60 = 13.9 at depth 60. The capsule rows fit a height of twice the scale:
            // 0.6 * 831 / 30 = 16.6 is still full.
            shape.Transform.LocalScale = new Vector3(size * 0.5f, size, size * 0.5f);
            world.Step(1f / 60f);

            var view = new SceneView();
            view.Capture(camera, ScreenHeight);
            var batches = new ShapeBatches();
            batches.Collect(RenderView.Of(world).Shapes, view);

            // The shape behind the camera must arrive here too, so collecting does not drop it.
            var batch = Assert.Single(batches.All);
            Assert.Equal(1, batch.Count);
            Assert.Equal(detail, batch.Key.Detail);
        }
        finally
        {
            // Delete throws on a missing folder. The world has been disposed by now, as its scope
            // ends with the try block.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
