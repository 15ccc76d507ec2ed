/*
 * Checks the largest level the reader accepts and the first entry that goes beyond it. The tests
 * build JSON from small entry constants with Repeat, hand it to LevelFileReader.Read, and compare
 * either the counts read or the field and reason of the refusal. Minions and coins are limited as
 * totals as well as by list length, and gates count towards the minion total through the player's
 * largest battalion. The entry constants are therefore tuned to each other: changing one shifts
 * the sums other tests expect.
 */
using Pathmarch.Game.Content;

namespace Pathmarch.Game.Tests;

public sealed class LevelLimitTests
{
    /// <summary>
    /// Ten enemy minions. At the limit of 200 battalions this gives exactly 2000 minions, the most
    /// a level holds, and team 1 keeps the gates from multiplying them.
    /// </summary>
    private const string Battalion = """{ "position": { "x": 0, "z": 0 }, "minions": 10, "team": 1 }""";
    private const string Tower = """{ "position": { "x": 0, "z": 0 } }""";
    private const string Gate = """{ "position": { "x": 0, "z": 0 }, "factor": 2 }""";
    private const string Pickup = """{ "position": { "x": 0, "z": 0 }, "class": "melee" }""";
    private const string Coin = """{ "position": { "x": 0, "z": 0 } }""";
    private const string Link = """{ "from": 0, "to": 1 }""";

    [Theory]
    [InlineData("battalions", Battalion, LevelLimits.MaxBattalions)]
    [InlineData("towers", Tower, LevelLimits.MaxTowers)]
    [InlineData("gates", Gate, LevelLimits.MaxGates)]
    [InlineData("pickups", Pickup, LevelLimits.MaxPickups)]
    [InlineData("coins", Coin, LevelLimits.MaxCoins)]
    [InlineData("energyLinks", Link, LevelLimits.MaxEnergyLinks)]
    public void A_list_longer_than_a_level_may_hold_is_refused_naming_the_list_and_its_limit(string list, string entry, int limit)
    {
        // A link names towers 0 and 1, so this case needs two towers for its links to point at.
        // With them in place, the length of the list is the only thing wrong with the level.
        var towers = list == "energyLinks" ? $""", "towers": [{Tower}, {Tower}]""" : "";
        var json = $$"""{ "name": "A", "ground": { "width": 20, "depth": 20 }, "{{list}}": [{{Repeat(entry, limit + 1)}}]{{towers}} }""";

        var refused = Assert.Throws<LevelFileException>(() => LevelFileReader.Read("levels/big.json", json));

        // Field is the bare name of the list, without an index, because the list as a whole is too
        // long and no single entry is at fault.
        Assert.Equal(list, refused.Field);
        Assert.Contains($"{limit + 1} entries; a level holds at most {limit}.", refused.Message);
    }

    [Fact]
    public void A_level_at_every_limit_is_read()
    {
        // The counterpart of the test above: limit + 1 is refused there, and the limit itself has
        // to pass here, which pins the boundary from both sides.
        var level = LevelFileReader.Read("levels/full.json", LevelAtEveryLimit());

        Assert.Equal(LevelLimits.MaxBattalions, level.Battalions.Count);
        Assert.Equal(LevelLimits.MaxMinions, level.Battalions.Sum(battalion => battalion.Minions));
        Assert.Equal(LevelLimits.MaxTowers, level.Towers.Count);
        Assert.Equal(LevelLimits.MaxGates, level.Gates.Count);
        Assert.Equal(LevelLimits.MaxPickups, level.Pickups.Count);
        // The file holds rows of 50 coins, not single coins, so this also shows that each row is
        // expanded: 10 rows become 500 coins.
        Assert.Equal(LevelLimits.MaxCoins, level.Coins.Count);
        Assert.Equal(LevelLimits.MaxEnergyLinks, level.EnergyLinks.Count);
    }

