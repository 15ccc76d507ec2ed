using Pathmarch.Engine;
using Pathmarch.Game.Battalions;

namespace Pathmarch.Game.Content;

/// <summary>Builds the template of a drawn path: an empty point list and a blue line on the ground.</summary>
public static class PathContent
{
    public const float LineWidth = 0.35f;

    public static readonly Color LineColor = Color.FromHex("#2F80EDE6");

    /// <summary>Templates outlive scene loads, so each world builds its path template once.</summary>
    private static readonly PerWorld<PathController> s_templates = new(static _ => Create());

    /// <summary>The path template of the current world, built on first use.</summary>
    public static PathController GetTemplate() => s_templates.Current;

    private static PathController Create()
    {
        var template = SceneObject.CreateTemplate("Path");
        var line = template.AddComponent<LineRenderer>();
        line.Width = LineWidth;
        line.Color = LineColor;
        var path = template.AddComponent<PathController>();
        path.pathLine = line;
        return path;
    }
}
