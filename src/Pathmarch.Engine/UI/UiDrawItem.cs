using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// One element to draw, as the renderer reads it from <see cref="UiView.Elements"/>: an image or a text,
/// its laid-out rectangle and the opacity of the groups above it. On a screen canvas the rectangle is in
/// screen pixels (origin bottom-left, y up); on a world-space canvas it is in the canvas plane's reference
/// units, to be mapped by <see cref="Canvas.PlaneToWorld"/>.
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Image? image, Text? text, UiRect rect, Vector2 scale, float groupAlpha)
    {
        Image = image;
        Text = text;
        Rect = rect;
        Scale = scale;
        GroupAlpha = groupAlpha;
    }

    /// <summary>The image to draw, or null when this item is a text.</summary>
    public Image? Image { get; }

    /// <summary>The text to draw, or null when this item is an image.</summary>
    public Text? Text { get; }

    public UiRect Rect { get; }

    /// <summary>Rectangle units per authored reference unit on each axis: multiply font sizes and corner radii by it.</summary>
    public Vector2 Scale { get; }

    /// <summary>The product of the <see cref="CanvasGroup.Alpha"/> values at and above the element.</summary>
    public float GroupAlpha { get; }

    /// <summary>The element's colour with its alpha multiplied by <see cref="GroupAlpha"/>: what to draw with.</summary>
    public Color Color
    {
        get
        {
            var color = Image is not null ? Image.Color : Text!.Color;
            return color with { A = color.A * GroupAlpha };
        }
    }
}
