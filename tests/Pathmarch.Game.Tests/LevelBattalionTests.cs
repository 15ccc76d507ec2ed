/*
 * Covers battalions from the level file's JSON to the minions standing in a running game. The
 * first tests call LevelFileReader alone, checking its refusals and its defaults. The next starts
 * a game on a custom level and compares the spawned minions, the selection and the drawn paths
 * with the file's entries. The last checks the shipped levels. Team 0 is the player's side, with
 * battalion controllers that can be given paths; team 1 minions have none.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

public sealed class LevelBattalionTests
{
    /// <summary>
    /// Pastes the text in unquoted, so it can be any JSON value, even one of the wrong kind such as
    /// 3. With two dollar signs only double braces are filled in, and single ones stay JSON. The
    /// ground of 20 by 40 is centred on the origin, which gives the position limits used below: -10
    /// to 10 for x and -20 to 20 for z.
    /// </summary>
    private static string LevelWith(string battalions)
        => $$"""{ "name": "A", "ground": { "width": 20, "depth": 40 }, "battalions": {{battalions}} }""";

    /// <summary>
    /// Each row has one fault, the dotted path expected for it and a part of the reason. The index
    /// in the path is that of the entry, from zero: in the last row the first entry is valid, so
    /// the fault must be reported under battalions[1].
    /// </summary>
    [Theory]
    [InlineData("3", "battalions", "expected a list")]
    [InlineData("""[7]""", "battalions[0]", "expected an object")]
    [InlineData("""[{ "minions": 3 }]""", "battalions[0].position", "missing")]
    [InlineData("""[{ "position": { "x": 0, "z": 0 } }]""", "battalions[0].minions", "missing")]
    [InlineData("""[{ "position": { "x": 10.5, "z": 0 }, "minions": 3 }]""", "battalions[0].position.x", "outside the allowed range -10 to 10")]
    [InlineData("""[{ "position": { "x": 0, "z": -21 }, "minions": 3 }]""", "battalions[0].position.z", "outside the allowed range -20 to 20")]
    [InlineData("""[{ "position": { "x": 0, "y": 1, "z": 0 }, "minions": 3 }]""", "battalions[0].position.y", "unknown field")]
    [InlineData("""[{ "position": { "x": 0, "z": 0 }, "minions": 0 }]""", "battalions[0].minions", "outside the allowed range 1 to 60")]
    [InlineData("""[{ "position": { "x": 0, "z": 0 }, "minions": 2.5 }]""", "battalions[0].minions", "expected a whole number")]
    [InlineData("""[{ "position": { "x": 0, "z": 0 }, "minions": 3, "team": 2 }]""", "battalions[0].team", "outside the allowed range 0 to 1")]
    [InlineData("""[{ "position": { "x": 0, "z": 0 }, "minions": 3, "health": 0 }]""", "battalions[0].health", "outside the allowed range")]
    [InlineData("""[{ "position": { "x": 0, "z": 0 }, "minions": 3, "attackPower": -5 }]""", "battalions[0].attackPower", "outside the allowed range")]
    [InlineData("""[{ "position": { "x": 0, "z": 0 }, "minions": 3, "attackPeriod": 0 }]""", "battalions[0].attackPeriod", "outside the allowed range")]
    [InlineData("""[{ "position": { "x": 0, "z": 0 }, "minions": 3, "class": "wizard" }]""", "battalions[0].class", "'wizard' is not one of melee, neutral, archer, giant")]
    [InlineData("""[{ "position": { "x": 0, "z": 0 }, "minions": 3, "avatar": 4 }]""", "battalions[0].avatar", "expected a text")]
    [InlineData("""[{ "position": { "x": 0, "z": 0 }, "minions": 3 }, { "position": { "x": 0, "z": 0 }, "minions": 3, "speed": 4 }]""", "battalions[1].speed", "unknown field")]
    public void A_faulty_battalion_is_refused_naming_the_file_the_field_and_the_reason(string battalions, string field, string reason)
    {
        var refused = Assert.Throws<LevelFileException>(() => LevelFileReader.Read("levels/bad.json", LevelWith(battalions)));

        // The field must match exactly, while file name and reason need only occur in the message,
        // so its wording can change around them.
        Assert.Equal(field, refused.Field);
        Assert.Contains("levels/bad.json", refused.Message);
        Assert.Contains(reason, refused.Message);
    }

    [Fact]
    public void A_battalion_takes_what_its_entry_gives_and_the_defaults_for_the_rest()
    {
        // The first entry gives only position and minion count, the two required fields, so it
        // shows all the defaults; the second sets every field, so a value that was ignored would
        // show up as a default.
        var level = LevelFileReader.Read("levels/a.json", LevelWith("""
            [
              { "position": { "x": -2, "z": -5 }, "minions": 4 },
              { "position": { "x": 3, "z": 12.5 }, "minions": 7, "team": 1, "health": 40, "attackPower": 9, "attackPeriod": 0.5, "class": "archer", "avatar": "disc" }
            ]
            """));

        Assert.Equal(
            [
                new BattalionDefinition(new Vector2(-2f, -5f), 4, 0, MinionContent.Health, MinionContent.AttackPower, MinionContent.AttackPeriod, "melee", "stickman"),
                new BattalionDefinition(new Vector2(3f, 12.5f), 7, 1, 40, 9, 0.5f, "archer", "disc"),
            ],
            level.Battalions);
        // A level from the harness's own template gives an empty list, not null, so code that
        // walks the list needs no extra check.
        Assert.Empty(LevelFileReader.Read("levels/b.json", GameHarness.Level("B")).Battalions);
    }

    [Fact]
    public void The_player_battalions_of_a_level_wait_for_paths_and_its_enemy_groups_stand_apart_from_the_selection()
    {
        // The three entries differ in count, class, avatar or health, so values that slipped from
        // one group to another would be noticed. The first leaves class and avatar out to bring
        // the defaults into play.
        using var game = GameHarness.WithLevels([LevelWith("""
            [
              { "position": { "x": -3, "z": -6 }, "minions": 4, "health": 90, "attackPower": 11, "attackPeriod": 0.8 },
              { "position": { "x": 3, "z": -6 }, "minions": 2, "class": "archer", "avatar": "disc" },
              { "position": { "x": 0, "z": 10 }, "minions": 5, "team": 1, "health": 30, "avatar": "chess" }
            ]
            """)]).Start();
        // The minions are looked at only once the draw phase has logged its start; that message
        // also marks the point from which a path can be drawn.
        game.StepUntil(() => game.Logged(DrawPhase.StartedMessage) == 1);

        var battalions = game.FindAll<MinionBattalionController>();
        Assert.Equal([4, 2], battalions.Select(battalion => battalion.battalionMinions.Count));
        Assert.Equal(new Vector3(-3f, 0f, -6f), battalions[0].Transform.Position);
        Assert.All(battalions[0].battalionMinions, minion =>
        {
            Assert.Equal(0, minion.combatDamageableData.team);
            Assert.Equal(90, minion.combatDamageableData.currentHealth);
            Assert.Equal(11, minion.combatAttackerData.attackPower);
            Assert.Equal(0.8f, minion.combatAttackerData.attackPeriod);
            // Minions are spread around the battalion's position, so only a distance of up to 2
            // units is checked, not exact places.
            Assert.InRange(Vector3.Distance(minion.Transform.Position, battalions[0].Transform.Position), 0f, 2f);
            Assert.IsType<MinionClassMelee>(minion.minionClassInterface);
            Assert.IsType<MinionAvatarStickman>(minion.minionAvatarInterface);
        });
        Assert.All(battalions[1].battalionMinions, minion =>
        {
            Assert.IsType<MinionClassArcher>(minion.minionClassInterface);
            Assert.Same(MinionAvatarAssets.Current.DiscAlly, minion.currentAvatarConfiguration);
        });
        // Compares the controllers themselves and their order, so an enemy group added to the
        // selection would fail here.
        Assert.Equal(battalions, game.Find<BattalionSelectionManager>().minionTeamControllers);
        Assert.Equal(2, game.Find<BattalionsManager>().battalionMarkers.Count);

        // Enemies have no battalion controller to be reached through, so they are picked out by
        // team among all minions.
        var enemies = game.FindAll<MinionController>().Where(minion => minion.combatDamageableData.team == 1).ToArray();
        Assert.Equal(5, enemies.Length);
        Assert.All(enemies, enemy =>
        {
            Assert.Null(enemy.battalionController);
            Assert.Same(MinionAvatarAssets.Current.ChessEnemy, enemy.currentAvatarConfiguration);
            Assert.Equal(30, enemy.combatDamageableData.currentHealth);
            Assert.InRange(enemy.Transform.Position.Z, 8f, 12f);
        });

        // The drag begins where the second battalion stands. Its three points must become three
        // path points, and the first battalion must stay without a path.
        game.DragAlongWorld(new Vector3(3f, 0f, -6f), new Vector3(3f, 0f, -4f), new Vector3(1f, 0f, -1f));
        game.StepThroughInput();
        Assert.Equal(3, battalions[1].GetPath()!.pathPoints.Count);
        Assert.False(battalions[0].HasPath());
    }

    [Fact]
    public void Every_shipped_level_gives_the_player_battalions_to_draw_for_and_enemies_to_meet_and_opens_without_errors()
    {
        using var game = new GameHarness().Start();
        game.Step(3);
        // Loads through the game's own log, so the final check for errors covers the reading of
        // all these levels as well as the start of the game.
        var levels = LevelCatalog.Load(game.ContentFolder, game.Log);

        Assert.All(levels, level =>
        {
            Assert.Contains(level.Battalions, battalion => battalion.Team == LevelMinionAssets.PlayerTeam);
            Assert.Contains(level.Battalions, battalion => battalion.Team == LevelMinionAssets.EnemyTeam);
        });
        // The running game is compared with the first level only. Its controllers must equal the
        // player entries in number, as enemy entries add none.
        var first = levels[0].Battalions.Count(battalion => battalion.Team == LevelMinionAssets.PlayerTeam);
        Assert.Equal(first, game.FindAll<MinionBattalionController>().Count);
        Assert.DoesNotContain(game.Log.Entries, entry => entry.Level == LogLevel.Error);
    }
}
