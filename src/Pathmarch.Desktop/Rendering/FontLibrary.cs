namespace Pathmarch.Desktop;

/// <summary>
/// The faces text is drawn with: the system's sans-serif font (Latin, Greek, Cyrillic) and, when one is found, a
/// font with Chinese and Japanese glyphs. A text with any Chinese or Japanese character is drawn with the second
/// (its Latin letters too, where it has them); any other with the first; a glyph the chosen face lacks comes from
/// the other. Glyph images are made when a text first needs them at a size of the ladder (<see cref="EmPixels"/>),
/// so nothing is rasterised in a frame that brings no new text. Falls back to raylib's built-in font when there
/// is no system font at all.
/// </summary>
/// <remarks>
/// Every face is measured and drawn so that its em matches the primary face's, with baselines aligned: the
/// letter size of a text is the primary face's ascender-to-descender height, as raylib sizes fonts. The ladder
/// steps by about a fifth, so glyphs are drawn at 83–102% of the size they were made at.
/// </remarks>
internal sealed class FontLibrary : ITextMetrics, IDisposable
{
    public const string NoCjkFontMessage = "No font with Chinese or Japanese glyphs was found; install fonts-noto-cjk (Debian/Ubuntu) to see those languages.";

    public const int PrimaryFace = 0;

    /// <summary>The em sizes, in pixels, that glyph images are made at.</summary>
    private static readonly int[] s_emSizes = { 8, 10, 12, 14, 17, 20, 24, 29, 34, 40, 48, 57, 68, 80, 96, 114, 136, 160, 192 };

    /// <summary>Characters a face must have to count as one for Chinese and Japanese: 点 (Han) and タ (katakana).</summary>
    private static readonly int[] s_cjkProbe = { 0x70B9, 0x30BF, 0x3053 };

    private readonly FontFace[] _faces;
    private readonly GlyphAtlas _atlas;
    private readonly Action<string>? _warn;
    private readonly HashSet<int> _reportedMissing = new();
    private readonly List<int>[] _pending;

    private FontLibrary(FontFace[] faces, int cjkFace, GlyphAtlas atlas, string description, Action<string>? warn)
    {
        _faces = faces;
        CjkFace = cjkFace;
        _atlas = atlas;
        _warn = warn;
        Description = description;
        _pending = new List<int>[faces.Length];
        for (var i = 0; i < faces.Length; i++)
        {
            _pending[i] = new List<int>();
        }
    }

    /// <summary>Which fonts are in use, for the log.</summary>
    public string Description { get; }

    public int FaceCount => _faces.Length;

    /// <summary>The face for Chinese and Japanese (the primary one when it has them), or -1 when none was found.</summary>
    public int CjkFace { get; }

    /// <summary>The primary face's em per letter size.</summary>
    public float EmPerLetter => 1f / _faces[PrimaryFace].HeightInEms;

    /// <summary>How far the baseline lies below a line's top, in letter sizes.</summary>
    public float BaselineInLetters => _faces[PrimaryFace].AscentInEms / _faces[PrimaryFace].HeightInEms;

    /// <summary>
    /// The renderer's fonts: the system's, or raylib's built-in font (which needs the window) when there is none.
    /// <paramref name="warn"/> hears what is missing: no Chinese or Japanese font, codepoints no face has.
    /// </summary>
    public static FontLibrary Load(Action<string>? warn)
    {
        var atlas = new GlyphAtlas();
        return LoadSystemFonts(warn, atlas) ?? new FontLibrary(new FontFace[] { new BuiltInFace() }, -1, atlas, "raylib's built-in font (no system TrueType font could be read)", warn);
    }

    /// <summary>The system's fonts without the built-in fallback, so usable without a window; null when there is no system font.</summary>
    public static FontLibrary? LoadSystemFonts(Action<string>? warn) => LoadSystemFonts(warn, new GlyphAtlas());

    /// <summary>The pixel em size of ladder step <paramref name="size"/>.</summary>
    public static int EmPixels(int size) => s_emSizes[size];

    /// <summary>The ladder step to draw an em of <paramref name="emPixels"/> screen pixels from: the smallest not smaller.</summary>
    public static int SizeFor(float emPixels)
    {
        for (var i = 0; i < s_emSizes.Length; i++)
        {
            if (s_emSizes[i] >= emPixels * 0.98f)
            {
                return i;
            }
        }

        return s_emSizes.Length - 1;
    }

    public FontFace Face(int face) => _faces[face];

    /// <summary>Whether <paramref name="face"/> has a real glyph for <paramref name="codepoint"/> (spaces count as drawn).</summary>
    public bool Covers(int face, int codepoint) => _faces[face].Has(codepoint);

