/*
 * Plays level files on their own through the game harness and checks the level instance, the
 * result panels, the log and the on-screen text. Each test writes its file into a folder of its
 * own and opens it with AuthoredLevel.Open; the tests that need a running game pass the result to
 * PlayIn before Start. Later edits to the file are picked up through RestartGame, which
 * PlayedAfterRestart wraps. The worked example is cut out of docs/levels.md at run time, so an
 * edit to that page can change the outcome here.
 */
using System.Text.RegularExpressions;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

/// <summary>A level file played alone, as its author does: it replaces the campaign and is read again at every restart.</summary>
public sealed class AuthoredLevelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid keeps one case from reading or
    /// deleting the files of another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pathmarch-authored-level-tests", Guid.NewGuid().ToString("N"));

    public AuthoredLevelTests() => Directory.CreateDirectory(_folder);

    private string LevelFile => Path.Combine(_folder, "ford.json");

    [Fact]
    public void The_worked_example_of_the_level_docs_passes_the_checks_and_is_won_when_played_alone_leaving_the_campaign_where_it_was()
    {
        File.WriteAllText(LevelFile, WorkedExample());
        Assert.Equal("Ford", LevelCatalog.ReadFile(LevelFile).Name);
        using var game = new GameHarness();
        // Both keys hold 2 before the game starts and must still hold 2 after the win. The reads
        // at the end fall back to 0, so a removed key would show as well.
        game.Prefs.SetInt("Current Level", 2);
        game.Prefs.SetInt("Real Level", 2);
        AuthoredLevel.Open(LevelFile).PlayIn(game.World);
        game.Start(autoStart: false);

        Assert.Single(game.Find<GameManager>().levels);
        Assert.Equal("Level Ford", game.Find<GameManager>().GetLevelInstance()!.Name);
        game.Autoplay(() => ResultShown(game), 3 * 60 * 60);
        // ResultShown is also true for the losing panel, so the win needs a check of its own.
        Assert.True(game.Find<ResultsController>().winPanel!.ActiveSelf, "the example was won");
        // Waiting for the panel to go and the counter to reach 2 proves that the game moved on to
        // another round. The level must then still be Ford, because the list holds nothing else.
        game.Autoplay(() => !ResultShown(game) && game.Find<GameManager>().GetCurrentFakeLevel() == 2, 600);

        Assert.Equal("Level Ford", game.Find<GameManager>().GetLevelInstance()!.Name);
        Assert.Equal((2, 2), (game.Prefs.GetInt("Current Level", 0), game.Prefs.GetInt("Real Level", 0)));
        Assert.DoesNotContain(game.Log.Entries, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void A_saved_change_plays_at_the_next_restart_and_a_broken_save_keeps_the_last_good_version_playing()
    {
        File.WriteAllText(LevelFile, GameHarness.Level("First"));
        using var game = new GameHarness();
        AuthoredLevel.Open(LevelFile).PlayIn(game.World);
        game.Start();
        Assert.Equal("Level First", PlayedAfterRestart(game, restart: false));

        File.WriteAllText(LevelFile, GameHarness.Level("Second"));
        Assert.Equal("Level Second", PlayedAfterRestart(game));
        Assert.True(game.Log.Contains($"Level file '{LevelFile}' changed; playing the new version."));

        // This is valid JSON that lacks ground.depth, so the level checks refuse it and not the
        // parser.
        File.WriteAllText(LevelFile, """{ "name": "Third", "ground": { "width": 20 } }""");
        // The fallback is the last version that passed, Second, and not First, which was the
        // version opened at the start.
        Assert.Equal("Level Second", PlayedAfterRestart(game));
        Assert.True(game.Log.Contains($"Level file '{LevelFile}' refused: field 'ground.depth': missing; expected a number. The last version that passed the checks plays instead.", LogLevel.Error));
        Assert.Contains(game.FindAll<Text>(), text => text.Value.StartsWith($"Level file '{LevelFile}' refused: field 'ground.depth'", StringComparison.Ordinal));

        File.Delete(LevelFile);
        Assert.Equal("Level Second", PlayedAfterRestart(game));
        Assert.True(game.Log.Contains($"Level file '{LevelFile}' refused: there is no such file.", LogLevel.Error));

        // A good save after two refusals must play and also clear the refusal text from the scene.
        File.WriteAllText(LevelFile, GameHarness.Level("Third"));
        Assert.Equal("Level Third", PlayedAfterRestart(game));
        Assert.Single(game.Find<GameManager>().levels);
        Assert.DoesNotContain(game.FindAll<Text>(), text => text.Value.Contains("refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{ "name": "Narrow", "ground": { "width": 1, "depth": 40 } }""", "field 'ground.width'")]
    [InlineData("not json", "not valid JSON")]
    [InlineData("", "it is empty or not a regular file.")]
    public void A_refused_file_is_refused_before_anything_plays_naming_the_file_and_why(string json, string reason)
    {
        File.WriteAllText(LevelFile, json);

        var refused = Assert.Throws<LevelFileException>(() => AuthoredLevel.Open(LevelFile));

        Assert.StartsWith($"Level file '{LevelFile}' refused: ", refused.Message);
        Assert.Contains(reason, refused.Message);
    }

    [Fact]
    public void A_level_file_named_through_a_link_is_read_from_where_the_link_leads()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(_folder, "elsewhere")).FullName;
        File.WriteAllText(Path.Combine(elsewhere, "real.json"), GameHarness.Level("Linked"));
        var link = Path.Combine(Directory.CreateDirectory(Path.Combine(_folder, "links")).FullName, "ford.json");
        // Link and target sit in different folders under different names, so the level can be
        // found only by following the link. On Windows, creating a symbolic link needs a privilege
        // or developer mode.
        File.CreateSymbolicLink(link, Path.Combine(elsewhere, "real.json"));

        Assert.Equal("Linked", AuthoredLevel.Open(link).Definition.Name);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The small level file that the level docs walk through, as the docs give it.</summary>
    public static string WorkedExample()
    {
        var docs = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "levels.md"));
        // If the heading is missing, IndexOf gives -1 and the slice throws, so a renamed heading
        // fails the test at this point.
        var section = docs[docs.IndexOf("### A worked example", StringComparison.Ordinal)..];
        // The lazy match stops at the first closing fence after the heading, and Singleline lets
        // the dot cross line ends. Without a match the group value is an empty string.
        return Regex.Match(section, "```json\n(.*?)```", RegexOptions.Singleline).Groups[1].Value;
    }

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder until the solution file is found. Parent is null
        // above the drive root, which ends the loop and leads to the exception below.
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Pathmarch.slnx")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new Xunit.Sdk.XunitException($"No Pathmarch.slnx above {AppContext.BaseDirectory}.");
    }

    private static string PlayedAfterRestart(GameHarness game, bool restart = true)
    {
        if (restart)
        {
            game.Find<GameManager>().RestartGame();
        }

        // The frames let the start or restart take effect before the level instance is read.
        game.Step(3);
        return game.Find<GameManager>().GetLevelInstance()!.Name;
    }

    /// <summary>
    /// Gives false while the scene has no ResultsController. A panel counts only when its parents
    /// are active too.
    /// </summary>
    private static bool ResultShown(GameHarness game)
        => game.World.FindFirst<ResultsController>() is { } results
            && (results.winPanel!.ActiveInHierarchy || results.loosePanel!.ActiveInHierarchy);
}
