using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the health bar that floats over a unit: a world-space canvas with a dark frame and a fill that
/// drains from the right. Unit templates (minions, the hero, towers) add one under their root.
/// </summary>
public static class HealthBarContent
{
    /// <summary>Reference units per metre of the bar's canvas.</summary>
    private const float UnitsPerMetre = 100f;

    /// <summary>Height of the bar as a fraction of its width.</summary>
    private const float Aspect = 0.15f;

    /// <summary>The frame shows this many reference units around the fill.</summary>
    private const float FrameBorder = 3f;

    private static readonly Color s_frameColor = Color.FromHex("#1B1F24E0");

    /// <summary>
    /// Adds a health bar under <paramref name="unit"/> (a template's root or a live unit), floating at
    /// <paramref name="localOffset"/> from the unit's origin in world axes, <paramref name="width"/> metres wide.
    /// </summary>
    public static HealthBarController AddTo(Transform unit, Vector3 localOffset, float width = 1f)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (!(width > 0f) || !float.IsFinite(width))
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, "A health bar needs a finite width above 0 metres.");
        }

        var barObject = new SceneObject("Health Bar", unit);
        barObject.Transform.LocalPosition = localOffset;
        var canvas = barObject.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.WorldUnitsPerPixel = 1f / UnitsPerMetre;
        canvas.WorldSize = new Vector2(width * UnitsPerMetre, width * UnitsPerMetre * Aspect);
        canvas.FacesCamera = true;

        var bar = barObject.AddComponent<HealthBarController>();
        bar.localOffset = localOffset;
        bar.healthFrameBar = AddImage(barObject.Transform, "Frame", Vector2.Zero, s_frameColor);
        var fill = AddImage(barObject.Transform, "Fill", new Vector2(-2f * FrameBorder), bar.originalColor);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        bar.healtFillBar = fill;
        return bar;
    }

    private static Image AddImage(Transform parent, string name, Vector2 sizeDelta, Color color)
    {
        var element = new SceneObject(name, parent);
        var rect = element.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = sizeDelta;
        var image = element.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
