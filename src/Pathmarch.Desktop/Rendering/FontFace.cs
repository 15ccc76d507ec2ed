namespace Pathmarch.Desktop;

/// <summary>
/// One face the text is drawn with: what it covers, its advances and vertical metrics in ems, and its glyph
/// images at the sizes of <see cref="FontLibrary"/>'s ladder, made when first asked for.
/// </summary>
internal abstract class FontFace
{
    /// <summary>Drawn in place of a codepoint that no face has.</summary>
    public const int Replacement = '?';

    /// <summary>The face for the log.</summary>
    public abstract string Description { get; }

    /// <summary>Ascender minus descender in ems; a letter size is this height.</summary>
    public abstract float HeightInEms { get; }

    /// <summary>The ascender in ems: how far the baseline lies below the top of a line.</summary>
    public abstract float AscentInEms { get; }

    /// <summary>Whether the face has a real glyph for <paramref name="codepoint"/>.</summary>
    public abstract bool Has(int codepoint);

    /// <summary>The advance of <paramref name="codepoint"/> (of <see cref="Replacement"/> when the face lacks it), in ems.</summary>
    public abstract float AdvanceInEms(int codepoint);

    /// <summary>The image of <paramref name="codepoint"/> at ladder size <paramref name="size"/>, if it was made already.</summary>
    public abstract bool TryGetGlyph(int codepoint, int size, out GlyphSlot slot);

    /// <summary>Makes the images of those of <paramref name="codepoints"/> not made yet at ladder size <paramref name="size"/>, in one pass.</summary>
    public abstract void Rasterise(List<int> codepoints, int size);
}
