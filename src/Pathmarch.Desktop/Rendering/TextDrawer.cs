using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Pathmarch.Desktop;

/// <summary>
/// Measures and draws text with the <see cref="FontLibrary"/> in raylib's 2D convention (y down from the
/// top-left of the first line), one line at a time so that each line can be aligned on its own. Strings are
/// encoded into a reused UTF-8 buffer, so drawing allocates nothing once the buffer fits the longest line.
/// </summary>
internal sealed unsafe class TextDrawer
{
    /// <summary>Line advance as a multiple of the letter size.</summary>
    public const float LineHeight = 1.2f;

    private readonly FontLibrary _fonts;
    private byte[] _utf8 = new byte[256];

    public TextDrawer(FontLibrary fonts) => _fonts = fonts;

    public static int LineCount(string text)
    {
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n')
            {
                lines++;
            }
        }

        return lines;
    }

    /// <summary>The line of <paramref name="text"/> with index <paramref name="line"/> (lines split at '\n').</summary>
    public static ReadOnlySpan<char> Line(string text, int line)
    {
        var start = 0;
        for (var i = 0; i < line; i++)
        {
            var next = text.IndexOf('\n', start);
            if (next < 0)
            {
                return ReadOnlySpan<char>.Empty;
            }

            start = next + 1;
        }

        var end = text.IndexOf('\n', start);
        return text.AsSpan(start, (end < 0 ? text.Length : end) - start);
    }

    /// <summary>The width of one line at <paramref name="size"/>, drawn from the atlas chosen for <paramref name="pixelSize"/> screen pixels.</summary>
    public float Measure(ReadOnlySpan<char> line, float size, float pixelSize)
    {
        if (line.IsEmpty)
        {
            return 0f;
        }

        var font = _fonts.For(pixelSize);
        fixed (byte* bytes = Encode(line))
        {
            return Raylib.MeasureTextEx(font, (sbyte*)bytes, size, size * _fonts.SpacingPerSize).X;
        }
    }

    /// <summary>Draws one line with its top-left at <paramref name="topLeft"/>; <paramref name="bold"/> thickens it by a second pass.</summary>
    public void Draw(ReadOnlySpan<char> line, Vector2 topLeft, float size, float pixelSize, RlColor color, bool bold)
    {
        if (line.IsEmpty)
        {
            return;
        }

        var font = _fonts.For(pixelSize);
        var spacing = size * _fonts.SpacingPerSize;
        fixed (byte* bytes = Encode(line))
        {
            Raylib.DrawTextEx(font, (sbyte*)bytes, topLeft, size, spacing, color);
            if (bold)
            {
                Raylib.DrawTextEx(font, (sbyte*)bytes, topLeft + new Vector2(size * 0.04f, 0f), size, spacing, color);
            }
        }
    }

    private byte[] Encode(ReadOnlySpan<char> line)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (needed > _utf8.Length)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(line, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }
}
