using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// A face of a TrueType or OpenType file (<see cref="FontFile"/>), its glyphs rasterised by raylib (stb_truetype)
/// into the shared <see cref="GlyphAtlas"/> when first drawn at a size. Only codepoints the face has are handed to
/// raylib, which would otherwise draw the face's missing-glyph box; others get the image of
/// <see cref="FontFace.Replacement"/>.
/// </summary>
internal sealed unsafe class TrueTypeFace : FontFace
{
    private readonly FontFile _file;
    private readonly GlyphAtlas _atlas;
    private readonly Dictionary<int, GlyphSlot> _slots = new();
    private readonly List<int> _batch = new();
    private int[] _codepoints = new int[64];

    public TrueTypeFace(FontFile file, GlyphAtlas atlas)
    {
        _file = file;
        _atlas = atlas;
    }

    public FontFile File => _file;

    public override string Description => _file.Describe();

    public override float HeightInEms => _file.HeightInEms;

    public override float AscentInEms => _file.AscentInEms;

    public override bool Has(int codepoint) => _file.Has(codepoint);

    public override float AdvanceInEms(int codepoint) => _file.AdvanceInEms(Drawn(codepoint));

    public override bool TryGetGlyph(int codepoint, int size, out GlyphSlot slot) => _slots.TryGetValue(Key(codepoint, size), out slot);

    public override void Rasterise(List<int> codepoints, int size)
    {
        _batch.Clear();
        for (var i = 0; i < codepoints.Count; i++)
        {
            var drawn = Drawn(codepoints[i]);
            if (!_slots.ContainsKey(Key(drawn, size)) && !_batch.Contains(drawn))
            {
                _batch.Add(drawn);
            }
        }

        if (_batch.Count > 0)
        {
            RasteriseBatch(size);
        }

        // A codepoint the face lacks shares the replacement's image.
        for (var i = 0; i < codepoints.Count; i++)
        {
            var codepoint = codepoints[i];
            var drawn = Drawn(codepoint);
            if (drawn != codepoint && !_slots.ContainsKey(Key(codepoint, size)))
            {
                _slots[Key(codepoint, size)] = _slots.TryGetValue(Key(drawn, size), out var slot) ? slot : default;
            }
        }
    }

    /// <summary>
    /// Whether raylib makes a glyph with ink for <paramref name="codepoint"/> from this face, without any texture (so
    /// without a window): what a check that no text shows an empty or missing glyph asks.
    /// </summary>
    public bool RasterisesWithInk(int codepoint, int emPixels)
    {
        if (!_file.Has(codepoint))
        {
            return false;
        }

        var fontSize = RaylibSize(emPixels);
        var data = _file.Data;
        fixed (byte* bytes = data)
        {
            var wanted = codepoint;
            var glyphs = Raylib.LoadFontData(bytes, data.Length, fontSize, &wanted, 1, FontType.Default);
            if (glyphs == null)
            {
                return false;
            }

            var image = glyphs[0].Image;
            var ink = false;
            var pixels = (byte*)image.Data;
            for (var i = 0; pixels != null && i < image.Width * image.Height && !ink; i++)
            {
                ink = pixels[i] > 0;
            }

            Raylib.UnloadFontData(glyphs, 1);
            return ink;
        }
    }

    private static int Key(int codepoint, int size) => (size << 21) | codepoint;

    private static bool IsBlank(int codepoint) => codepoint is ' ' or 0x00A0 or 0x3000 or 0x200B;

    private int Drawn(int codepoint) => _file.Has(codepoint) || IsBlank(codepoint) ? codepoint : Replacement;

    /// <summary>raylib sizes a face by its ascender-to-descender height in pixels.</summary>
    private int RaylibSize(int emPixels) => Math.Max(1, (int)MathF.Round(emPixels * _file.HeightInEms));

    private void RasteriseBatch(int size)
    {
        if (_codepoints.Length < _batch.Count)
        {
            _codepoints = new int[Math.Max(_batch.Count, _codepoints.Length * 2)];
        }

        var count = 0;
        for (var i = 0; i < _batch.Count; i++)
        {
            var codepoint = _batch[i];
            if (_file.Has(codepoint))
            {
                _codepoints[count++] = codepoint;
            }
            else
            {
                // A blank the face lacks (or a face without '?'): nothing to draw, but nothing to ask for again.
                _slots[Key(codepoint, size)] = default;
            }
        }

        if (count == 0)
        {
            return;
        }

        var fontSize = RaylibSize(FontLibrary.EmPixels(size));
        var emPixels = fontSize / _file.HeightInEms;
        // raylib places a glyph's top below the line's top, which lies the (truncated) scaled ascender above the baseline.
        var ascent = (int)(_file.Ascender * (fontSize / (float)(_file.Ascender - _file.Descender)));
        var data = _file.Data;
        fixed (byte* bytes = data)
        fixed (int* codepoints = _codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, fontSize, codepoints, count, FontType.Default);
            if (glyphs == null)
            {
                for (var i = 0; i < count; i++)
                {
                    _slots[Key(_codepoints[i], size)] = default;
                }

                return;
            }

            for (var i = 0; i < count; i++)
            {
                var glyph = glyphs[i];
                var image = glyph.Image;
                var slot = default(GlyphSlot);
                if (!IsBlank(glyph.Value) && image.Data != null && image.Width > 0 && image.Height > 0
                    && _atlas.TryAdd((byte*)image.Data, image.Width, image.Height, out var page, out var source))
                {
                    slot = new GlyphSlot(
                        page,
                        source,
                        (glyph.OffsetX - 1) / emPixels,
                        (glyph.OffsetY - ascent - 1) / emPixels,
                        source.Width / emPixels,
                        source.Height / emPixels);
                }

                _slots[Key(_codepoints[i], size)] = slot;
            }

            Raylib.UnloadFontData(glyphs, count);
        }
    }
}
