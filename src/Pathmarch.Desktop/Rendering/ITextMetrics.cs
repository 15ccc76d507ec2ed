namespace Pathmarch.Desktop;

/// <summary>
/// What <see cref="TextLayout"/> needs to know about the fonts: which face draws a text, which face draws each of
/// its codepoints (another face fills in for glyphs the text's face lacks) and how far each glyph advances.
/// Asked only while a text is laid out, never per frame.
/// </summary>
public interface ITextMetrics
{
    /// <summary>The face that draws <paramref name="text"/> as a whole.</summary>
    int FaceFor(string text);

    /// <summary>The face that draws <paramref name="codepoint"/> in a text drawn with <paramref name="textFace"/>.</summary>
    int FaceOf(int codepoint, int textFace);

    /// <summary>How far <paramref name="codepoint"/> drawn with <paramref name="face"/> moves the pen, for a letter size of 1.</summary>
    float Advance(int face, int codepoint);
}
