/*
 * Drives TextLayout through Update and reads back the line texts and widths, the chosen size,
 * whether the text fits and a version number. The tests lay out text over FixedMetrics, whose
 * advances are fractions of the letter size, so expected breaks and sizes can be worked out by
 * hand. Wrapping is checked at size 1 without fitting, where a box width counts directly in letter
 * sizes. Shrinking to fit and skipping an unchanged update have tests of their own.
 */
namespace Pathmarch.Desktop.Tests;

/// <summary>
/// Where <see cref="TextLayout"/> breaks lines and how far it shrinks a text, over made-up metrics: Latin letters
/// half a letter size wide, spaces a quarter, Chinese and Japanese characters a whole one.
/// </summary>
public sealed class TextLayoutTests
{
    /// <summary>
    /// At size 1, "aaa bbb" measures 1.5 + 0.25 + 1.5 = 3.25 and a third word brings it to 5, so a
    /// box of 4 breaks before "ccc". In "关卡完成！" four characters would fit, but "！" may not begin a
    /// line and takes "成" down with it; likewise "「" may not end one.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 4f, "aaa bbb|ccc")]
    [InlineData("aaa   bbb", 2f, "aaa|bbb")]
    [InlineData("one", 4f, "one")]
    [InlineData("abcdefghij", 2f, "abcd|efgh|ij")]
    [InlineData("go abcdefghij", 2f, "go|abcd|efgh|ij")]
    [InlineData("点击开始游戏", 3f, "点击开|始游戏")]
    [InlineData("关卡完成！", 4f, "关卡完|成！")]
    [InlineData("「完成」です", 4f, "「完成」|です")]
    [InlineData("あ「いい」", 2f, "あ|「い|い」")]
    [InlineData("レベル 12 クリア", 4.5f, "レベル 12|クリア")]
    [InlineData("ab\ncd", 10f, "ab|cd")]
    [InlineData("ab\n\ncd", 10f, "ab||cd")]
    [InlineData("aaa bbb\nccc ddd", 4f, "aaa bbb|ccc ddd")]
    [InlineData("aaa bbb ccc\nd", 2f, "aaa|bbb|ccc|d")]
    [InlineData("Niveau réussi !", 6.5f, "Niveau|réussi !")]
    [InlineData("see /tmp/pm/x.log", 4f, "see|/tmp/pm/|x.log")]
    [InlineData("Level-Dateien", 4f, "Level-|Dateien")]
    public void A_wrapping_text_breaks_at_spaces_between_ideographs_and_inside_words_only_when_one_is_too_wide(string value, float width, string lines)
    {
        var layout = new TextLayout(new FixedMetrics());

        layout.Update(value, 1f, width, 100f, wrap: true, fit: false);

        Assert.Equal(lines, Lines(layout));
        for (var line = 0; line < layout.LineCount; line++)
        {
            // Only a line of a single character may be wider than the box, since it cannot be
            // split further.
            Assert.True(layout.LineWidth(line) <= width + 1e-4f || layout.LineEnd(line) - layout.LineStart(line) == 1, $"line {line} is {layout.LineWidth(line)} wide in a box {width} wide");
        }
    }

    [Theory]
    [InlineData("aaa bbb ccc", "aaa bbb ccc")]
    [InlineData("ab\ncd", "ab|cd")]
    [InlineData("点击开始游戏", "点击开始游戏")]
    public void A_text_that_does_not_wrap_breaks_only_at_line_feeds(string value, string lines)
    {
        var layout = new TextLayout(new FixedMetrics());

        layout.Update(value, 1f, 1f, 100f, wrap: false, fit: false);

        Assert.Equal(lines, Lines(layout));
    }

    /// <summary>
    /// The first line is 1 letter size high and each further one adds 1.2, so three lines in a
    /// height of 100 give 100 / 3.4. Twenty letters would need size 10 for a width of 100, but the
    /// floor of 48 / 3 = 16 holds and the text does not fit. A long word shrinks to stay whole (30
    /// / 4 = 7.5) unless that passes the floor; then it keeps its size and is split.
    /// </summary>
    [Theory]
    [InlineData("aaaa", 48f, 50f, 100f, false, 25f, true)]
    [InlineData("aaaa", 48f, 500f, 100f, false, 48f, true)]
    [InlineData("aa\naa\naa", 48f, 500f, 100f, false, 100f / 3.4f, true)]
    [InlineData("aaaaaaaaaaaaaaaaaaaa", 48f, 100f, 100f, false, 16f, false)]
    [InlineData("aaa bbb ccc ddd", 10f, 40f, 22f, true, 10f, true)]
    [InlineData("aaa bbb ccc ddd", 10f, 40f, 20f, true, 20f / 2.2f, true)]
    [InlineData("abcdefgh", 10f, 30f, 30f, true, 7.5f, true)]
    [InlineData("go abcdefgh", 10f, 30f, 30f, true, 7.5f, true)]
    [InlineData("abcdefghijklmnopqrst", 10f, 20f, 100f, true, 10f, true)]
    public void A_text_too_wide_or_too_tall_for_its_box_or_with_a_word_too_long_for_a_line_is_drawn_at_the_largest_size_that_fits_but_not_below_a_third(
        string value, float fontSize, float width, float height, bool wrap, float size, bool fits)
    {
        var layout = new TextLayout(new FixedMetrics());

        layout.Update(value, fontSize, width, height, wrap, fit: true);

        Assert.InRange(layout.Size, size * 0.995f, size * 1.0001f);
        Assert.Equal(fits, layout.Fits);
        if (fits)
        {
            Assert.True(layout.Width <= width * 1.0001f && layout.Height <= height * 1.0001f, $"{layout.Width}×{layout.Height} in {width}×{height}");
        }
    }

    [Fact]
    public void The_layout_is_redone_only_when_the_text_its_size_or_its_box_changes()
    {
        var layout = new TextLayout(new FixedMetrics());
        Assert.True(layout.Update("aaa bbb", 10f, 30f, 20f, wrap: true, fit: true));
        var version = layout.Version;

        // Equal text in another string object and a width off by about a millionth must both count
        // as unchanged.
        Assert.False(layout.Update(new string("aaa bbb".AsSpan()), 10f, 30f * (1f + 1e-6f), 20f, wrap: true, fit: true));
        Assert.Equal(version, layout.Version);

        Assert.True(layout.Update("aaa bbb", 10f, 15f, 20f, wrap: true, fit: true));
        Assert.True(layout.Update("aaa bbc", 10f, 15f, 20f, wrap: true, fit: true));
        Assert.True(layout.Update("aaa bbc", 12f, 15f, 20f, wrap: true, fit: true));
        Assert.Equal(version + 3, layout.Version);
    }

    private static string Lines(TextLayout layout)
    {
        var lines = new string[layout.LineCount];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = layout.LineText(i);
        }

        return string.Join('|', lines);
    }

    private sealed class FixedMetrics : ITextMetrics
    {
        public int FaceFor(string text) => 0;

        public int FaceOf(int codepoint, int textFace) => 0;

        public float Advance(int face, int codepoint) => codepoint == ' ' ? 0.25f : FontLibrary.IsCjk(codepoint) ? 1f : 0.5f;
    }
}
