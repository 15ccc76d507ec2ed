/*
 * Runs the gallery program on a virtual display and judges it by what it leaves behind: exit code,
 * log and a PNG. One theory draws the scene once per shape path and compares the screenshot with
 * points that GalleryLayout projects; the other feeds in a scripted press and looks for the
 * scene's click line in the log. Both open the window at GalleryLayout's size, so probe and press
 * coordinates match the pixels of the run. Without a virtual display the tests are skipped, not
 * failed.
 */
using System.Globalization;
using System.Numerics;
using Pathmarch.Desktop.Gallery;
using Pathmarch.Engine;

namespace Pathmarch.Desktop.Tests;

/// <summary>The real desktop host and renderer, run on the gallery scene in a virtual X server.</summary>
public sealed class GalleryTests
{
    private const string NoDisplay = "xvfb-run is not installed, so no window can be opened here (apt-get install xvfb xauth).";
    /// <summary>
    /// Degrees on the 360-degree colour wheel, the unit Hsv returns; a difference of exactly this
    /// much still passes.
    /// </summary>
    private const float HueTolerance = 20f;

    [SkippableTheory]
    [InlineData("instanced")]
    [InlineData("immediate")]
    public void Screenshot_shows_each_known_thing_in_its_colour_where_the_camera_projects_it(string shapePath)
    {
        Skip.IfNot(DesktopRun.VirtualDisplayAvailable, NoDisplay);
        using var run = new DesktopRun();
        var screenshot = Path.Combine(run.DataFolder, "gallery.png");
        run.Start(DesktopRun.Gallery, virtualDisplay: true, ["--frames", "30", "--fixed-step", "--seed", "7", "--window", $"{GalleryLayout.Width}x{GalleryLayout.Height}", "--screenshot", screenshot], new Dictionary<string, string?> { [FrameRenderer.ShapePathVariable] = shapePath });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        // The log has to name the requested path, since a run that drew with the other one could
        // give the same picture and pass unnoticed.
        Assert.Contains($"shapes {shapePath}", run.LogText);
        var image = PngImage.Load(screenshot);
        Assert.Equal((GalleryLayout.Width, GalleryLayout.Height), (image.Width, image.Height));
        // Checked before the probes, so that a blank window is reported as such and not as a list
        // of wrong colours.
        Assert.True(DistinctColours(image) > 200, "the screenshot is (nearly) one flat colour");

        // Mismatches are gathered and asserted once at the end, so a single run reports every
        // wrong probe.
        var failures = new List<string>();
        foreach (var (name, color, pixel) in GalleryLayout.ColourProbes())
        {
            var x = (int)MathF.Floor(pixel.X);
            // Probe pixels count y upwards from the bottom edge, image rows downwards from the
            // top. With a height of 100, y 0.5 lands in row 99 and y 99.5 in row 0.
            var row = image.Height - 1 - (int)MathF.Floor(pixel.Y);
            Assert.InRange(x, 0, image.Width - 1);
            Assert.InRange(row, 0, image.Height - 1);
            var seen = image[x, row];
            if (!SameHue(color, seen))
            {
                failures.Add(string.Create(CultureInfo.InvariantCulture, $"{name} at ({x}, {row}) is rgb({seen.R}, {seen.G}, {seen.B}), expected the hue of {color}"));
            }
        }

        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scripted_press_and_release_clicks_the_button_only_when_over_it(bool overButton)
    {
        Skip.IfNot(DesktopRun.VirtualDisplayAvailable, NoDisplay);
        var (button, swatch) = GalleryLayout.PressPoints();
        // The swatch point is the counter-case: the same press and release away from the button
        // must leave the click line out of the log.
        var at = overButton ? button : swatch;
        using var run = new DesktopRun();
        var script = Path.Combine(run.DataFolder, "press.json");
        // The invariant culture keeps a decimal point in the coordinates; a decimal comma would
        // break the JSON. Both events fall inside the 15 frames of the run, so the release is
        // reached before it ends.
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $$"""
            {"events":[
              {"frame":5,"type":"press","x":{{at.X}},"y":{{at.Y}}},
              {"frame":9,"type":"release"}
            ]}
            """));

        run.Start(DesktopRun.Gallery, virtualDisplay: true, ["--frames", "15", "--fixed-step", "--window", $"{GalleryLayout.Width}x{GalleryLayout.Height}", "--input", script]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Equal(overButton, run.LogText.Contains(GalleryScene.ButtonClickedLine, StringComparison.Ordinal));
    }

    private static int DistinctColours(PngImage image)
    {
        var seen = new HashSet<int>();
        // Reads every third pixel of every third row, about a ninth of the image, which is enough
        // to tell a drawn scene from a flat one.
        for (var row = 0; row < image.Height; row += 3)
        {
            for (var x = 0; x < image.Width; x += 3)
            {
                var (r, g, b, _) = image[x, row];
                // Packs the three bytes into one int, so (1, 2, 3) becomes 0x010203 and different
                // colours never collide; alpha is ignored.
                seen.Add((r << 16) | (g << 8) | b);
            }
        }

        return seen.Count;
    }

    /// <summary>Lighting scales a flat colour's channels together, so its hue survives shading while its brightness does not.</summary>
    private static bool SameHue(Color expected, (byte R, byte G, byte B, byte A) seen)
    {
        var (expectedHue, _, _) = Hsv(new Vector3(expected.R, expected.G, expected.B));
        // The seen bytes are brought to the range 0 to 1, because the brightness limit below is a
        // fraction; hue and saturation would come out the same without it.
        var (hue, saturation, value) = Hsv(new Vector3(seen.R, seen.G, seen.B) / 255f);
        var difference = MathF.Abs(expectedHue - hue);
        // Hue is a circle, so the shorter way round counts: 350 and 10 differ by 340 one way and
        // 20 the other, which just passes.
        difference = MathF.Min(difference, 360f - difference);
        // A greyish or very dark pixel has no dependable hue, so it fails even if its hue happens
        // to match.
        return saturation > 0.4f && value > 0.15f && difference <= HueTolerance;
    }

    private static (float Hue, float Saturation, float Value) Hsv(Vector3 rgb)
    {
        var max = MathF.Max(rgb.X, MathF.Max(rgb.Y, rgb.Z));
        var min = MathF.Min(rgb.X, MathF.Min(rgb.Y, rgb.Z));
        var chroma = max - min;
        // Grey has no hue and would divide by zero below. Saturation 0 makes SameHue reject such a
        // seen pixel.
        if (chroma <= 0f)
        {
            return (0f, 0f, max);
        }

        // The largest channel picks the sector: red gives -1 to 1, green 1 to 3, blue 3 to 5, in
        // steps of 60 degrees. For (1, 0, 0.5) this is -0.5, so -30 degrees, which the return line
        // wraps to 330.
        var hue = max == rgb.X ? ((rgb.Y - rgb.Z) / chroma) % 6f
            : max == rgb.Y ? ((rgb.Z - rgb.X) / chroma) + 2f
            : ((rgb.X - rgb.Y) / chroma) + 4f;
        hue *= 60f;
        return (hue < 0f ? hue + 360f : hue, chroma / max, max);
    }
}
