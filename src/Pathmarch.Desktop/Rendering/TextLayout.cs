using System.Text;

namespace Pathmarch.Desktop;

/// <summary>
/// The lines of one text in its box: where it breaks, where each glyph sits on its line and the letter size it is
/// drawn at. The painter keeps one per text and calls <see cref="Update"/> every frame; the layout is redone only
/// when the text, its letter size or its box changes, into buffers that are reused, so a steady text costs a
/// string comparison a frame and allocates nothing.
/// </summary>
/// <remarks>
/// <para>Lines break at every '\n'. A wrapping text also breaks where the next word would cross the box's right
/// edge: after spaces, and before or after any Chinese or Japanese character (ideographs, kana, their punctuation),
/// but never before closing punctuation ("！", "、", ")", French " !") nor after an opening bracket; a path may also
/// break after a slash and a hyphenated word after its hyphen. A word wider than the box on its own is broken
/// between letters. Spaces where a line breaks are not drawn.</para>
/// <para>A fitting text (the painter fits every UI text) whose lines are wider or taller than the box, or that
/// would have to break a word between letters, is drawn smaller, at the largest size that fits with every word
/// whole (a wrapping text is broken again at each size tried), but never below <see cref="SmallestScale"/> of its
/// size; when no such size keeps every word whole, at the largest that fits with words broken.
/// <see cref="Fits"/> tells whether it fits then.</para>
/// <para>Lengths are in the units of the letter size given: the painter passes reference units, so a text that is
/// scaled as a whole (a pop-in tween) keeps its layout.</para>
/// </remarks>
public sealed class TextLayout
{
    /// <summary>Line advance as a multiple of the letter size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>The smallest fraction of its size that an overflowing text is shrunk to.</summary>
    public const float SmallestScale = 1f / 3f;

    /// <summary>Relative slack in the fit test and in noticing a changed box, well below a pixel.</summary>
    private const float Tolerance = 1e-4f;

    private const int FitSteps = 12;

    private readonly ITextMetrics _metrics;
    private int[] _codepoints = new int[32];
    private int[] _faces = new int[32];
    private float[] _advances = new float[32];
    private float[] _x = new float[32];
    private int _count;
    private int[] _lineStarts = new int[4];
    private int[] _lineEnds = new int[4];
    private float[] _lineWidths = new float[4];
    private int _lines;
    private bool _splitWord;

    private string? _value;
    private float _fontSize = float.NaN;
    private float _boxWidth;
    private float _boxHeight;
    private bool _wrap;
    private bool _fit;

    public TextLayout(ITextMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        _metrics = metrics;
    }

    /// <summary>Counts the layouts made, so that what is derived from one (glyph images) can tell it is stale.</summary>
    public int Version { get; private set; }

    /// <summary>The letter size asked for.</summary>
    public float FontSize => _fontSize;

    /// <summary>The letter size the text is drawn at: <see cref="FontSize"/>, or less when it had to shrink to fit.</summary>
    public float Size { get; private set; }

    /// <summary><see cref="Size"/> as a fraction of <see cref="FontSize"/>.</summary>
    public float Scale => _fontSize > 0f ? Size / _fontSize : 1f;

    /// <summary>Whether the lines lie inside the box at <see cref="Size"/> (always, without a box or fitting).</summary>
    public bool Fits { get; private set; }

    /// <summary>The face the text as a whole is drawn with.</summary>
    public int Face { get; private set; }

    public int LineCount => _lines;

    /// <summary>The widest line at <see cref="Size"/>.</summary>
    public float Width => MaxLineUnits() * Size;

    /// <summary>The block's height at <see cref="Size"/>: one letter size plus a line advance per further line.</summary>
    public float Height => BlockUnits() * Size;

    /// <summary>The text's number of glyphs (line breaks included), to index <see cref="Codepoint"/> and its kin.</summary>
    public int GlyphCount => _count;

    /// <summary>The first glyph of <paramref name="line"/>.</summary>
    public int LineStart(int line) => _lineStarts[line];

    /// <summary>One past the last glyph drawn on <paramref name="line"/> (trailing spaces excluded).</summary>
    public int LineEnd(int line) => _lineEnds[line];

    /// <summary>The width of <paramref name="line"/> at <see cref="Size"/>.</summary>
    public float LineWidth(int line) => _lineWidths[line] * Size;

    public int Codepoint(int glyph) => _codepoints[glyph];

    /// <summary>The face that draws <paramref name="glyph"/>.</summary>
    public int GlyphFace(int glyph) => _faces[glyph];

    /// <summary>Where <paramref name="glyph"/>'s pen position lies from its line's left end, at <see cref="Size"/>.</summary>
    public float GlyphX(int glyph) => _x[glyph] * Size;

    /// <summary>The characters of <paramref name="line"/> as a new string (for tests and messages, not for drawing).</summary>
    public string LineText(int line)
    {
        var builder = new StringBuilder();
        for (var i = _lineStarts[line]; i < _lineEnds[line]; i++)
        {
            builder.Append(new Rune(_codepoints[i]).ToString());
        }

        return builder.ToString();
    }

