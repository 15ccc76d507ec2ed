using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// The text font at a few atlas sizes, so that text of any pixel size is drawn from an atlas close to it
/// (bilinear filtering stays crisp when it scales by less than two). Falls back to raylib's built-in font
/// when no TrueType font can be loaded.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private static readonly int[] s_atlasSizes = { 24, 48, 96 };

    private readonly Font[] _fonts;
    private readonly bool _owned;

    private FontLibrary(Font[] fonts, bool owned, string description)
    {
        _fonts = fonts;
        _owned = owned;
        Description = description;
    }

    /// <summary>Which font is in use, for the log.</summary>
    public string Description { get; }

    /// <summary>Extra space between letters as a fraction of the size: TrueType advances need none, raylib's pixel font wants a tenth.</summary>
    public float SpacingPerSize => _owned ? 0f : 0.1f;

    public static FontLibrary Load()
    {
        var path = FontLocator.Find();
        if (path is not null)
        {
            var codepoints = Codepoints();
            var fonts = new Font[s_atlasSizes.Length];
            var loaded = 0;
            for (; loaded < fonts.Length; loaded++)
            {
                var font = Raylib.LoadFontEx(path, s_atlasSizes[loaded], codepoints, codepoints.Length);
                if (font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
                {
                    break;
                }

                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                fonts[loaded] = font;
            }

            if (loaded == fonts.Length)
            {
                return new FontLibrary(fonts, owned: true, $"font {path}");
            }

            for (var i = 0; i < loaded; i++)
            {
                Raylib.UnloadFont(fonts[i]);
            }

            return new FontLibrary(new[] { Raylib.GetFontDefault() }, owned: false, $"raylib's default font ({path} could not be loaded)");
        }

        return new FontLibrary(new[] { Raylib.GetFontDefault() }, owned: false, "raylib's default font (no system TrueType font found)");
    }

    /// <summary>The atlas to draw text of <paramref name="pixelSize"/> screen pixels from.</summary>
    public Font For(float pixelSize)
    {
        for (var i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i].BaseSize >= pixelSize * 0.85f)
            {
                return _fonts[i];
            }
        }

        return _fonts[^1];
    }

    public void Dispose()
    {
        if (!_owned)
        {
            return;
        }

        for (var i = 0; i < _fonts.Length; i++)
        {
            Raylib.UnloadFont(_fonts[i]);
        }
    }

    /// <summary>Printable ASCII, Latin-1 and the typographic marks a game's texts tend to use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        foreach (var rune in "ŒœŠšŸŽžĞğİıŁłŃńŚśŹźŻżČčĆćĐđ–—‘’“”•…€←→↑↓★☆✓♥".EnumerateRunes())
        {
            list.Add(rune.Value);
        }

        return list.ToArray();
    }
}
