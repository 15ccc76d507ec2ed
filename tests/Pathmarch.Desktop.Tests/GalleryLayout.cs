using System.Numerics;
using Pathmarch.Desktop.Gallery;
using Pathmarch.Engine;

namespace Pathmarch.Desktop.Tests;

/// <summary>
/// Where the gallery's known things appear in a window of the given size, worked out by the engine itself:
/// the gallery is built headless in a world of that screen size and its camera projects each point, the way
/// the renderer must draw it. Points are window pixels with the origin at the bottom-left.
/// </summary>
public static class GalleryLayout
{
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>The name, expected colour and screen point of each solid, the world-space health fill and the screen swatch.</summary>
    public static IReadOnlyList<(string Name, Color Color, Vector2 Pixel)> ColourProbes()
        => WithGallery(world =>
        {
            var camera = Camera.Main!;
            var probes = new List<(string, Color, Vector2)>();
            foreach (var shape in GalleryScene.Shapes)
            {
                probes.Add((shape.Name, shape.Color, Flat(camera.WorldToScreenPoint(shape.Position))));
            }

            var fill = Find<Image>(world, GalleryScene.HealthFillName);
            var canvas = fill.Transform.Parent!.SceneObject.GetComponent<Canvas>()!;
            // The fill stretches over the whole bar, centred on the canvas object, and shows its left part.
            var width = canvas.WorldSize.X;
            var centre = new Vector3((-width * 0.5f) + (width * fill.FillAmount * 0.5f), 0f, 0f);
            probes.Add((GalleryScene.HealthFillName, fill.Color, Flat(camera.WorldToScreenPoint(Vector3.Transform(centre, canvas.PlaneToWorld)))));

            var swatch = Find<Image>(world, GalleryScene.SwatchName);
            probes.Add((GalleryScene.SwatchName, swatch.Color, swatch.GetComponent<RectTransform>()!.GetScreenRect().Center));
            return probes;
        });

    /// <summary>The screen centre of the gallery's button and of the swatch beside it (which is no button).</summary>
    public static (Vector2 Button, Vector2 Swatch) PressPoints()
        => WithGallery(world => (
            Find<RectTransform>(world, GalleryScene.ButtonName).GetScreenRect().Center,
            Find<RectTransform>(world, GalleryScene.SwatchName).GetScreenRect().Center));

    private static Vector2 Flat(Vector3 screen) => new(screen.X, screen.Y);

    private static T Find<T>(World world, string name) where T : Component
    {
        var all = world.FindAll<T>();
        foreach (var item in all)
        {
            if (item.Name == name)
            {
                return item;
            }
        }

        throw new InvalidOperationException($"The gallery has no {typeof(T).Name} on an object named '{name}'.");
    }

    private static TResult WithGallery<TResult>(Func<World, TResult> read)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pathmarch-desktop-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions
            {
                DataFolder = folder,
                ContentFolder = folder,
                ScreenWidth = Width,
                ScreenHeight = Height,
                EchoLogToStandardError = false,
            });
            GalleryScene.Register();
            SceneManager.LoadScene(0);
            world.Step(1f / 60f);
            return read(world);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
