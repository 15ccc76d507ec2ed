using System.Globalization;
using System.Numerics;
using System.Text;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;

namespace Pathmarch.Desktop.Tests;

/// <summary>
/// An input script that plays the start of a level: a touch on the landing screen, a path drawn straight ahead of
/// the first battalion, the play button pressed, then the hero walked forward with W. Points are worked out by <see cref="GameLayout"/>.
/// </summary>
public static class CombatScript
{
    public const int PressFrame = 60;
    public const int CombatFrame = 120;
    public const int WalkFrames = 60;

    /// <summary>The script's JSON, for a window of <see cref="GameLayout.Width"/> by <see cref="GameLayout.Height"/>.</summary>
    public static string Json()
    {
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

        var events = new StringBuilder("{\"events\":[");
        events.Append(LandingTap.Events());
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
