using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// Texture pages that rasterised glyphs are packed into on shelves, as they are first needed. A glyph, once in,
/// never moves, so a slot stays valid for the atlas's life and packing a new glyph never disturbs text already
/// queued for drawing; a full page is followed by a new one. Pages are grey-and-alpha textures made on first use
/// (so the atlas can exist before a window does), filtered bilinearly.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;

    /// <summary>Clear pixels between glyphs, so that sampling one never reaches into its neighbour.</summary>
    private const int Gap = 2;

    private readonly List<Texture2D> _pages = new();
    private readonly List<Shelf> _shelves = new();
    private byte[] _pixels = new byte[64 * 64 * 2];

    /// <summary>How many pages exist.</summary>
    public int PageCount => _pages.Count;

    /// <summary>
    /// Copies a <paramref name="width"/>×<paramref name="height"/> coverage image (one byte a pixel) into a page and
    /// returns the page and the glyph's rectangle there, widened by one clear pixel on each side.
    /// </summary>
    public bool TryAdd(byte* coverage, int width, int height, out Texture2D page, out Rectangle source)
    {
        page = default;
        source = default;
        var paddedWidth = width + (2 * Gap);
        var paddedHeight = height + (2 * Gap);
        if (paddedWidth > PageSize || paddedHeight > PageSize)
        {
            return false;
        }

        var shelf = FindShelf(paddedWidth, paddedHeight);
        var at = _shelves[shelf];
        var x = at.X + Gap;
        var y = at.Y + Gap;
        _shelves[shelf] = at with { X = at.X + paddedWidth };
        page = _pages[at.Page];

        var needed = width * height * 2;
        if (needed > _pixels.Length)
        {
            _pixels = new byte[Math.Max(needed, _pixels.Length * 2)];
        }

        for (var i = 0; i < width * height; i++)
        {
            _pixels[2 * i] = 255;
            _pixels[(2 * i) + 1] = coverage[i];
        }

        if (width > 0 && height > 0)
        {
            fixed (byte* pixels = _pixels)
            {
                Raylib.UpdateTextureRec(page, new Rectangle(x, y, width, height), pixels);
            }
        }

        source = new Rectangle(x - 1, y - 1, width + 2, height + 2);
        return true;
    }

    public void Dispose()
    {
        for (var i = 0; i < _pages.Count; i++)
        {
            Raylib.UnloadTexture(_pages[i]);
        }

        _pages.Clear();
        _shelves.Clear();
    }

    /// <summary>The first shelf with room whose height suits the glyph (not more than a third taller), else a new one.</summary>
    private int FindShelf(int width, int height)
    {
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (shelf.Height >= height && shelf.Height <= height + (height / 3) + 4 && shelf.X + width <= PageSize)
            {
                return i;
            }
        }

        var page = _pages.Count - 1;
        var top = 0;
        for (var i = 0; i < _shelves.Count; i++)
        {
            if (_shelves[i].Page == page)
            {
                top = Math.Max(top, _shelves[i].Y + _shelves[i].Height);
            }
        }

        if (page < 0 || top + height > PageSize)
        {
            _pages.Add(NewPage());
            page = _pages.Count - 1;
            top = 0;
        }

        _shelves.Add(new Shelf(page, 0, top, height));
        return _shelves.Count - 1;
    }

    private static Texture2D NewPage()
    {
        var blank = new byte[PageSize * PageSize * 2];
        uint id;
        fixed (byte* data = blank)
        {
            id = Rlgl.LoadTexture(data, PageSize, PageSize, PixelFormat.UncompressedGrayAlpha, 1);
        }

        var texture = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>A row of a page: glyphs go in left to right from <see cref="X"/>.</summary>
    private readonly record struct Shelf(int Page, int X, int Y, int Height);
}
