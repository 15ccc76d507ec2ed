using System.Globalization;
using System.Numerics;
using System.Text;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;

namespace Pathmarch.Desktop.Tests;

/// <summary>The game in a window under a virtual X server: a path drawn, the play button pressed, the hero walked with W.</summary>
public sealed class CombatWindowTests
{
    private const int PressFrame = 20;
    private const int CombatFrame = 80;
    private const int WalkFrames = 60;
    private const int Frames = 320;

    [SkippableFact]
    public void A_level_played_in_the_window_fights_without_a_warning_or_an_error()
    {
        Skip.IfNot(DesktopRun.VirtualDisplayAvailable, "xvfb-run is not installed, so no window can be opened here (apt-get install xvfb xauth).");
        var (drag, play) = GameLayout.WithGame(world =>
        {
            var camera = Camera.Main!;
            var start = world.FindFirst<MinionBattalionController>()!.GetBattalionCenter();
            var points = new List<Vector2>();
            for (var step = 0; step <= 30; step++)
            {
                var screen = camera.WorldToScreenPoint(start + new Vector3(0f, 0f, step * 0.6f));
                points.Add(new Vector2(screen.X, screen.Y));
            }

            var button = world.FindFirst<DrawPhaseGUIController>()!.playButton!.SceneObject.GetComponent<RectTransform>()!;
            return (points, button.GetScreenRect().Center);
        });

        using var run = new DesktopRun();
        var script = Path.Combine(run.DataFolder, "combat.json");
        File.WriteAllText(script, Script(drag, play));
        var screenshot = Path.Combine(run.DataFolder, "combat.png");
        run.Start(DesktopRun.Game, virtualDisplay: true, ["--frames", Frames.ToString(CultureInfo.InvariantCulture), "--fixed-step", "--seed", "3", "--input", script, "--screenshot", screenshot]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Contains(DrawPhase.StartedMessage, run.LogText);
        Assert.DoesNotContain("[error]", run.LogText);
        Assert.DoesNotContain("[warning]", run.LogText);
        Assert.True(new FileInfo(screenshot).Length > 0, "the last frame was saved");
    }

    private static string Script(IReadOnlyList<Vector2> drag, Vector2 play)
    {
        var events = new StringBuilder("{\"events\":[");
        for (var i = 0; i < drag.Count; i++)
        {
            var type = i == 0 ? "press" : "move";
            events.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{PressFrame + i},\"type\":\"{type}\",\"x\":{drag[i].X:R},\"y\":{drag[i].Y:R}}},");
        }

        events.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{PressFrame + drag.Count},\"type\":\"release\"}},");
        events.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{CombatFrame},\"type\":\"press\",\"x\":{play.X:R},\"y\":{play.Y:R}}},");
        events.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{CombatFrame + 1},\"type\":\"release\"}},");
        events.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{CombatFrame + 10},\"type\":\"keyDown\",\"key\":\"W\"}},");
        events.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{CombatFrame + 10 + WalkFrames},\"type\":\"keyUp\",\"key\":\"W\"}}]}}");
        return events.ToString();
    }
}
