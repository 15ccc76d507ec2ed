using Pathmarch.Engine;
using PebbleGames;

namespace Pathmarch.Desktop.Tests;

/// <summary>
/// A localised label of the game as the screen lays it out: where it is, the key and format it shows, and its box in
/// the units of its letter size (the rectangle divided by the scale its font is drawn at), as the painter lays it out,
/// and its rectangle as laid out (screen pixels from the bottom-left, or canvas units on a world-space canvas).
/// </summary>
public sealed record LabelBox(string Scene, string Path, string Key, bool Upper, object[] Args, float FontSize, bool Wrap, float Width, float Height, UiRect Rect)
{
    /// <summary>Every <see cref="AutoLocalizedText"/> under the world's shown canvases, hidden panels included.</summary>
    public static List<LabelBox> Find(World world, string scene)
    {
        var boxes = new List<LabelBox>();
        var seen = new HashSet<AutoLocalizedText>();
        foreach (var canvas in world.FindAll<Canvas>())
        {
            foreach (var label in canvas.SceneObject.GetComponentsInChildren<AutoLocalizedText>(includeInactive: true))
            {
                if (seen.Add(label) && label.textComponent is { } text && Of(label, text, scene) is { } box)
                {
                    boxes.Add(box);
                }
            }
        }

        return boxes;
    }

    public override string ToString() => $"{Scene}: {Path} ({Key})";

    private static LabelBox? Of(AutoLocalizedText label, Text text, string scene)
    {
        var element = text.SceneObject.GetComponentInParent<RectTransform>();
        var canvas = element?.Canvas;
        if (element is null || canvas is null)
        {
            return null;
        }

        var rect = canvas.WorldSpace ? element.GetCanvasRect() : element.GetScreenRect();
        var scale = canvas.ScaleFactor * ScaleBelow(text.Transform, canvas.Transform);
        return new LabelBox(scene, PathOf(text.Transform), label.localizedKey, label.isUppercase, label.args, text.FontSize, text.Wrap, rect.Width / scale, rect.Height / scale, rect);
    }

    /// <summary>The product of the vertical local scales from <paramref name="node"/> up to, not including, <paramref name="canvas"/>.</summary>
    private static float ScaleBelow(Transform node, Transform canvas)
    {
        var scale = 1f;
        for (var at = node; at is not null && at != canvas; at = at.Parent)
        {
            scale *= at.LocalScale.Y;
        }

        return scale;
    }

    private static string PathOf(Transform node)
    {
        var names = new List<string>();
        for (var at = node; at is not null; at = at.Parent)
        {
            names.Add(at.SceneObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
