using System.Globalization;
using System.Numerics;
using System.Text;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Content;

namespace Pathmarch.Desktop.Tests;

/// <summary>The game in a window under a virtual X server, driven by an input script: past the landing screen, a touch on a battalion and a drag draw its path.</summary>
public sealed class DrawingWindowTests
{
    /// <summary>Frames of the run: the scene is up long before the press, and the line is drawn well before the screenshot.</summary>
    private const int PressFrame = 60;
    private const int Frames = 130;

    /// <summary>The first dragged point clear of the battalion's minions and their health bars on the screen.</summary>
    private const int FirstCheckedPoint = 10;

    /// <summary>How far, in pixels, the line's colour is looked for around a projected path point.</summary>
    private const int Reach = 2;

    [SkippableFact]
    public void A_touch_on_a_battalion_and_a_drag_draw_the_path_line_where_the_pointer_went()
    {
        Skip.IfNot(DesktopRun.VirtualDisplayAvailable, "xvfb-run is not installed, so no window can be opened here (apt-get install xvfb xauth).");
        var (drag, away) = GameLayout.WithGame(world =>
        {
            var camera = Camera.Main!;
            // The player's last battalion, and a line from it up the field bending towards the middle.
            var battalions = world.FindAll<MinionBattalionController>().Where(b => b.battalionMinions[0].combatDamageableData.team == 0).ToList();
            var start = battalions[^1].Transform.Position;
            var inwards = start.X > 0f ? -1f : 1f;
            Vector3[] corners = [start, start + new Vector3(0f, 0f, 3f), start + new Vector3(2.5f * inwards, 0f, 8f), start + new Vector3(5.5f * inwards, 0f, 12f)];
            var points = new List<Vector2>();
            for (var c = 0; c + 1 < corners.Length; c++)
            {
                for (var step = 0; step < 8; step++)
                {
                    points.Add(Screen(camera, Vector3.Lerp(corners[c], corners[c + 1], step / 8f)));
                }
            }

            points.Add(Screen(camera, corners[^1]));

            // Ground as far from the line as the line is from the battalion, on the other side: no line there.
            var elsewhere = Screen(camera, start + new Vector3(-2.5f * inwards, 0f, 8f));
            return (points, elsewhere);
        });

        using var run = new DesktopRun();
        var script = Path.Combine(run.DataFolder, "drag.json");
        File.WriteAllText(script, Script(drag));
        var screenshot = Path.Combine(run.DataFolder, "drawing.png");
        run.Start(DesktopRun.Game, virtualDisplay: true, ["--frames", Frames.ToString(CultureInfo.InvariantCulture), "--fixed-step", "--seed", "5", "--input", script, "--screenshot", screenshot]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.DoesNotContain("[error]", run.LogText);
        Assert.Contains("Starting to draw", run.LogText);
        var image = PngImage.Load(screenshot);
        Assert.Equal((GameLayout.Width, GameLayout.Height), (image.Width, image.Height));

        // The first points lie among the battalion's minions, which are blue too; the line is looked for well past them.
        var missing = new List<string>();
        for (var i = FirstCheckedPoint; i < drag.Count; i++)
        {
            if (!LineNear(image, drag[i]))
            {
                missing.Add(string.Create(CultureInfo.InvariantCulture, $"({drag[i].X:F0}, {drag[i].Y:F0})"));
            }
        }

        Assert.True(missing.Count == 0, "the path line's colour is missing at the dragged points " + string.Join(", ", missing));
        Assert.False(LineNear(image, away), "the path line's colour shows where nothing was drawn");
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    private static string Script(IReadOnlyList<Vector2> drag)
    {
        var events = new StringBuilder("{\"events\":[");
        events.Append(LandingTap.Events());
        for (var i = 0; i < drag.Count; i++)
        {
            var type = i == 0 ? "press" : "move";
            events.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{PressFrame + i},\"type\":\"{type}\",\"x\":{drag[i].X:R},\"y\":{drag[i].Y:R}}},");
        }

        events.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{PressFrame + drag.Count},\"type\":\"release\"}}]}}");
        return events.ToString();
    }

    /// <summary>Whether a pixel within <see cref="Reach"/> of the screen point has the hue of the path line.</summary>
    private static bool LineNear(PngImage image, Vector2 point)
    {
        var x0 = (int)MathF.Floor(point.X);
        var row0 = image.Height - 1 - (int)MathF.Floor(point.Y);
        for (var row = row0 - Reach; row <= row0 + Reach; row++)
        {
            for (var x = x0 - Reach; x <= x0 + Reach; x++)
            {
                if (x >= 0 && x < image.Width && row >= 0 && row < image.Height && LooksLikeLine(image[x, row]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The line's blue, lit or blended a little over the ground: far from the ground's green and the minions' deeper blue.</summary>
    private static bool LooksLikeLine((byte R, byte G, byte B, byte A) seen)
    {
        var line = PathContent.LineColor;
        var expected = (R: line.R * 255f, G: line.G * 255f, B: line.B * 255f);
        return MathF.Abs(seen.R - expected.R) < 40f && MathF.Abs(seen.G - expected.G) < 40f && MathF.Abs(seen.B - expected.B) < 40f;
    }
}
