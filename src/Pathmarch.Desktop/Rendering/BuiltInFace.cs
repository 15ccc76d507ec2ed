using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// raylib's own pixel font, for a system with no TrueType font: printable ASCII and Latin-1 at one size, spaced a
/// tenth of its size apart as raylib spaces it. Its letter size is its height, so its em is 1 and its ascent 1.
/// Needs the window (raylib makes the font with it).
/// </summary>
internal sealed unsafe class BuiltInFace : FontFace
{
    private const float Spacing = 0.1f;

    private readonly Font _font = Raylib.GetFontDefault();
    private readonly Dictionary<int, int> _glyphs = new();

    public BuiltInFace()
    {
        for (var i = 0; i < _font.GlyphCount; i++)
        {
            _glyphs.TryAdd(_font.Glyphs[i].Value, i);
        }
    }

    public override string Description => "raylib's built-in font";

    public override float HeightInEms => 1f;

    public override float AscentInEms => 1f;

    public override bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);

    public override float AdvanceInEms(int codepoint)
    {
        var index = Index(codepoint);
        if (index < 0)
        {
            return 0f;
        }

        var advance = _font.Glyphs[index].AdvanceX;
        return ((advance != 0 ? advance : _font.Recs[index].Width) / _font.BaseSize) + Spacing;
    }

    public override bool TryGetGlyph(int codepoint, int size, out GlyphSlot slot)
    {
        var index = Index(codepoint);
        if (index < 0 || codepoint == ' ')
        {
            slot = default;
            return true;
        }

        var glyph = _font.Glyphs[index];
        var source = _font.Recs[index];
        float em = _font.BaseSize;
        slot = new GlyphSlot(_font.Texture, source, glyph.OffsetX / em, (glyph.OffsetY / em) - 1f, source.Width / em, source.Height / em);
        return true;
    }

    public override void Rasterise(List<int> codepoints, int size)
    {
    }

    private int Index(int codepoint)
        => _glyphs.TryGetValue(codepoint, out var index) ? index : _glyphs.TryGetValue(Replacement, out var replacement) ? replacement : -1;
}