    public int FaceFor(string text)
    {
        if (_faces.Length == 1)
        {
            return PrimaryFace;
        }

        var primary = _faces[PrimaryFace];
        var cjk = _faces[1];
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            if (IsCjk(codepoint) || (!primary.Has(codepoint) && cjk.Has(codepoint)))
            {
                return 1;
            }
        }

        return PrimaryFace;
    }

    public int FaceOf(int codepoint, int textFace)
    {
        if (_faces[textFace].Has(codepoint))
        {
            return textFace;
        }

        for (var i = 0; i < _faces.Length; i++)
        {
            if (_faces[i].Has(codepoint))
            {
                return i;
            }
        }

        if (codepoint is not (' ' or 0x00A0 or 0x3000 or 0x200B) && (CjkFace >= 0 || !IsCjk(codepoint)) && _reportedMissing.Add(codepoint))
        {
            _warn?.Invoke($"No font has a glyph for U+{codepoint:X4}; it is drawn as '{(char)FontFace.Replacement}'.");
        }

        return PrimaryFace;
    }

    public float Advance(int face, int codepoint) => _faces[face].AdvanceInEms(codepoint) * EmPerLetter;

    /// <summary>Makes every glyph image that <paramref name="layout"/> draws at ladder size <paramref name="size"/>, one pass per face.</summary>
    public void Prepare(TextLayout layout, int size)
    {
        for (var line = 0; line < layout.LineCount; line++)
        {
            for (var i = layout.LineStart(line); i < layout.LineEnd(line); i++)
            {
                var face = layout.GlyphFace(i);
                var codepoint = layout.Codepoint(i);
                if (!_faces[face].TryGetGlyph(codepoint, size, out _))
                {
                    _pending[face].Add(codepoint);
                }
            }
        }

        for (var face = 0; face < _faces.Length; face++)
        {
            if (_pending[face].Count > 0)
            {
                _faces[face].Rasterise(_pending[face], size);
                _pending[face].Clear();
            }
        }
    }

    /// <summary>The image of <paramref name="codepoint"/> in <paramref name="face"/> at ladder size <paramref name="size"/> (made now if it is new).</summary>
    public GlyphSlot Glyph(int face, int codepoint, int size)
    {
        var source = _faces[face];
        if (source.TryGetGlyph(codepoint, size, out var slot))
        {
            return slot;
        }

        _pending[face].Add(codepoint);
        source.Rasterise(_pending[face], size);
        _pending[face].Clear();
        return source.TryGetGlyph(codepoint, size, out slot) ? slot : default;
    }

    public void Dispose() => _atlas.Dispose();

    /// <summary>Chinese, Japanese and Korean characters: ideographs, kana, hangul, bopomofo and their punctuation and full-width forms.</summary>
    public static bool IsCjk(int c)
        => c is (>= 0x1100 and <= 0x11FF) or (>= 0x2E80 and <= 0x2FDF) or (>= 0x3000 and <= 0x33FF) or (>= 0x3400 and <= 0x4DBF)
            or (>= 0x4E00 and <= 0x9FFF) or (>= 0xA960 and <= 0xA97F) or (>= 0xAC00 and <= 0xD7AF) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x3FFFF);

    private static FontLibrary? LoadSystemFonts(Action<string>? warn, GlyphAtlas atlas)
    {
        var locator = new FontLocator(warn);
        if (locator.FindPrimary() is not { } primarySource || TryRead(primarySource, warn) is not { } primary)
        {
            return null;
        }

        if (Array.TrueForAll(s_cjkProbe, primary.Has))
        {
            return new FontLibrary(new FontFace[] { new TrueTypeFace(primary, atlas) }, PrimaryFace, atlas, $"{primary.Describe()}, Chinese and Japanese included", warn);
        }

        FontFile? cjk = null;
        foreach (var candidate in locator.CjkCandidates())
        {
            if (candidate == primarySource)
            {
                continue;
            }

            if (TryRead(candidate, warn) is { } file && Array.TrueForAll(s_cjkProbe, file.Has))
            {
                cjk = file;
                break;
            }
        }

        if (cjk is null)
        {
            warn?.Invoke(NoCjkFontMessage);
            return new FontLibrary(new FontFace[] { new TrueTypeFace(primary, atlas) }, -1, atlas, $"{primary.Describe()}, with no font for Chinese and Japanese", warn);
        }

        var faces = new FontFace[] { new TrueTypeFace(primary, atlas), new TrueTypeFace(cjk, atlas) };
        return new FontLibrary(faces, 1, atlas, $"{primary.Describe()}, and {cjk.Describe()} for Chinese and Japanese", warn);
    }

    private static FontFile? TryRead(FontSource source, Action<string>? warn)
    {
        try
        {
            return FontFile.Read(source.Path, source.FaceIndex);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            warn?.Invoke($"The font {source.Path} could not be read ({exception.Message}); it is not used.");
            return null;
        }
    }
}
