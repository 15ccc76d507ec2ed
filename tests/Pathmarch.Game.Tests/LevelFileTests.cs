using Pathmarch.Game.Content;

namespace Pathmarch.Game.Tests;

public sealed class LevelFileTests
{
    [Theory]
    [InlineData("{", "", "not valid JSON")]
    [InlineData("""{ "ground": { "width": 10, "depth": 10 } }""", "name", "missing")]
    [InlineData("""{ "name": "A", "ground": { "width": "wide", "depth": 10 } }""", "ground.width", "expected a number, found the text \"wide\"")]
    [InlineData("""{ "name": "A", "ground": { "width": 1, "depth": 10 } }""", "ground.width", "outside the allowed range 4 to 500")]
    [InlineData("""{ "name": "A", "ground": { "width": 10, "depth": 10, "colour": "#fff" } }""", "ground.colour", "unknown field")]
    [InlineData("""{ "name": "A", "ground": { "width": 10, "depth": 10, "color": "green" } }""", "ground.color", "not a colour")]
    [InlineData("""{ "name": "A", "ground": { "width": 10, "depth": 10 }, "towers": [] }""", "towers", "unknown field")]
    [InlineData("""[1, 2]""", "", "expected an object")]
    public void A_faulty_level_file_is_refused_naming_the_file_the_field_and_the_reason(string json, string field, string reason)
    {
        var refused = Assert.Throws<LevelFileException>(() => LevelFileReader.Read("levels/bad.json", json));
        Assert.Equal(field, refused.Field);
        Assert.Contains("levels/bad.json", refused.Message);
        Assert.Contains(reason, refused.Message);
    }

    [Theory]
    [InlineData("""{ "levels": ["../../etc/passwd.json"] }""")]
    [InlineData("""{ "levels": ["sub/level.json"] }""")]
    [InlineData("""{ "levels": ["level.txt"] }""")]
    [InlineData("""{ "levels": [3] }""")]
    [InlineData("""{ "levels": ["a.json"], "extra": 1 }""")]
    public void The_level_list_only_names_plain_level_files(string json)
        => Assert.Throws<LevelFileException>(() => LevelCatalog.ReadIndex(json, "levels/levels.json"));

    [Fact]
    public void The_shipped_levels_all_pass_the_checks()
    {
        using var game = new GameHarness();
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var levels = LevelCatalog.Load(content, game.Log);
        Assert.True(levels.Count >= 3, "at least three levels ship with the game");
        Assert.DoesNotContain(game.Log.Entries, entry => entry.Level == Engine.LogLevel.Error);
    }

    [Fact]
    public void A_refused_level_is_left_out_and_the_others_keep_their_order()
    {
        using var game = GameHarness.WithLevels([GameHarness.Level("First"), """{ "name": "Broken" }""", GameHarness.Level("Third")]);
        var levels = LevelCatalog.Load(game.ContentFolder, game.Log);
        Assert.Equal(["First", "Third"], levels.Select(level => level.Name));
        Assert.True(game.Log.Contains("Level file 'levels/level1.json' refused: field 'ground': missing", Engine.LogLevel.Error));
    }

    [Fact]
    public void With_no_valid_level_the_game_shows_a_message_instead_of_crashing()
    {
        using var game = GameHarness.WithLevels(["{}"]).Start();
        game.Step(10);
        var texts = game.FindAll<Engine.Text>();
        Assert.Contains(texts, text => text.Value == GameScene.NoLevelsMessage);
    }
}
