using Pathmarch.Engine;
using Pathmarch.Game.Content;
using PebbleGames;
using SQLite;

namespace Pathmarch.Desktop.Tests;

/// <summary>
/// The real game in a window under a virtual X server, in other languages: its no-level message (a copy of the
/// program whose content has no level) drawn in the player's language inside its box, with or without a font for
/// Chinese and Japanese.
/// </summary>
public sealed class TextWindowTests
{
    private const string NoDisplay = "xvfb-run is not installed, so no window can be opened here (apt-get install xvfb xauth).";

    [SkippableTheory]
    [InlineData("ja")]
    [InlineData("ru")]
    [InlineData("fr")]
    public void The_no_level_message_is_drawn_in_the_players_language_wrapped_inside_its_box(string language)
    {
        Skip.IfNot(DesktopRun.VirtualDisplayAvailable, NoDisplay);
        var box = MessageBox();
        using var run = new DesktopRun();
        var screenshot = Path.Combine(run.DataFolder, "message.png");
        run.Start(ProgramWithoutLevels(run.DataFolder, language), virtualDisplay: true, ["--frames", "30", "--fixed-step", "--screenshot", screenshot]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Contains("Text is drawn with ", run.LogText);
        AssertOnlyErrorIsTheEmptyLevelList(run.LogText);
        Assert.DoesNotContain("No font has a glyph", run.LogText);
        var image = PngImage.Load(screenshot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The message is white on a dark card: white inside its box, none beside it in the rows it spans.
        var top = image.Height - (int)MathF.Ceiling(box.YMax);
        var bottom = image.Height - (int)MathF.Floor(box.Y);
        var inside = 0;
        var beside = new List<string>();
        for (var row = top; row < bottom; row++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (!IsWhite(image[x, row]))
                {
                    continue;
                }

                if (x >= box.X - 2f && x <= box.XMax + 2f)
                {
                    inside++;
                }
                else if (beside.Count < 10)
                {
                    beside.Add($"({x}, {row})");
                }
            }
        }

        Assert.True(inside > 500, $"only {inside} white pixels of text inside the message's box");
        Assert.True(beside.Count == 0, $"text drawn beside the message's box at {string.Join(", ", beside)}");
    }

    [SkippableFact]
    public void Without_a_font_for_chinese_and_japanese_the_game_says_so_once_and_still_draws()
    {
        Skip.IfNot(DesktopRun.VirtualDisplayAvailable, NoDisplay);
        using var run = new DesktopRun();
        var screenshot = Path.Combine(run.DataFolder, "message.png");
        run.Start(ProgramWithoutLevels(run.DataFolder, "ja"), virtualDisplay: true, ["--frames", "30", "--fixed-step", "--screenshot", screenshot], new Dictionary<string, string?> { [FontLocator.CjkFontVariable] = "none" });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.Single(run.LogText.Split('\n'), line => line.Contains(FontLibrary.NoCjkFontMessage, StringComparison.Ordinal));
        AssertOnlyErrorIsTheEmptyLevelList(run.LogText);
        Assert.True(File.Exists(screenshot));
    }

    /// <summary>The copy's level list names no level, which the log reports; nothing else may go wrong.</summary>
    private static void AssertOnlyErrorIsTheEmptyLevelList(string log)
    {
        var error = Assert.Single(log.Split('\n'), line => line.Contains("[error]", StringComparison.Ordinal));
        Assert.Contains("Level file 'levels/levels.json' refused: field 'levels': lists no level file.", error);
    }

    private static bool IsWhite((byte R, byte G, byte B, byte A) c) => c.R > 235 && c.G > 235 && c.B > 235;

    /// <summary>Where the game lays the message out in its default window, read from the game itself.</summary>
    private static UiRect MessageBox()
    {
        using var game = LabelWorld.WithoutLevels(540, 960);
        return Assert.Single(game.Labels, label => label.Key == GameScene.NoLevelsKey).Rect;
    }

    /// <summary>
    /// A copy of the game beside <paramref name="folder"/> whose content has the packaged database but no level, and a
    /// working copy of the database in <paramref name="folder"/> that speaks <paramref name="language"/>. Returns the program.
    /// </summary>
    private static string ProgramWithoutLevels(string folder, string language)
    {
        var program = Path.Combine(folder, "program");
        Directory.CreateDirectory(program);
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory))
        {
            File.Copy(file, Path.Combine(program, Path.GetFileName(file)));
        }

        Directory.CreateSymbolicLink(Path.Combine(program, "runtimes"), Path.Combine(AppContext.BaseDirectory, "runtimes"));
        var levels = Path.Combine(program, "content", LevelCatalog.Folder);
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, LevelCatalog.IndexFile), """{ "levels": [] }""");
        var database = DbManager.PackagedDatabaseName + DbManager.PackagedDatabaseExtension;
        var packaged = Path.Combine(program, "content", database);
        Directory.CreateDirectory(Path.GetDirectoryName(packaged)!);
        File.Copy(Path.Combine(LabelWorld.ShippedContent, database), packaged);

        var workingCopy = Path.Combine(folder, DbManager.WorkingCopyName);
        File.Copy(packaged, workingCopy);
        using (var connection = new SQLiteConnection(workingCopy))
        {
            connection.Execute("UPDATE UserSettings SET language = ?", language);
        }

        return Path.Combine(program, DesktopRun.Game);
    }
}
