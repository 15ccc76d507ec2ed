using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>
/// A glyph image in an atlas page and where it sits on the pen, in ems: <see cref="Left"/> right of the pen
/// position and <see cref="Top"/> below the baseline (negative above it). Edges include the page's one-pixel
/// clear border, so bilinear sampling fades out at the glyph's outline. A slot with no width (a space) draws nothing.
/// </summary>
internal readonly record struct GlyphSlot(Texture2D Texture, Rectangle Source, float Left, float Top, float Width, float Height)
{
    public bool IsEmpty => !(Width > 0f);
}
