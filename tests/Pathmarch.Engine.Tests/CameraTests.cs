/*
 * Checks a Camera's conversions between world and screen, its matrices, and which camera
 * Camera.Main picks. The conversion tests place a camera with MakeCamera and compare results with
 * each other or with plain trigonometry, using the size of the current world's screen. The
 * selection tests mark, disable, deactivate and replace cameras, and read Camera.Main again after
 * each change. A TestWorld must exist before the first camera is made.
 */
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// Rotation is given as Euler angles in degrees. The camera is not marked as main unless asked,
    /// so the projection tests do not depend on Camera.Main.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fieldOfView = 60f, bool main = false, string name = "camera")
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = MathUtil.Euler(euler);
        camera.FieldOfView = fieldOfView;
        camera.IsMain = main;
        return camera;
    }

    /// <summary>
    /// Projects the point onto the ray and measures the gap to the nearest spot. This needs a
    /// direction of length 1, otherwise the dot product is not a distance along the ray.
    /// </summary>
    private static float DistanceToRay(Ray ray, Vector3 point)
    {
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        // A point behind the origin could still lie on the same infinite line, so it is ruled out
        // first.
        Assert.True(along > 0f, $"{point} lies behind the ray's origin.");
        return Vector3.Distance(ray.GetPoint(along), point);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 1f, 2f)]
    [InlineData(-4f, 0.5f, 6f)]
    [InlineData(2.5f, -1f, -3f)]
    [InlineData(-6f, 2f, -1f)]
    public void A_projected_point_lies_on_the_ray_cast_back_through_its_pixel(float x, float y, float z)
    {
        using var t = new TestWorld();
        var camera = MakeCamera(new Vector3(1f, 12f, -10f), new Vector3(45f, 10f, 0f));
        var world = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(world);
        var ray = camera.ScreenPointToRay(screen);

        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The ray starts on the near plane, not at the camera's position.
        Assert.Equal(camera.Near, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 3);
        Assert.True(DistanceToRay(ray, world) < 1e-3f, $"{world} is {DistanceToRay(ray, world)} off the ray through {screen}.");
        // The Z of a screen point is the depth along the camera's forward axis, not the straight
        // distance to the point. ScreenToWorldPoint needs that depth to undo the projection.
        Assert.Equal(Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward), screen.Z, 3);
        Assert.True(Vector3.Distance(world, camera.ScreenToWorldPoint(screen)) < 1e-3f);
    }

    [Theory]
    [InlineData(60f, 540, 960)]
    [InlineData(40f, 1280, 720)]
    [InlineData(90f, 800, 800)]
    public void The_top_right_corner_at_a_depth_lies_on_the_frustum_edge(float fieldOfView, int width, int height)
    {
        using var t = new TestWorld();
        // The aspect follows the window, so a resize after the camera exists must take effect.
        t.World.Screen.SetSize(width, height);
        var camera = MakeCamera(new Vector3(2f, 5f, -3f), new Vector3(30f, 45f, 10f), fieldOfView);
        // The field of view is vertical, so the height follows from the tangent and the width from
        // the height times the aspect. At 90 degrees and 800×800, a depth of 8 puts the corner at
        // (8, 8, 8) in camera space.
        var tanHalf = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        var aspect = (float)width / height;

        var corner = camera.ScreenToWorldPoint(new Vector3(width, height, 8f));
        // Camera space removes the position and the tilted rotation, leaving numbers that depend
        // only on depth, field of view and aspect.
        var local = camera.Transform.InverseTransformPoint(corner);

        Assert.Equal(8f * tanHalf * aspect, local.X, 3);
        Assert.Equal(8f * tanHalf, local.Y, 3);
        Assert.Equal(8f, local.Z, 3);
        var back = camera.WorldToScreenPoint(corner);
        Assert.Equal(width, back.X, 1);
        Assert.Equal(height, back.Y, 1);
    }

    [Fact]
    public void Right_is_right_and_up_is_up_on_the_screen_with_the_origin_at_the_bottom_left()
    {
        using var t = new TestWorld(width: 540, height: 960);
        // Without rotation the camera looks along positive Z, so a point straight ahead lands in
        // the middle of the window, at (270, 480).
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);

        var ahead = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        var right = camera.WorldToScreenPoint(new Vector3(3f, 0f, 10f));
        var up = camera.WorldToScreenPoint(new Vector3(0f, 3f, 10f));
        var lowerLeft = camera.WorldToScreenPoint(new Vector3(-3f, -3f, 10f));

        Assert.Equal(270f, ahead.X, 2);
        Assert.Equal(480f, ahead.Y, 2);
        Assert.True(right.X > 270f && MathF.Abs(right.Y - 480f) < 0.01f, $"right of the camera projects to {right}");
        Assert.True(up.Y > 480f && MathF.Abs(up.X - 270f) < 0.01f, $"above the camera projects to {up}");
        Assert.True(lowerLeft.X < 270f && lowerLeft.Y < 480f, $"below left projects to {lowerLeft}");
        Assert.Equal(10f, right.Z, 3);
        // A point behind the camera is still converted; its negative Z is how a caller can tell.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f);
    }

    [Fact]
    public void The_matrices_match_the_screen_conversions()
    {
        using var t = new TestWorld();
        var camera = MakeCamera(new Vector3(0f, 10f, -6f), new Vector3(50f, 0f, 0f));
        var world = new Vector3(1.5f, 0f, 2f);

        // Vectors are rows here, so the view matrix comes first in the product and the projection
        // second.
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewMatrix * camera.ProjectionMatrix);
        var screen = camera.WorldToScreenPoint(world);

        // After division by W, X and Y run from -1 to 1. Adding 1 and multiplying by half the
        // window size gives pixels: 0 becomes 270 across and 480 up.
        Assert.Equal(((clip.X / clip.W) + 1f) * 270f, screen.X, 2);
        Assert.Equal(((clip.Y / clip.W) + 1f) * 480f, screen.Y, 2);
        // Depth after the division runs from 0 to 1, not from -1 to 1.
        Assert.InRange(clip.Z / clip.W, 0f, 1f);
        // View space keeps positive Z ahead of the camera, so its Z equals the screen depth
        // without a change of sign.
        Assert.Equal(Vector3.Transform(world, camera.ViewMatrix).Z, screen.Z, 3);
    }

    [Fact]
    public void Main_is_the_first_enabled_marked_camera_on_an_active_object()
    {
        using var t = new TestWorld();
        MakeCamera(Vector3.Zero, Vector3.Zero, name: "unmarked");
        var disabled = MakeCamera(Vector3.Zero, Vector3.Zero, main: true, name: "disabled");
        disabled.Enabled = false;
        var marked = MakeCamera(Vector3.Zero, Vector3.Zero, main: true, name: "marked");
        var later = MakeCamera(Vector3.Zero, Vector3.Zero, main: true, name: "later");

        Assert.Same(marked, Camera.Main);

        marked.SceneObject.SetActive(false);
        Assert.Same(later, Camera.Main);

        // Enabling the camera again puts it back in front, since it was created before the others.
        disabled.Enabled = true;
        Assert.Same(disabled, Camera.Main);

        // Now "marked" and "later" are inactive and "disabled" has lost its mark. The enabled
        // "unmarked" camera is not used as a fallback, so there is no main camera.
        later.SceneObject.SetActive(false);
        disabled.IsMain = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Among_several_marked_cameras_scene_order_decides_not_the_order_they_were_added()
    {
        using var t = new TestWorld();
        // The rig is created before the standalone camera but gets its own camera after it. Scene
        // order visits the rig and its child first, so the camera added last wins.
        var rig = new SceneObject("rig");
        var standalone = MakeCamera(Vector3.Zero, Vector3.Zero, main: true, name: "standalone");
        var onRig = new SceneObject("rig camera", rig.Transform).AddComponent<Camera>();
        onRig.IsMain = true;

        Assert.Same(onRig, Camera.Main);

        // Deactivating the parent is enough to rule out the camera on its child.
        rig.SetActive(false);
        Assert.Same(standalone, Camera.Main);
    }

    [Fact]
    public void Main_follows_scene_loads()
    {
        using var t = new TestWorld();
        Camera? built = null;
        SceneManager.Register(1, "game", () => BuildScene());
        var first = MakeCamera(Vector3.Zero, Vector3.Zero, main: true, name: "first");
        Assert.Same(first, Camera.Main);

        // The scene is loaded by the time the next step ends, so the results are read after it.
        SceneManager.LoadScene(1);
        t.Step();

        Assert.True(first.IsDestroyed);
        Assert.NotNull(built);
        Assert.Same(built, Camera.Main);

        // As an iterator, its body runs only when the loader enumerates it, so "built" stays null
        // until then.
        IEnumerable<float> BuildScene()
        {
            built = MakeCamera(Vector3.Zero, Vector3.Zero, main: true, name: "built");
            yield return 1f;
        }
    }

    [Fact]
    public void A_camera_with_impossible_settings_is_refused_by_name()
    {
        using var t = new TestWorld();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, name: "rig");
        // The assignment itself is accepted; the setting is refused when a conversion first needs
        // it, with the camera's object named in the message.
        camera.Near = 0f;

        var error = Assert.Throws<InvalidOperationException>(() => camera.ScreenPointToRay(new Vector2(10f, 10f)));
        Assert.Contains("'rig'", error.Message);
    }
}
