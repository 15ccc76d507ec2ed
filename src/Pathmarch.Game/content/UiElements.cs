using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>Interface elements placed by anchors, as the screens lay them out.</summary>
public static class UiElements
{
    /// <summary>An object under <paramref name="parent"/> with a rect anchored at the given fractions of it.</summary>
    public static SceneObject Create(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var element = new SceneObject(name, parent);
        var rect = element.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return element;
    }

    /// <summary>An element that covers its parent.</summary>
    public static SceneObject Stretch(string name, Transform parent) => Create(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>A rounded panel or button face of one colour.</summary>
    public static Image RoundedImage(SceneObject element, Color color, float cornerRadius)
    {
        var image = element.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = cornerRadius;
        image.Color = color;
        return image;
    }

    /// <summary>A label that fills <paramref name="element"/>.</summary>
    public static Text Label(SceneObject element, string value, float fontSize, Color color, bool bold = false)
    {
        var text = element.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        return text;
    }
}