    /// <summary>
    /// Lays <paramref name="value"/> out at <paramref name="fontSize"/> in a box of the given size, breaking it to the
    /// box's width when <paramref name="wrap"/> and shrinking it into the box when <paramref name="fit"/> (a box with
    /// no width or height neither wraps nor shrinks). Returns false, at the cost of comparisons only, when nothing
    /// changed since the last call.
    /// </summary>
    public bool Update(string value, float fontSize, float boxWidth, float boxHeight, bool wrap, bool fit)
    {
        value ??= "";
        var boxed = boxWidth > 0f && boxHeight > 0f;
        wrap &= boxWidth > 0f;
        fit &= boxed;
        if (string.Equals(value, _value, StringComparison.Ordinal) && fontSize == _fontSize && wrap == _wrap && fit == _fit
            && (!(wrap || fit) || (Close(boxWidth, _boxWidth) && Close(boxHeight, _boxHeight))))
        {
            return false;
        }

        _value = value;
        _fontSize = fontSize;
        _boxWidth = boxWidth;
        _boxHeight = boxHeight;
        _wrap = wrap;
        _fit = fit;
        Decode(value);
        Arrange(fontSize, boxWidth, boxHeight, wrap, fit);
        Version++;
        return true;
    }

    private static bool Close(float a, float b) => MathF.Abs(a - b) <= Tolerance * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    private void Arrange(float fontSize, float boxWidth, float boxHeight, bool wrap, bool fit)
    {
        if (!(fontSize > 0f))
        {
            Break(float.PositiveInfinity);
            Size = 0f;
            Fits = true;
            return;
        }

        Break(wrap ? boxWidth / fontSize : float.PositiveInfinity);
        Size = fontSize;
        Fits = !fit || FitsAt(fontSize);
        if (Fits)
        {
            return;
        }

        var smallest = fontSize * SmallestScale;
        if (!wrap)
        {
            // The lines stay as they are, so the largest size that fits follows from the block's extent.
            var widest = MaxLineUnits();
            var size = MathF.Min(fontSize, boxHeight / BlockUnits());
            if (widest > 0f)
            {
                size = MathF.Min(size, boxWidth / widest);
            }

            Size = MathF.Max(smallest, size * (1f - Tolerance));
            Fits = FitsAt(Size);
            return;
        }

        // Fewer lines come with every smaller size, so what fits is an interval from the floor up: bisect it.
        Break(boxWidth / smallest);
        var wholeWords = !_splitWord;
        if (!FitsAt(smallest, wholeWords: false))
        {
            Size = smallest;
            Fits = false;
            return;
        }

        var low = smallest;
        var high = fontSize;
        for (var step = 0; step < FitSteps; step++)
        {
            var middle = (low + high) * 0.5f;
            Break(boxWidth / middle);
            if (FitsAt(middle, wholeWords))
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        Break(boxWidth / low);
        Size = low;
        Fits = true;
    }

    private bool FitsAt(float size, bool wholeWords = true)
        => (!wholeWords || !_splitWord) && MaxLineUnits() * size <= _boxWidth * (1f + Tolerance) && BlockUnits() * size <= _boxHeight * (1f + Tolerance);

    private float MaxLineUnits()
    {
        var widest = 0f;
        for (var i = 0; i < _lines; i++)
        {
            widest = MathF.Max(widest, _lineWidths[i]);
        }

        return widest;
    }

    private float BlockUnits() => _lines == 0 ? 0f : 1f + ((_lines - 1) * LineHeight);

    /// <summary>The text as codepoints with the face and advance of each; '\n' stays as a marker, other controls go.</summary>
    private void Decode(string value)
    {
        Face = _metrics.FaceFor(value);
        _count = 0;
        var rest = value.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out var rune, out var consumed) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
            }

            rest = rest[Math.Max(consumed, 1)..];
            var codepoint = rune.Value;
            if (codepoint == '\t')
            {
                codepoint = ' ';
            }
            else if (codepoint != '\n' && (codepoint < 0x20 || codepoint == 0x7F))
            {
                continue;
            }

            if (_count == _codepoints.Length)
            {
                Grow();
            }

            _codepoints[_count] = codepoint;
            if (codepoint == '\n')
            {
                _faces[_count] = Face;
                _advances[_count] = 0f;
            }
            else
            {
                var face = _metrics.FaceOf(codepoint, Face);
                _faces[_count] = face;
                _advances[_count] = _metrics.Advance(face, codepoint);
            }