    /// <summary>
    /// The sums behind the cases: 199 battalions of 10 make 1990, and 11 more make 2001. Releases
    /// of 10 and 1 reach 2000 and then 2001, so the second is named. 60 minions through two gates
    /// of 10 go to 600 and then 6000. 5 minions double to 1280 at gates[7] and to 2560 at gates[8],
    /// where the check stops although 11 gates are given. Ten rows of 50 coins make 500, and one
    /// more makes 501.
    /// </summary>
    [Theory]
    [InlineData(
        """ "battalions": [{{FULL_BUT_ONE}}, { "position": { "x": 0, "z": 0 }, "minions": 11 }] """,
        "battalions[199].minions", "brings the level's minions to 2001; a level holds at most 2000.")]
    [InlineData(
        """ "battalions": [{{FULL_BUT_ONE}}], "towers": [{ "position": { "x": 0, "z": 0 }, "releases": [{ "minions": 10 }, { "minions": 1 }] }] """,
        "towers[0].releases[1].minions", "brings the level's minions to 2001; a level holds at most 2000.")]
    [InlineData(
        """ "battalions": [{ "position": { "x": 0, "z": 0 }, "minions": 60 }], "gates": [{ "position": { "x": 0, "z": 0 }, "factor": 10 }, { "position": { "x": 0, "z": 2 }, "factor": 10 }] """,
        "gates[1].factor", "the player's largest battalion (battalions[0], 60 minions) walking through every gate up to this one would bring the level's minions to 6000; a level holds at most 2000.")]
    [InlineData(
        """ "battalions": [{ "position": { "x": 0, "z": 0 }, "minions": 5 }], "gates": [{{GATES_OF_TWO}}] """,
        "gates[8].factor", "the player's largest battalion (battalions[0], 5 minions) walking through every gate up to this one would bring the level's minions to 2560; a level holds at most 2000.")]
    [InlineData(
        """ "coins": [{{ROWS_OF_FIFTY}}, { "position": { "x": 0, "z": 0 } }] """,
        "coins[10].position", "brings the level's coins to 501; a level holds at most 500.")]
    public void A_level_whose_minions_or_coins_come_to_more_than_it_may_hold_is_refused_naming_the_entry_that_crosses(string fields, string field, string reason)
    {
        var json = $$"""{ "name": "A", "ground": { "width": 20, "depth": 20 }, {{Expand(fields)}} }""";

        var refused = Assert.Throws<LevelFileException>(() => LevelFileReader.Read("levels/crowd.json", json));

        Assert.Equal(field, refused.Field);
        Assert.Contains(reason, refused.Message);
    }

    [Fact]
    public void Gates_that_only_enemies_stand_by_do_not_count_as_growth()
    {
        // The only battalion is an enemy's. If its 10 minions counted through 20 gates of 2, the
        // total would be 10 * 2^20 = 10,485,760 and the level would be refused.
        var json = $$"""{ "name": "A", "ground": { "width": 20, "depth": 20 }, "battalions": [{{Battalion}}], "gates": [{{Repeat(Gate, 20)}}] }""";

        Assert.Equal(20, LevelFileReader.Read("levels/enemies.json", json).Gates.Count);
    }

    /// <summary>Every list at its limit, every minion an enemy's so that the gates cannot multiply any.</summary>
    private static string LevelAtEveryLimit() => $$"""
        {
          "name": "Full", "ground": { "width": 500, "depth": 500 },
          "battalions": [{{Repeat(Battalion, LevelLimits.MaxBattalions)}}],
          "towers": [{{Repeat(Tower, LevelLimits.MaxTowers)}}],
          "energyLinks": [{{Repeat(Link, LevelLimits.MaxEnergyLinks)}}],
          "gates": [{{Repeat(Gate, LevelLimits.MaxGates)}}],
          "pickups": [{{Repeat(Pickup, LevelLimits.MaxPickups)}}],
          "coins": [{{Repeat("""{ "row": { "from": { "x": 0, "z": 0 }, "to": { "x": 9, "z": 0 }, "count": 50 } }""", LevelLimits.MaxCoins / 50)}}]
        }
        """;

    /// <summary>
    /// Attribute arguments must be constants, so the long lists cannot be built there. The cases
    /// carry markers in double braces instead, which are plain text in those strings and are
    /// swapped here for the repeated entries.
    /// </summary>
    private static string Expand(string fields) => fields
        .Replace("{{FULL_BUT_ONE}}", Repeat(Battalion, LevelLimits.MaxBattalions - 1), StringComparison.Ordinal)
        .Replace("{{GATES_OF_TWO}}", Repeat(Gate, 11), StringComparison.Ordinal)
        .Replace("{{ROWS_OF_FIFTY}}", Repeat("""{ "row": { "from": { "x": 0, "z": 0 }, "to": { "x": 9, "z": 0 }, "count": 50 } }""", 10), StringComparison.Ordinal);

    /// <summary>
    /// The separator goes only between entries, so the result fits straight into a JSON array with
    /// no trailing comma.
    /// </summary>
    private static string Repeat(string entry, int count) => string.Join(", ", Enumerable.Repeat(entry, count));
}
