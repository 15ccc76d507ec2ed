/*
 * Lays out and rasterises the game's localised texts with the system's fonts, to prove that they
 * fit their labels and can be drawn. The fit test opens game worlds through LabelWorld, asks each
 * what a label shows in a language and hands that to one shared TextLayout. The glyph test reads
 * its rows straight from the packaged SQLite database and opens no world. Both begin at LoadFonts,
 * which skips the test on a machine without a usable font, and both gather failures and assert at
 * the end, so one run reports them all.
 */
using System.Globalization;
using System.Text;
using PebbleGames;
using SQLite;
using Xunit.Abstractions;

namespace Pathmarch.Desktop.Tests;

/// <summary>
/// Every text of the localised-text table against the fonts this machine draws with (found as the renderer finds
/// them) and the layout the renderer uses: each fits the box of every label that shows it, and every character has
/// a glyph in the face that draws it. No window is needed: glyphs are measured from the font files and rasterised
/// by raylib without a texture.
/// </summary>
public sealed class LocalizedTextTests
{
    private const string NoFont = "No system TrueType font was found (apt-get install fonts-dejavu-core), so the renderer would draw raylib's built-in font.";
    private const string NoCjkFont = "No font with Chinese or Japanese glyphs was found (apt-get install fonts-noto-cjk).";

    private readonly ITestOutputHelper _output;

    public LocalizedTextTests(ITestOutputHelper output) => _output = output;

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Every_language_of_every_label_fits_its_box_or_is_shrunk_into_it_above_the_floor(int width, int height)
    {
        var fonts = LoadFonts();
        // One layout serves every text, so its Width, Height, Scale and Fits describe only the
        // text of the latest Update.
        var layout = new TextLayout(fonts);
        var failures = new List<string>();
        var checkedTexts = 0;
        var labels = new List<LabelBox>();
        foreach (var open in new Func<int, int, LabelWorld>[] { LabelWorld.Launched, LabelWorld.WithoutLevels })
        {
            // Each world is disposed before the next opens; its labels are kept in the list and
            // printed after the loop.
            using var game = open(width, height);
            labels.AddRange(game.Labels);
            foreach (var label in game.Labels)
            {
                foreach (var language in LabelWorld.Languages)
                {
                    // Null means the label has nothing to lay out in this language, so it is not
                    // counted either.
                    if (game.Shown(label, language) is not { } shown)
                    {
                        continue;
                    }

                    checkedTexts++;
                    // With fit on, the layout may shrink a text to get it into the box, so Fits
                    // turns false only when shrinking was not enough.
                    layout.Update(shown, label.FontSize, label.Width, label.Height, label.Wrap, fit: true);
                    var where = string.Create(CultureInfo.InvariantCulture, $"{label} in {language}, {layout.Width:0}×{layout.Height:0} in {label.Width:0}×{label.Height:0}: \"{shown}\"");
                    if (!layout.Fits)
                    {
                        failures.Add($"does not fit even at a third of its size: {where}");
                    }
                    else if (layout.Scale < 0.999f)
                    {
                        // Shrinking is reported without failing the test. The limit of 0.999 keeps
                        // float rounding from reporting a text that is really at full size.
                        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"shrunk to {layout.Scale:P0}: {where}"));
                    }
                }
            }
        }

        _output.WriteLine($"{labels.Count} labels, {checkedTexts} texts laid out with {fonts.Description}:");
        foreach (var label in labels)
        {
            _output.WriteLine($"  {label}");
        }

        // With no labels visited, the failure list would be empty and the test would pass;
        // requiring this key proves that the no-levels label was reached.
        Assert.Contains(labels, label => label.Key == Game.Content.GameScene.NoLevelsKey);
        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    [SkippableFact]
    public void Every_character_of_every_text_in_every_language_has_a_glyph_in_the_face_that_draws_it()
    {
        var fonts = LoadFonts();
        // A negative index means no such face. The Chinese and Japanese texts would then fail
        // because of the machine, not the table.
        Skip.If(fonts.CjkFace < 0, NoCjkFont);
        // A set, because the upper-cased pass often meets the same character of the same row
        // again.
        var failures = new SortedSet<string>(StringComparer.Ordinal);
        // Rasterising is done once per face and code point; the face is in the key because two
        // faces may draw the same character.
        var inked = new Dictionary<(int Face, int Codepoint), bool>();
        var characters = 0;
        foreach (var row in PackagedTexts())
        {
            foreach (var language in LabelWorld.Languages)
            {
                var text = row.TextIn(language);
                if (string.IsNullOrEmpty(text))
                {
                    continue;
                }

                // Labels may show a text upper-cased.
                foreach (var shown in new[] { text, text.ToUpper(CultureInfo.InvariantCulture) })
                {
                    var face = fonts.FaceFor(shown);
                    // Runes, not chars, so a character stored as two surrogates is looked up as
                    // one code point.
                    foreach (var rune in shown.EnumerateRunes())
                    {
                        // White space leaves no ink and would fail the check below.
                        if (Rune.IsWhiteSpace(rune))
                        {
                            continue;
                        }

                        characters++;
                        // The face chosen for the whole text is only the starting point: FaceOf
                        // decides per character, and its answer is the one to test.
                        var drawing = fonts.FaceOf(rune.Value, face);
                        if (!inked.TryGetValue((drawing, rune.Value), out var ink))
                        {
                            // Being listed in the font is not enough: a glyph that rasterises
                            // blank also counts as missing.
                            ink = fonts.Covers(drawing, rune.Value) && fonts.Face(drawing) is TrueTypeFace trueType && trueType.RasterisesWithInk(rune.Value, 24);
                            inked[(drawing, rune.Value)] = ink;
                        }

                        if (!ink)
                        {
                            failures.Add(string.Create(CultureInfo.InvariantCulture, $"U+{rune.Value:X4} '{rune}' ({row.key}, {language}) has no glyph in {fonts.Face(drawing).Description}"));
                        }
                    }
                }
            }
        }

        _output.WriteLine($"{characters} characters, {inked.Count} distinct, drawn with {fonts.Description}");
        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    /// <summary>The table as it ships, read beside the built program.</summary>
    private static List<LocalizedText> PackagedTexts()
    {
        var path = Path.Combine(LabelWorld.ShippedContent, DbManager.PackagedDatabaseName + DbManager.PackagedDatabaseExtension);
        // Read-only, so a test cannot alter the shipped table.
        using var connection = new SQLiteConnection(path, SQLiteOpenFlags.ReadOnly);
        var rows = connection.Query<LocalizedText>("SELECT * FROM LocalizedText");
        // An empty table would let the glyph test pass without checking anything.
        Assert.NotEmpty(rows);
        return rows;
    }

    private FontLibrary LoadFonts()
    {
        var fonts = FontLibrary.LoadSystemFonts(message => _output.WriteLine($"fonts: {message}"));
        // Skip.If throws when the condition holds, so the return below is reached only with fonts
        // loaded.
        Skip.If(fonts is null, NoFont);
        return fonts;
    }
}