            _count++;
        }
    }

    private void Grow()
    {
        var size = _codepoints.Length * 2;
        Array.Resize(ref _codepoints, size);
        Array.Resize(ref _faces, size);
        Array.Resize(ref _advances, size);
        Array.Resize(ref _x, size);
    }

    /// <summary>Breaks every paragraph (the runs between '\n') into lines no wider than <paramref name="limit"/> where it can.</summary>
    private void Break(float limit)
    {
        _lines = 0;
        _splitWord = false;
        var start = 0;
        for (var i = 0; i <= _count; i++)
        {
            if (i == _count || _codepoints[i] == '\n')
            {
                BreakParagraph(start, i, limit);
                start = i + 1;
            }
        }
    }

    private void BreakParagraph(int start, int end, float limit)
    {
        var position = start;
        while (true)
        {
            var lineStart = position;
            var width = 0f;
            var lastBreak = -1;
            var lineEnd = end;
            for (var i = lineStart; i < end; i++)
            {
                if (i > lineStart && CanBreakBefore(i, lineStart))
                {
                    lastBreak = i;
                }

                var advance = _advances[i];
                if (i > lineStart && !IsSpace(_codepoints[i]) && width + advance > limit * (1f + Tolerance))
                {
                    // Back to the last break; a word that has none inside the line is broken between letters.
                    lineEnd = lastBreak > lineStart ? lastBreak : i;
                    _splitWord |= lastBreak <= lineStart;
                    break;
                }

                width += advance;
            }

            AddLine(lineStart, lineEnd);
            if (lineEnd >= end)
            {
                return;
            }

            // The spaces at a break belong to neither line.
            position = lineEnd;
            while (position < end && IsSpace(_codepoints[position]))
            {
                position++;
            }

            if (position >= end)
            {
                return;
            }
        }
    }

    private void AddLine(int start, int end)
    {
        while (end > start && IsSpace(_codepoints[end - 1]))
        {
            end--;
        }

        if (_lines == _lineStarts.Length)
        {
            Array.Resize(ref _lineStarts, _lines * 2);
            Array.Resize(ref _lineEnds, _lines * 2);
            Array.Resize(ref _lineWidths, _lines * 2);
        }

        var x = 0f;
        for (var i = start; i < end; i++)
        {
            _x[i] = x;
            x += _advances[i];
        }

        _lineStarts[_lines] = start;
        _lineEnds[_lines] = end;
        _lineWidths[_lines] = x;
        _lines++;
    }

    /// <summary>Whether a line may end just before glyph <paramref name="i"/> (which is not the line's first).</summary>
    private bool CanBreakBefore(int i, int lineStart)
    {
        var next = _codepoints[i];
        var previous = _codepoints[i - 1];
        if (IsSpace(next))
        {
            return false;
        }

        if (IsSpace(previous))
        {
            // A break after spaces: not before closing punctuation, not after an opening bracket.
            var before = i - 1;
            while (before > lineStart && IsSpace(_codepoints[before]))
            {
                before--;
            }

            return !NoLineStart(next) && (IsSpace(_codepoints[before]) || !NoLineEnd(_codepoints[before]));
        }

        if (BreaksAfter(previous, i - 1 > lineStart ? _codepoints[i - 2] : ' ', next))
        {
            return true;
        }

        return (BreaksAround(previous) || BreaksAround(next)) && !NoLineStart(next) && !NoLineEnd(previous);
    }

    /// <summary>A path may break after a slash inside it ("/tmp/|game.log"), a hyphenated word after its hyphen ("Level-|Dateien").</summary>
    private static bool BreaksAfter(int previous, int beforePrevious, int next)
        => (previous is '/' or '\\' && !IsSpace(beforePrevious) && next is not ('/' or '\\'))
            || (previous == '-' && Rune.IsLetter(new Rune(beforePrevious)) && Rune.IsLetter(new Rune(next)));

    private static bool IsSpace(int codepoint) => codepoint is ' ' or 0x3000 or 0x200B;

    /// <summary>Characters that a line may break before or after without a space: ideographs, kana and their marks.</summary>
    private static bool BreaksAround(int c)
        => c is (>= 0x2E80 and <= 0x2FFF) or (>= 0x3001 and <= 0x303F) or (>= 0x3040 and <= 0x30FF) or (>= 0x3100 and <= 0x312F)
            or (>= 0x31A0 and <= 0x31FF) or (>= 0x3200 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF01 and <= 0xFF60) or (>= 0x20000 and <= 0x3FFFF);

    /// <summary>Closing punctuation, small kana and marks that must not begin a line.</summary>
    private static bool NoLineStart(int c)
        => c switch
        {
            '!' or '?' or ',' or '.' or ':' or ';' or ')' or ']' or '}' or '%' or '»' or '…' or '’' or '”' => true,
            '、' or '。' or '，' or '．' or '・' or '：' or '；' or '？' or '！' or 'ー' or '〜' or '～' or '‥' => true,
            '」' or '』' or '）' or '】' or '〕' or '〉' or '》' or '〗' or '〙' or '〟' or '｝' or '］' or '｠' or '々' or '〻' => true,
            'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' or 'ゕ' or 'ゖ' => true,
            'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ' => true,
            '゛' or '゜' or 'ゝ' or 'ゞ' or 'ヽ' or 'ヾ' => true,
            _ => c is >= 0x31F0 and <= 0x31FF,
        };

    /// <summary>Opening brackets and quotes that must not end a line.</summary>
    private static bool NoLineEnd(int c)
        => c is '(' or '[' or '{' or '«' or '‘' or '“' or '「' or '『' or '（' or '【' or '〔' or '〈' or '《' or '〖' or '〘' or '〝' or '｛' or '［' or '｟';
}
