namespace Pathmarch.Desktop;

/// <summary>
/// What the renderer keeps for one text between frames: its <see cref="TextLayout"/> and the glyph images of the
/// ladder size it was last drawn at, looked up again only when the layout or that size changes.
/// </summary>
internal sealed class TextBlock
{
    private GlyphSlot[] _slots = new GlyphSlot[16];
    private int _slotsVersion = -1;
    private int _slotsSize = -1;

    public TextBlock(FontLibrary fonts) => Layout = new TextLayout(fonts);

    public TextLayout Layout { get; }

    /// <summary>The image of every glyph of the layout at ladder size <paramref name="size"/>, indexed like the layout's glyphs.</summary>
    public ReadOnlySpan<GlyphSlot> Slots(FontLibrary fonts, int size)
    {
        var layout = Layout;
        if (layout.Version != _slotsVersion || size != _slotsSize)
        {
            if (_slots.Length < layout.GlyphCount)
            {
                _slots = new GlyphSlot[Math.Max(layout.GlyphCount, _slots.Length * 2)];
            }

            fonts.Prepare(layout, size);
            for (var line = 0; line < layout.LineCount; line++)
            {
                for (var i = layout.LineStart(line); i < layout.LineEnd(line); i++)
                {
                    _slots[i] = fonts.Glyph(layout.GlyphFace(i), layout.Codepoint(i), size);
                }
            }

            _slotsVersion = layout.Version;
            _slotsSize = size;
        }

        return _slots;
    }
}
