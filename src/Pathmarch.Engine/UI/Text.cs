namespace Pathmarch.Engine;

/// <summary>
/// A line or block of text drawn inside its <see cref="RectTransform"/>, placed by <see cref="Alignment"/>. Lines break
/// at '\n' and, with <see cref="Wrap"/>, to the rectangle's width; a text whose lines are still wider or taller than
/// its rectangle is drawn smaller until they fit, but never below a third of <see cref="FontSize"/>.
/// </summary>
public sealed class Text : Component, IFadeable
{
    public string Value = "";

    public Color Color = Color.White;

    /// <summary>A disabled text is not drawn.</summary>
    public bool Enabled = true;

    /// <summary>Letter height in reference units.</summary>
    public float FontSize = 48f;

    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    public bool Bold;

    /// <summary>
    /// Whether the text breaks into lines at word boundaries (and between ideographs) to keep within its
    /// rectangle's width; a word wider than the rectangle on its own is broken between letters. Any text that
    /// still overflows its rectangle is drawn smaller until it fits.
    /// </summary>
    public bool Wrap;

    /// <summary>Whether the text catches the pointer like an image does; off by default so labels never block a press.</summary>
    public bool RaycastTarget;

    /// <summary>The colour's alpha, 0 to 1 (clamped).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = Math.Clamp(value, 0f, 1f) };
    }

    /// <summary>Where the text's anchor sits across its rectangle: 0 left edge, 0.5 centre, 1 right edge.</summary>
    public float HorizontalPlacement => ((int)Alignment % 3) * 0.5f;

    /// <summary>Where the text's anchor sits up its rectangle (y up): 0 bottom edge, 0.5 middle, 1 top edge.</summary>
    public float VerticalPlacement => 1f - (((int)Alignment / 3) * 0.5f);
}
