/*
 * Loads level folders through LevelCatalog, alone or inside a started game, and checks which
 * levels survive and what the log says about the refused ones. GameHarness.WithLevels puts the
 * given texts in the content folder as level0.json, level1.json and so on, with a list naming
 * them; a test may then spoil the list or one file, and this has to happen before Load or Start.
 * The rule behind the tests is that a faulty entry costs only itself: the others keep their order,
 * and the refusal is logged as an error naming the file.
 */
using System.Diagnostics;
using System.Text.Json;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Tests;

public sealed class LevelCatalogTests
{
    /// <summary>
    /// Tests read these two names back from the loaded levels, so a level that is lost or out of
    /// order shows up directly.
    /// </summary>
    private static readonly string[] s_goodLevels = [GameHarness.Level("First"), GameHarness.Level("Third")];

    /// <summary>
    /// The first column is object because one entry is the number 3. The expected texts may start
    /// or stop in mid-message, since they are compared with Contains. In the NUL row the entry
    /// holds the real character, while the log must show it as a backslash and a 0.
    /// </summary>
    public static TheoryData<object, string> BadEntries => new()
    {
        { "../../etc/passwd", "levels.json' refused: field 'levels[1]': '../../etc/passwd' is not a plain .json file name in the levels folder." },
        { "../../etc/passwd.json", "levels.json' refused: field 'levels[1]': '../../etc/passwd.json' is not a plain .json file name" },
        { "sub/level.json", "levels.json' refused: field 'levels[1]': 'sub/level.json' is not a plain .json file name" },
        { "level.txt", "levels.json' refused: field 'levels[1]': 'level.txt' is not a plain .json file name" },
        { "", "levels.json' refused: field 'levels[1]': '' is not a plain .json file name" },
        { "a\0b.json", "levels.json' refused: field 'levels[1]': 'a\\0b.json' holds a control character" },
        { 3, "levels.json' refused: field 'levels[1]': expected a file name, found the number 3." },
        { "missing.json", "Level file 'levels/missing.json' refused: there is no such file." },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_of_the_level_list_is_refused_by_name_and_the_others_play_in_order(object entry, string reason)
    {
        using var game = GameHarness.WithLevels(s_goodLevels);
        // The bad entry stands between two good ones, which makes it levels[1] in the messages. A
        // loader that gave up at the first fault would lose Third.
        WriteIndex(game, "level0.json", entry, "level1.json");

        var levels = LevelCatalog.Load(game.ContentFolder, game.Log);

        Assert.Equal(["First", "Third"], levels.Select(level => level.Name));
        // Single also fails on a second match, so one bad entry has to give exactly one error
        // line.
        var refused = Assert.Single(game.Log.Entries, line => line.Level == LogLevel.Error);
        Assert.Contains(reason, refused.Message);
    }

    [Fact]
    public void A_name_with_a_nul_character_does_not_stop_the_game_scene_from_opening_on_the_other_levels()
    {
        using var game = GameHarness.WithLevels(s_goodLevels);
        // The bad name comes first, so the game has to get past it before it finds anything to
        // play. Starting the whole game, not just Load, shows that no exception from the name
        // reaches the scene.
        WriteIndex(game, "bad\0.json", "level0.json", "level1.json");

        game.Start();
        game.Step(3);

        Assert.Equal("Level First", game.Find<GameManager>().GetLevelInstance()!.Name);
        Assert.Equal(2, game.Find<GameManager>().levels.Length);
    }

    /// <summary>
    /// A null list is reported just like an absent one, whereas an empty list has a message of its
    /// own.
    /// </summary>
    [Theory]
    [InlineData("{}", "field 'levels': missing; expected a list of level file names")]
    [InlineData("""{ "levels": [] }""", "field 'levels': lists no level file")]
    [InlineData("""{ "levels": null }""", "field 'levels': missing; expected a list of level file names")]
    public void A_level_list_that_names_no_level_says_so_and_the_game_shows_its_message(string index, string reason)
    {
        using var game = GameHarness.WithLevels(s_goodLevels);
        File.WriteAllText(IndexPath(game), index);

        game.Start();
        game.Step(3);

        Assert.True(game.Log.Contains($"Level file 'levels/levels.json' refused: {reason}", LogLevel.Error));
        Assert.Contains(game.FindAll<Text>(), text => text.Value.StartsWith("No playable level was found.", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_level_left_the_game_keeps_showing_its_message_and_nothing_else_goes_wrong()
    {
        using var game = GameHarness.WithLevels(s_goodLevels);
        WriteIndex(game, "../first.json", "second.txt");

        game.Start();
        // Stepping for seconds rather than a few frames would let an error that repeats while the
        // message is showing push the count below past three.
        game.StepSeconds(5f);

        Assert.Contains(game.FindAll<Text>(), text => text.Value.StartsWith("No playable level was found.", StringComparison.Ordinal));
        var errors = game.Log.Entries.Where(line => line.Level == LogLevel.Error).Select(line => line.Message).ToList();
        // Two refused names and the closing line that no level is left make three. All three name
        // the list, because neither entry gets as far as a level file.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, error => Assert.Contains("'levels/levels.json'", error));
    }

    [Fact]
    public void When_every_listed_level_is_refused_the_log_says_that_none_is_left_to_play()
    {
        // Both file names are acceptable here, so the refusals come from the contents: the first
        // level has no ground and the second text is not JSON.
        using var game = GameHarness.WithLevels(["""{ "name": "Broken" }""", "not json"]);

        Assert.Empty(LevelCatalog.Load(game.ContentFolder, game.Log));

        Assert.True(game.Log.Contains("Level file 'levels/level0.json' refused", LogLevel.Error));
        Assert.True(game.Log.Contains("Level file 'levels/level1.json' refused", LogLevel.Error));
        Assert.True(game.Log.Contains("No level can be played: all 2 entries of 'levels/levels.json' were refused.", LogLevel.Error));
    }

    [Fact]
    public void A_level_file_larger_than_the_limit_is_refused_before_it_is_read()
    {
        using var game = GameHarness.WithLevels(s_goodLevels);
        // Whitespace after a brace is legal JSON, so the text stays well formed and size is the
        // reason to refuse it. A single padded brace already takes the file past MaxFileBytes.
        var padded = GameHarness.Level("Huge").Replace("{", "{" + new string(' ', LevelLimits.MaxFileBytes), StringComparison.Ordinal);
        File.WriteAllText(LevelPath(game, "level1.json"), padded);

        var levels = LevelCatalog.Load(game.ContentFolder, game.Log);

        Assert.Equal(["First"], levels.Select(level => level.Name));
        Assert.True(game.Log.Contains("Level file 'levels/level1.json' refused: it is larger than the 1 MB (1048576 bytes) a level file may be.", LogLevel.Error));
    }

    [Fact]
    public void A_level_file_that_is_a_pipe_is_refused_without_waiting_for_a_writer()
    {
        using var game = GameHarness.WithLevels(s_goodLevels);
        var pipe = LevelPath(game, "level1.json");
        // mkfifo fails if the path already exists, so the regular file has to go first.
        File.Delete(pipe);
        using (var mkfifo = Process.Start("mkfifo", [pipe]))
        {
            // Load must not run until the pipe exists; otherwise it could find no file and log a
            // different reason. Opening a pipe for reading normally blocks until a writer appears,
            // so a loader that simply opened it would hang this test.
            mkfifo.WaitForExit();
        }

        var levels = LevelCatalog.Load(game.ContentFolder, game.Log);

        Assert.Equal(["First"], levels.Select(level => level.Name));
        Assert.True(game.Log.Contains("Level file 'levels/level1.json' refused: it is empty or not a regular file.", LogLevel.Error));
    }

    /// <summary>
    /// Relative targets resolve from the folder of the link, so ../outside.json is the file beside
    /// the levels folder. The third row starts with the path of the levels folder yet leaves it
    /// through "..", so comparing the start of the raw text is not enough to judge a target.
    /// </summary>
    [Theory]
    [InlineData("../outside.json", false)]
    [InlineData("{content}/outside.json", false)]
    [InlineData("{content}/levels/../outside.json", false)]
    [InlineData("level0.json", true)]
    [InlineData("{content}/levels/level0.json", true)]
    public void A_level_file_may_link_to_another_in_the_levels_folder_but_not_outside_it(string target, bool read)
    {
        using var game = GameHarness.WithLevels(s_goodLevels);
        // The outside file is a valid level, so only its place can be the reason for refusing it.
        File.WriteAllText(Path.Combine(game.ContentFolder, "outside.json"), GameHarness.Level("Outside"));
        var link = LevelPath(game, "level1.json");
        File.Delete(link);
        File.CreateSymbolicLink(link, target.Replace("{content}", game.ContentFolder, StringComparison.Ordinal));

        var levels = LevelCatalog.Load(game.ContentFolder, game.Log);

        // An accepted link to level0.json gives First twice: two entries that lead to the same
        // file both count.
        Assert.Equal(read ? ["First", "First"] : ["First"], levels.Select(level => level.Name));
        Assert.Equal(!read, game.Log.Contains("Level file 'levels/level1.json' refused: it links to a file outside the levels folder.", LogLevel.Error));
    }

    [Fact]
    public void A_level_file_that_is_not_utf8_text_is_refused_naming_where()
    {
        using var game = GameHarness.WithLevels(s_goodLevels);
        var bytes = System.Text.Encoding.UTF8.GetBytes(GameHarness.Level("Thi_d"));
        // The underscore marks the place for 0xFF, a byte that cannot occur in UTF-8. The message
        // counts offsets from zero, and 14 fits a text that begins { "name": "Thi_d".
        bytes[Array.IndexOf(bytes, (byte)'_')] = 0xFF;
        File.WriteAllBytes(LevelPath(game, "level1.json"), bytes);

        var levels = LevelCatalog.Load(game.ContentFolder, game.Log);

        Assert.Equal(["First"], levels.Select(level => level.Name));
        Assert.True(game.Log.Contains("Level file 'levels/level1.json' refused: not UTF-8 text (byte 0xFF at offset 14).", LogLevel.Error));
    }

    [Fact]
    public void The_players_own_levels_play_after_the_shipped_ones_and_a_refused_one_is_named_while_the_rest_play()
    {
        using var game = GameHarness.WithLevels(s_goodLevels);
        var own = Path.Combine(game.DataFolder, LevelCatalog.Folder);
        Directory.CreateDirectory(own);
        File.WriteAllText(Path.Combine(own, "mine.json"), GameHarness.Level("Mine"));
        File.WriteAllText(Path.Combine(own, "broken.json"), """{ "name": "Broken", "ground": { "width": "wide", "depth": 40 } }""");
        File.WriteAllText(Path.Combine(own, "other.json"), GameHarness.Level("Other"));
        // The list holds two faults of different kinds, a level with a bad field and a name that
        // leaves the folder, each with a good level after it.
        File.WriteAllText(Path.Combine(own, LevelCatalog.IndexFile), JsonSerializer.Serialize(new { levels = new[] { "mine.json", "broken.json", "../level0.json", "other.json" } }));

        var levels = LevelCatalog.Load(game.ContentFolder, game.DataFolder, game.Log);

        Assert.Equal(["First", "Third", "Mine", "Other"], levels.Select(level => level.Name));
        var errors = game.Log.Entries.Where(line => line.Level == LogLevel.Error).Select(line => line.Message).ToList();
        // The order matters: the bad name is levels[2] and broken.json is levels[1], yet the name
        // is reported first, so names are checked before level files are read. Files in the data
        // folder are logged with their full path, unlike the shipped ones, which appear as
        // levels/...
        Assert.Equal(
            [
                $"Level file '{Path.Combine(own, LevelCatalog.IndexFile)}' refused: field 'levels[2]': '../level0.json' is not a plain .json file name in the levels folder.",
                $"Level file '{Path.Combine(own, "broken.json")}' refused: field 'ground.width': expected a number, found the text \"wide\".",
            ],
            errors);
    }

    [Fact]
    public void The_game_counts_the_players_own_levels_on_from_the_shipped_ones()
    {
        using var game = GameHarness.WithLevels(s_goodLevels);
        var own = Path.Combine(game.DataFolder, LevelCatalog.Folder);
        Directory.CreateDirectory(own);
        File.WriteAllText(Path.Combine(own, "mine.json"), GameHarness.Level("Mine"));
        File.WriteAllText(Path.Combine(own, LevelCatalog.IndexFile), """{ "levels": ["mine.json"] }""");
        // Both settings count from zero over the joined list: First is 0, Third is 1 and Mine is
        // 2. They are set before Start so that the game opens on that level.
        game.Prefs.SetInt("Current Level", 2);
        game.Prefs.SetInt("Real Level", 2);

        game.Start();
        game.Step(3);

        Assert.Equal(3, game.Find<GameManager>().levels.Length);
        Assert.Equal("Level Mine", game.Find<GameManager>().GetLevelInstance()!.Name);
    }

    /// <summary>
    /// The folder alone is enough to make the missing list an error, while the shipped levels still
    /// load.
    /// </summary>
    [Fact]
    public void A_levels_folder_in_the_data_folder_without_its_list_adds_nothing_and_says_so()
    {
        using var game = GameHarness.WithLevels(s_goodLevels);
        Directory.CreateDirectory(Path.Combine(game.DataFolder, LevelCatalog.Folder));

        var levels = LevelCatalog.Load(game.ContentFolder, game.DataFolder, game.Log);

        Assert.Equal(["First", "Third"], levels.Select(level => level.Name));
        Assert.True(game.Log.Contains($"Level file '{Path.Combine(game.DataFolder, LevelCatalog.Folder, LevelCatalog.IndexFile)}' refused: there is no such file.", LogLevel.Error));
    }

    private static string IndexPath(GameHarness game) => LevelPath(game, LevelCatalog.IndexFile);

    private static string LevelPath(GameHarness game, string name) => Path.Combine(game.ContentFolder, LevelCatalog.Folder, name);

    /// <summary>
    /// Writes the entries unchecked over the list that WithLevels made. Taking objects lets a test
    /// mix names with a number, and the serializer escapes a NUL, so the list itself remains valid
    /// JSON.
    /// </summary>
    private static void WriteIndex(GameHarness game, params object[] entries)
        => File.WriteAllText(IndexPath(game), JsonSerializer.Serialize(new { levels = entries }));
}
