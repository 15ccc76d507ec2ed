using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.UI;
using PebbleGames;

namespace Pathmarch.Game.Content;

/// <summary>
/// The pieces the screens are made of: localised labels, raised pill buttons, round icon buttons, dimmed
/// backdrops and cards. Positions are the element's centre relative to an anchor point of its parent, in
/// reference units.
/// </summary>
public static class ScreenParts
{
    public static readonly Color Ink = Color.FromHex("#23304A");
    public static readonly Color Card = Color.FromHex("#FFF8E8");
    public static readonly Color Dim = Color.FromHex("#0B1422B0");
    public static readonly Color Backdrop = Color.FromHex("#14264A99");
    public static readonly Color Green = Color.FromHex("#3CB85C");
    public static readonly Color Orange = Color.FromHex("#E8713A");
    public static readonly Color Blue = Color.FromHex("#2F6FD6");
    public static readonly Color Gold = Color.FromHex("#FFC93C");

    private const float RaisedDepth = 12f;

    /// <summary>A label of <paramref name="size"/> centred <paramref name="position"/> from <paramref name="anchor"/>, filled from <paramref name="key"/> in the user's language.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string english, string? key, float fontSize, Color color, bool bold = true)
    {
        var element = UiElements.Create(name, parent, anchor, anchor, position, size);
        var text = UiElements.Label(element, english, fontSize, color, bold);
        if (key is not null)
        {
            Localize(text, key);
        }

        return text;
    }

    /// <summary>Gives <paramref name="text"/> the localised text of <paramref name="key"/>; its English stays until the database answers.</summary>
    public static AutoLocalizedText Localize(Text text, string key)
    {
        var localized = text.SceneObject.AddComponent<AutoLocalizedText>();
        localized.localizedKey = key;
        return localized;
    }

    /// <summary>A full-screen dimmed backdrop that keeps the pointer off everything beneath it.</summary>
    public static SceneObject DimmedBackdrop(string name, Transform parent)
    {
        var backdrop = UiElements.Stretch(name, parent);
        backdrop.AddComponent<Image>().Color = Dim;
        return backdrop;
    }

    /// <summary>A rounded card centred <paramref name="position"/> from the middle of <paramref name="parent"/>, popping in whenever it is shown.</summary>
    public static SceneObject PopUpCard(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var card = UiElements.Create(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, size);
        UiElements.RoundedImage(card, Card, 56f);
        card.AddComponent<PopInOnShow>();
        return card;
    }

    /// <summary>
    /// A raised pill button: a darker base under a face of <paramref name="face"/>, with a bold white label (and an
    /// icon left of it, when given) on the face.
    /// </summary>
    public static Button PillButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color face, string english, string? key, float fontSize, ImageIcon icon = ImageIcon.None)
    {
        var button = RaisedPill(name, parent, anchor, position, size, face, english, key, fontSize, icon).AddComponent<Button>();
        button.PressedScale = 0.94f;
        return button;
    }

    /// <summary>The look of a pill button without the button: it catches no pointer, so a larger element around it can take the press.</summary>
    public static SceneObject RaisedPill(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color face, string english, string? key, float fontSize, ImageIcon icon = ImageIcon.None)
    {
        var element = UiElements.Create(name, parent, anchor, anchor, position, size);
        var radius = size.Y / 2f;
        UiElements.RoundedImage(element, Darker(face), radius).RaycastTarget = false;

        var faceElement = UiElements.Create("Face", element.Transform, Vector2.Zero, Vector2.One, new Vector2(0f, RaisedDepth / 2f), new Vector2(0f, -RaisedDepth));
        UiElements.RoundedImage(faceElement, face, radius - (RaisedDepth / 2f)).RaycastTarget = false;

        // The label keeps clear of the rounded ends and, when there is one, of the icon at the left end.
        var left = radius * 0.6f;
        var right = radius * 0.6f;
        if (icon != ImageIcon.None)
        {
            var iconSize = size.Y * 0.5f;
            var iconElement = UiElements.Create("Icon", faceElement.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(radius + (iconSize * 0.3f), 0f), new Vector2(iconSize));
            IconImage(iconElement, icon, Color.White);
            left = radius + (iconSize * 0.95f);
        }

        var label = UiElements.Create("Label", faceElement.Transform, Vector2.Zero, Vector2.One, new Vector2((left - right) / 2f, 0f), new Vector2(-(left + right), 0f));
        var text = UiElements.Label(label, english, fontSize, Color.White, bold: true);
        text.Wrap = true;
        if (key is not null)
        {
            Localize(text, key);
        }

        return element;
    }

    /// <summary>A round white button with an icon, centred <paramref name="position"/> from <paramref name="anchor"/>; the icon image is returned too.</summary>
    public static Button RoundIconButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, ImageIcon icon, Color iconColor, out Image iconImage)
    {
        var element = UiElements.Create(name, parent, anchor, anchor, position, new Vector2(size));
        var rim = element.AddComponent<Image>();
        rim.Shape = ImageShape.Circle;
        rim.Color = Darker(Color.White);
        var button = element.AddComponent<Button>();
        button.PressedScale = 0.92f;

        var face = UiElements.Create("Face", element.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, RaisedDepth / 4f), new Vector2(size - (RaisedDepth / 2f)));
        var faceImage = face.AddComponent<Image>();
        faceImage.Shape = ImageShape.Circle;
        faceImage.Color = Color.White;
        faceImage.RaycastTarget = false;

        iconImage = AddIcon("Icon", face.Transform, size * 0.5f, icon, iconColor);
        return button;
    }

    /// <summary>An icon of <paramref name="size"/> in the middle of <paramref name="parent"/>, catching no pointer.</summary>
    public static Image AddIcon(string name, Transform parent, float size, ImageIcon icon, Color color)
        => IconImage(UiElements.Create(name, parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size)), icon, color);

    /// <summary>A dark translucent rounded backdrop behind a label, so that it reads over sky and ground alike.</summary>
    public static Image BackdropImage(SceneObject element)
    {
        var image = UiElements.RoundedImage(element, Backdrop, element.GetComponent<RectTransform>()!.SizeDelta.Y / 2f);
        image.RaycastTarget = false;
        return image;
    }

    private static Image IconImage(SceneObject element, ImageIcon icon, Color color)
    {
        var image = element.AddComponent<Image>();
        image.Shape = ImageShape.Icon;
        image.Icon = icon;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Color Darker(Color color) => new(color.R * 0.72f, color.G * 0.72f, color.B * 0.72f, color.A);
}
