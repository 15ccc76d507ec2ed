/*
 * Feeds level texts to LevelFileReader.Read and checks either the values it returns or the
 * LevelFileException it throws. The refusal theories put one faulty piece into an otherwise valid
 * level and compare the exception's Field, a path such as towers[0].releases[0].class, and part of
 * its message; many share AssertRefused for this. Tests of accepted levels pin down the defaults
 * and how coins are spread. The last tests go through LevelCatalog and the running game, where a
 * refusal becomes a log line or an on-screen message instead of an exception. Ranges in the
 * messages often depend on the ground size or tower count of the surrounding level, so changing
 * that template changes the expected texts.
 */
using Pathmarch.Game.Content;

namespace Pathmarch.Game.Tests;

public sealed class LevelFileTests
{
    /// <summary>
    /// An empty field means the fault lies with the text as a whole: it cannot be parsed, or its
    /// root is not an object. Unknown fields are refused rather than ignored, so a misspelt name
    /// such as colour cannot pass unnoticed.
    /// </summary>
    [Theory]
    [InlineData("{", "", "not valid JSON")]
    [InlineData("""{ "ground": { "width": 10, "depth": 10 } }""", "name", "missing")]
    [InlineData("""{ "name": "A", "ground": { "width": "wide", "depth": 10 } }""", "ground.width", "expected a number, found the text \"wide\"")]
    [InlineData("""{ "name": "A", "ground": { "width": 1, "depth": 10 } }""", "ground.width", "outside the allowed range 4 to 500")]
    [InlineData("""{ "name": "A", "ground": { "width": 10, "depth": 10, "colour": "#fff" } }""", "ground.colour", "unknown field")]
    [InlineData("""{ "name": "A", "ground": { "width": 10, "depth": 10, "color": "green" } }""", "ground.color", "not a colour")]
    [InlineData("""{ "name": "A", "ground": { "width": 10, "depth": 10 }, "turrets": [] }""", "turrets", "unknown field")]
    [InlineData("""[1, 2]""", "", "expected an object")]
    public void A_faulty_level_file_is_refused_naming_the_file_the_field_and_the_reason(string json, string field, string reason)
    {
        // Unlike AssertRefused, this also checks that the message holds the file name handed to
        // Read.
        var refused = Assert.Throws<LevelFileException>(() => LevelFileReader.Read("levels/bad.json", json));
        Assert.Equal(field, refused.Field);
        Assert.Contains("levels/bad.json", refused.Message);
        Assert.Contains(reason, refused.Message);
    }

    /// <summary>
    /// The ground is 20 by 20 and centred on the origin, so positions run from -10 to 10 and z = 30
    /// is refused. A release may not give a team, because it takes the one of its tower.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "laser", "position": { "x": 0, "z": 0 } }""", "towers[0].kind", "'laser' is not one of tower, cannon, energy")]
    [InlineData("""{ "position": { "x": 0, "z": 30 } }""", "towers[0].position.z", "outside the allowed range -10 to 10")]
    [InlineData("""{ "position": { "x": 0, "z": 0 }, "releases": [{ "class": "melee" }] }""", "towers[0].releases[0].minions", "missing")]
    [InlineData("""{ "position": { "x": 0, "z": 0 }, "releases": [{ "minions": 2, "class": "wizard" }] }""", "towers[0].releases[0].class", "'wizard' is not one of")]
    [InlineData("""{ "position": { "x": 0, "z": 0 }, "releases": [{ "minions": 21 }] }""", "towers[0].releases[0].minions", "outside the allowed range 1 to 20")]
    [InlineData("""{ "position": { "x": 0, "z": 0 }, "releases": [{ "minions": 2, "team": 0 }] }""", "towers[0].releases[0].team", "unknown field")]
    [InlineData("""{ "position": { "x": 0, "z": 0 }, "attackRange": -1 }""", "towers[0].attackRange", "outside the allowed range 0 to 50")]
    public void A_faulty_tower_is_refused_naming_its_field(string tower, string field, string reason)
        => AssertRefused($$"""{ "name": "A", "ground": { "width": 20, "depth": 20 }, "towers": [{{tower}}] }""", field, reason);

    /// <summary>
    /// The template has two towers, so valid indexes are 0 and 1 and "to": 2 is the first one past
    /// the end. A link from a tower to itself is in range but still refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "from": 0, "to": 2 }""", "energyLinks[0].to", "outside the allowed range 0 to 1")]
    [InlineData("""{ "from": 1, "to": 1 }""", "energyLinks[0].to", "itself")]
    [InlineData("""{ "from": 0 }""", "energyLinks[0].to", "missing")]
    [InlineData("""{ "from": 0, "to": 1, "color": "#fff" }""", "energyLinks[0].color", "unknown field")]
    public void A_faulty_energy_link_is_refused_naming_its_field(string link, string field, string reason)
        => AssertRefused($$"""{ "name": "A", "ground": { "width": 20, "depth": 20 }, "towers": [{ "position": { "x": -2, "z": 0 } }, { "position": { "x": 2, "z": 0 } }], "energyLinks": [{{link}}] }""", field, reason);

    /// <summary>
    /// Class names are case-sensitive, so Archer is refused although archer exists. The template
    /// has no towers, which leaves no valid index for a link to be compared with; the fault is
    /// therefore put on the entry energyLinks[0] and not on its from or to.
    /// </summary>
    [Theory]
    [InlineData("""{ "gates": [{ "position": { "x": 0, "z": 0 } }] }""", "gates[0].factor", "missing")]
    [InlineData("""{ "gates": [{ "position": { "x": 0, "z": 0 }, "factor": 1 }] }""", "gates[0].factor", "outside the allowed range 2 to 10")]
    [InlineData("""{ "gates": [{ "position": { "x": 0, "z": 0 }, "factor": 2.5 }] }""", "gates[0].factor", "expected a whole number")]
    [InlineData("""{ "gates": [{ "position": { "x": 0, "z": 0 }, "factor": 2, "width": 0.5 }] }""", "gates[0].width", "outside the allowed range 1 to 20")]
    [InlineData("""{ "pickups": [{ "position": { "x": 0, "z": 0 } }] }""", "pickups[0].class", "missing; expected one of melee, neutral, archer, giant")]
    [InlineData("""{ "pickups": [{ "position": { "x": 0, "z": 0 }, "class": "Archer" }] }""", "pickups[0].class", "'Archer' is not one of")]
    [InlineData("""{ "hero": { "position": { "x": 11, "z": 0 } } }""", "hero.position.x", "outside the allowed range -10 to 10")]
    [InlineData("""{ "hero": { "position": { "x": 0, "z": 0 }, "health": 5 } }""", "hero.health", "unknown field")]
    [InlineData("""{ "energyLinks": [{ "from": 0, "to": 1 }] }""", "energyLinks[0]", "the level has none")]
    public void A_faulty_gate_pick_up_hero_or_link_is_refused_naming_its_field(string fields, string field, string reason)
        => AssertRefused("""{ "name": "A", "ground": { "width": 20, "depth": 20 }, """ + fields[1..], field, reason);

    /// <summary>
    /// On this 20 by 40 ground x runs from -10 to 10 and z from -20 to 20. A row is checked by its
    /// two ends, and on a rectangular ground the coins between them are then inside too. An arc can
    /// leave the ground although its centre is on it, so its coins are checked where they fall:
    /// centre 8 plus radius 3 at angle 0 puts coin 1 at x = 11.
    /// </summary>
    [Theory]
    [InlineData("""{ "z": 1 }""", "coins[0]", "missing; a coin entry gives one of position, row or arc")]
    [InlineData("""{ "position": { "x": 0, "z": 0 }, "row": { "from": { "x": 0, "z": 0 }, "to": { "x": 1, "z": 0 }, "count": 2 } }""", "coins[0].row", "also gives position")]
    [InlineData("""{ "position": { "x": 12, "z": 0 } }""", "coins[0].position.x", "outside the allowed range -10 to 10")]
    [InlineData("""{ "position": [0, 0] }""", "coins[0].position", "expected an object, found a list")]
    [InlineData("""{ "row": { "from": { "x": 0, "z": 0 }, "to": { "x": 0, "z": 4 } } }""", "coins[0].row.count", "missing; expected a whole number")]
    [InlineData("""{ "row": { "from": { "x": 0, "z": 0 }, "to": { "x": 0, "z": 4 }, "count": 0 } }""", "coins[0].row.count", "outside the allowed range 1 to 50")]
    [InlineData("""{ "row": { "from": { "x": 0, "z": 0 }, "to": { "x": 0, "z": 40 }, "count": 3 } }""", "coins[0].row.to.z", "outside the allowed range -20 to 20")]
    [InlineData("""{ "row": { "start": { "x": 0, "z": 0 }, "from": { "x": 0, "z": 0 }, "to": { "x": 0, "z": 4 }, "count": 3 } }""", "coins[0].row.start", "unknown field")]
    [InlineData("""{ "arc": { "center": { "x": 8, "z": 0 }, "radius": 3, "fromAngle": 0, "toAngle": 90, "count": 3 } }""", "coins[0].arc", "coin 1 of 3 falls at (11, 0), off the ground")]
    [InlineData("""{ "arc": { "center": { "x": 0, "z": 0 }, "radius": -1, "fromAngle": 0, "toAngle": 90, "count": 3 } }""", "coins[0].arc.radius", "outside the allowed range 0 to 250")]
    [InlineData("""{ "arc": { "center": { "x": 0, "z": 0 }, "radius": 2, "toAngle": 90, "count": 3 } }""", "coins[0].arc.fromAngle", "missing")]
    public void A_faulty_coin_entry_is_refused_naming_its_field_and_the_reason(string coin, string field, string reason)
        => AssertRefused($$"""{ "name": "A", "ground": { "width": 20, "depth": 40 }, "coins": [{{coin}}] }""", field, reason);

    /// <summary>
    /// The reach is worked out from size and rotation. A rock of size 3 at x = 9 spans 7.5 to 10.5,
    /// past the edge at 10; a wall of width 6 turned by 90 degrees at z = 18 spans 15 to 21, past
    /// 20. Covering is wider than the bare outline: the rock of size 1 at z = 4 ends at 3.5, yet it
    /// is refused for the pick-up at z = 3. Coins are counted from 1 in the message, the other
    /// items by index from 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "position": { "x": 0, "z": 5 } }""", "obstacles[0].kind", "missing; expected one of rock, tree, wall, water")]
    [InlineData("""{ "kind": "lava", "position": { "x": 0, "z": 5 } }""", "obstacles[0].kind", "'lava' is not one of rock, tree, wall, water")]
    [InlineData("""{ "kind": "rock" }""", "obstacles[0].position", "missing")]
    [InlineData("""{ "kind": "rock", "position": { "x": 0, "z": 5 }, "size": 0.1 }""", "obstacles[0].size", "outside the allowed range 0.5 to 12")]
    [InlineData("""{ "kind": "rock", "position": { "x": 0, "z": 5 }, "width": 2 }""", "obstacles[0].width", "unknown field")]
    [InlineData("""{ "kind": "tree", "position": { "x": 0, "z": 5 }, "rotation": 30 }""", "obstacles[0].rotation", "unknown field")]
    [InlineData("""{ "kind": "wall", "position": { "x": 0, "z": 5 } }""", "obstacles[0].width", "missing; expected a number")]
    [InlineData("""{ "kind": "wall", "position": { "x": 0, "z": 5 }, "width": 4, "depth": 9 }""", "obstacles[0].depth", "outside the allowed range 0.25 to 5")]
    [InlineData("""{ "kind": "wall", "position": { "x": 0, "z": 5 }, "width": 4, "size": 2 }""", "obstacles[0].size", "unknown field")]
    [InlineData("""{ "kind": "water", "position": { "x": 0, "z": 5 }, "width": 4 }""", "obstacles[0].depth", "missing; expected a number")]
    [InlineData("""{ "kind": "water", "position": { "x": 0, "z": 5 }, "width": 4, "depth": 2, "rotation": 400 }""", "obstacles[0].rotation", "outside the allowed range -360 to 360")]
    [InlineData("""{ "kind": "rock", "position": { "x": 9, "z": 5 }, "size": 3 }""", "obstacles[0]", "the rock reaches from (7.5, 3.5) to (10.5, 6.5), off the ground")]
    [InlineData("""{ "kind": "wall", "position": { "x": 0, "z": 18 }, "width": 6, "rotation": 90 }""", "obstacles[0]", "the wall reaches from (-0.4, 15) to (0.4, 21), off the ground")]
    [InlineData("""{ "kind": "water", "position": { "x": 0, "z": -3 }, "width": 4, "depth": 2 }""", "obstacles[0]", "the water covers battalions[0] at (0, -3)")]
    [InlineData("""{ "kind": "tree", "position": { "x": 0, "z": -10.5 } }""", "obstacles[0]", "the tree covers the hero's start at (0, -10)")]
    [InlineData("""{ "kind": "wall", "position": { "x": 3, "z": 8.6 }, "width": 4 }""", "obstacles[0]", "the wall covers gates[0] at (2, 8)")]
    [InlineData("""{ "kind": "rock", "position": { "x": -4, "z": 12 } }""", "obstacles[0]", "the rock covers towers[0] at (-4, 12)")]
    [InlineData("""{ "kind": "rock", "position": { "x": 4, "z": 4 } }""", "obstacles[0]", "the rock covers coin 1 of the level at (4, 5)")]
    [InlineData("""{ "kind": "rock", "position": { "x": -4, "z": 4 }, "size": 1 }""", "obstacles[0]", "the rock covers pickups[0] at (-4, 3)")]
    public void A_faulty_obstacle_is_refused_naming_its_field_and_the_reason(string obstacle, string field, string reason)
        => AssertRefused($$"""
            {
              "name": "A",
              "ground": { "width": 20, "depth": 40 },
              "battalions": [{ "position": { "x": 0, "z": -3 }, "minions": 3 }],
              "towers": [{ "position": { "x": -4, "z": 12 } }],
              "gates": [{ "position": { "x": 2, "z": 8 }, "factor": 2 }],
              "pickups": [{ "position": { "x": -4, "z": 3 }, "class": "archer" }],
              "coins": [{ "position": { "x": 4, "z": 5 } }],
              "obstacles": [{{obstacle}}]
            }
            """, field, reason);

    [Theory]
    [InlineData("""{ "width": 20, "depth": 20, "theme": "lava" }""", "ground.theme", "'lava' is not one of grass, sand, snow")]
    [InlineData("""{ "width": 20, "depth": 20, "theme": 2 }""", "ground.theme", "expected a text")]
    public void A_faulty_ground_theme_is_refused(string ground, string field, string reason)
        => AssertRefused($$"""{ "name": "A", "ground": {{ground}} }""", field, reason);

    /// <summary>
    /// The hints carry their own JSON quotes, which allows the last row to pass a list instead of a
    /// text. An empty text is refused like an unknown word and does not count as leaving the hint
    /// out.
    /// </summary>
    [Theory]
    [InlineData("\"gates\"", "'gates' is not one of paths, undo, gate, pickup, archers, giants, hero, towers, cannons, obstacles")]
    [InlineData("\"Gate\"", "'Gate' is not one of")]
    [InlineData("\"\"", "'' is not one of")]
    [InlineData("[\"gate\"]", "expected a text, found a list")]
    public void A_faulty_hint_is_refused(string hint, string reason)
        => AssertRefused($$"""{ "name": "A", "ground": { "width": 20, "depth": 20 }, "hint": {{hint}} }""", "hint", reason);

    [Fact]
    public void Obstacles_are_read_with_their_defaults_and_a_level_holds_a_limited_number()
    {
        var level = LevelFileReader.Read("levels/scenery.json", """
            {
              "name": "Scenery",
              "ground": { "width": 20, "depth": 40, "theme": "snow" },
              "obstacles": [
                { "kind": "rock", "position": { "x": -5, "z": 5 } },
                { "kind": "tree", "position": { "x": 5, "z": 5 }, "size": 3 },
                { "kind": "wall", "position": { "x": 0, "z": 10 }, "width": 6, "rotation": 45 },
                { "kind": "water", "position": { "x": 6, "z": -12 }, "width": 5, "depth": 3 }
              ]
            }
            """);

        // Same asks for the shared theme object itself, so the reader has to look the name up and
        // not build a new theme.
        Assert.Same(GroundThemes.Snow, level.Theme);
        // A rock or tree has a single size, which fills both width and depth, as with 3 and 3 for
        // the tree. Walls and water give their own width; only the wall may leave out depth.
        // Rotation is 0 unless given.
        Assert.Equal(
            [
                new ObstacleDefinition(ObstacleKinds.Rock, new(-5f, 5f), LevelFileReader.DefaultRockSize, LevelFileReader.DefaultRockSize, 0f),
                new ObstacleDefinition(ObstacleKinds.Tree, new(5f, 5f), 3f, 3f, 0f),
                new ObstacleDefinition(ObstacleKinds.Wall, new(0f, 10f), 6f, LevelFileReader.DefaultWallDepth, 45f),
                new ObstacleDefinition(ObstacleKinds.Water, new(6f, -12f), 5f, 3f, 0f),
            ],
            level.Obstacles);

        // One entry more than allowed. Each rock has the smallest permitted size and lies on the
        // ground, clear of the hero's start, so it is the number of entries that gets refused, and
        // the field is the list and not one entry.
        var many = string.Join(", ", Enumerable.Repeat("""{ "kind": "rock", "position": { "x": 0, "z": 0 }, "size": 0.5 }""", LevelLimits.MaxObstacles + 1));
        AssertRefused($$"""{ "name": "A", "ground": { "width": 20, "depth": 40 }, "obstacles": [{{many}}] }""", "obstacles", $"{LevelLimits.MaxObstacles + 1} entries; a level holds at most {LevelLimits.MaxObstacles}");
    }

    [Fact]
    public void Coins_are_read_one_by_one_or_spread_evenly_along_a_row_or_an_arc()
    {
        var level = LevelFileReader.Read("levels/coins.json", """
            {
              "name": "Coins",
              "ground": { "width": 20, "depth": 40 },
              "coins": [
                { "position": { "x": 1, "z": -2 } },
                { "row": { "from": { "x": 0, "z": 0 }, "to": { "x": 0, "z": 6 }, "count": 3 } },
                { "arc": { "center": { "x": 0, "z": 10 }, "radius": 2, "fromAngle": 0, "toAngle": 180, "count": 3 } },
                { "row": { "from": { "x": 5, "z": 5 }, "to": { "x": 9, "z": 9 }, "count": 1 } }
              ]
            }
            """);

        // Both ends are included, so three coins from z = 0 to 6 are 3 apart: 0, 3, 6. On the arc,
        // angle 0 points along x and 90 along z, which gives (2, 10), (0, 12) and (-2, 10) around
        // (0, 10). A row of one coin has no spacing and puts it at from, here (5, 5). The order of
        // the file is kept.
        System.Numerics.Vector2[] expected = [new(1f, -2f), new(0f, 0f), new(0f, 3f), new(0f, 6f), new(2f, 10f), new(0f, 12f), new(-2f, 10f), new(5f, 5f)];
        Assert.Equal(expected.Length, level.Coins.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            // The arc positions come from floating-point arithmetic, so they are compared within a
            // small distance and not for equality.
            Assert.True(System.Numerics.Vector2.Distance(expected[i], level.Coins[i]) < 1e-4f, $"coin {i} at {level.Coins[i]}, expected {expected[i]}");
        }
    }

    [Fact]
    public void Towers_gates_pick_ups_links_and_the_hero_are_read_with_their_defaults()
    {
        var level = LevelFileReader.Read("levels/full.json", """
            {
              "name": "Full",
              "ground": { "width": 20, "depth": 40 },
              "towers": [
                { "position": { "x": -3, "z": 10 } },
                { "kind": "cannon", "position": { "x": 3, "z": 12 }, "team": 0, "attackRange": 6,
                  "releases": [{ "minions": 2, "class": "archer" }, { "minions": 1 }] }
              ],
              "energyLinks": [{ "from": 1, "to": 0 }],
              "gates": [{ "position": { "x": 1, "z": 2 }, "factor": 3 }],
              "pickups": [{ "position": { "x": -1, "z": 4 }, "class": "giant" }]
            }
            """);

        var plain = level.Towers[0];
        // The first tower gives only a position, so its kind, team and health are all defaults.
        Assert.Equal((TowerKinds.Plain, LevelMinionAssets.EnemyTeam, LevelFileReader.DefaultTowerHealth), (plain.Kind, plain.Team, plain.Health));
        Assert.Empty(plain.Releases);
        var cannon = level.Towers[1];
        // Team 0 is given in the file and must not be mistaken for a missing value and replaced by
        // the default team.
        Assert.Equal((TowerKinds.Cannon, 0, 6f, LevelFileReader.DefaultTowerAttackPower), (cannon.Kind, cannon.Team, cannon.AttackRange, cannon.AttackPower));
        // The second release leaves out its class and becomes melee.
        Assert.Equal([("archer", 2), ("melee", 1)], cannon.Releases.Select(group => (group.Class, group.Minions)));
        // Releases have no position or team of their own in the file; both are copied from the
        // tower, here the cannon's place and team 0.
        Assert.All(cannon.Releases, group => Assert.Equal((cannon.Position, 0), (group.Position, group.Team)));
        // The direction is kept as written: from 1 to 0 is not sorted into 0 to 1.
        Assert.Equal(new EnergyLinkDefinition(1, 0), Assert.Single(level.EnergyLinks));
        Assert.Equal(new GateDefinition(new(1f, 2f), 3, PickupContent.DefaultGateWidth), Assert.Single(level.Gates));
        Assert.Equal(new PickupDefinition(new(-1f, 4f), "giant"), Assert.Single(level.Pickups));
        Assert.Equal(new System.Numerics.Vector2(0f, -10f), level.HeroStart);
    }

    /// <summary>
    /// These faults leave no usable list, so ReadIndex throws for the whole of it, unlike a single
    /// bad entry, which costs only itself when the catalog loads. The list passed as the last
    /// argument is not examined here.
    /// </summary>
    [Theory]
    [InlineData("""{ "levels": ["a.json"], "extra": 1 }""", "extra", "unknown field")]
    [InlineData("""{ "levels": "a.json" }""", "levels", "expected a list, found the text \"a.json\"")]
    [InlineData("""["a.json"]""", "", "expected an object, found a list")]
    [InlineData("""{ "levels": ["a.json" """, "", "not valid JSON")]
    public void A_level_list_that_is_not_an_object_with_a_list_of_names_is_refused_whole(string json, string field, string reason)
    {
        var refused = Assert.Throws<LevelFileException>(() => LevelCatalog.ReadIndex(json, "levels/levels.json", new List<LevelFileException>()));
        Assert.Equal(field, refused.Field);
        Assert.Contains(reason, refused.Message);
    }

    [Fact]
    public void The_shipped_levels_all_pass_the_checks()
    {
        using var game = new GameHarness();
        // Reads the real levels copied beside the test assembly; the harness is here only for its
        // log.
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var levels = LevelCatalog.Load(content, game.Log);
        Assert.True(levels.Count >= 30, "the campaign ships at least thirty levels");
        var towers = levels.SelectMany(level => level.Towers).ToList();
        // Comparing the sorted sets requires every tower kind to appear in at least one shipped
        // level, so a newly added kind needs a level that uses it.
        Assert.Equal(TowerKinds.Names.Order(), towers.Select(tower => tower.Kind).Distinct().Order());
        Assert.Contains(towers, tower => tower.Releases.Count > 0);
        Assert.Contains(levels, level => level.EnergyLinks.Count > 0);
        Assert.True(levels.Count(level => level.Gates.Count > 0) >= 10, "gates stand in many levels");
        Assert.True(levels.Count(level => level.Pickups.Count > 0) >= 5, "class pick-ups lie in several levels");
        Assert.All(levels, level => Assert.True(level.Coins.Count >= 5, $"{level.File} has {level.Coins.Count} coins"));
        // A refused level is just left out of the result, so the counts above could still pass
        // without it. An empty error log is what proves that all of them were accepted.
        Assert.DoesNotContain(game.Log.Entries, entry => entry.Level == Engine.LogLevel.Error);
    }

    [Fact]
    public void A_refused_level_is_left_out_and_the_others_keep_their_order()
    {
        // The faulty level is in the middle, so its file is level1.json and both neighbours must
        // survive. It has a name but no ground.
        using var game = GameHarness.WithLevels([GameHarness.Level("First"), """{ "name": "Broken" }""", GameHarness.Level("Third")]);
        var levels = LevelCatalog.Load(game.ContentFolder, game.Log);
        Assert.Equal(["First", "Third"], levels.Select(level => level.Name));
        Assert.True(game.Log.Contains("Level file 'levels/level1.json' refused: field 'ground': missing", Engine.LogLevel.Error));
    }

    [Fact]
    public void With_no_valid_level_the_game_shows_a_message_naming_the_log_instead_of_crashing()
    {
        using var game = GameHarness.WithLevels(["{}"]).Start();
        game.Step(10);
        var texts = game.FindAll<Engine.Text>();
        // Builds the exact text expected on screen by putting the log's path into the message, so
        // a lost placeholder or a wrong path fails the test.
        var shown = string.Format(System.Globalization.CultureInfo.InvariantCulture, GameScene.NoLevelsMessage, Path.Combine(game.DataFolder, Engine.LogBook.FileName));
        var message = Assert.Single(texts, text => text.Value == shown);
        // The message contains a full file path of unknown length, so it has to wrap to be
        // readable.
        Assert.True(message.Wrap);
    }

    [Fact]
    public void The_no_level_message_is_in_the_players_language_and_still_names_the_log()
    {
        using var game = GameHarness.WithLevels(["{}"]).Start();
        // The setting is changed in the running game, after its message has been built. The
        // restart makes the scene build it again, which also requires the language to outlast the
        // process.
        Game.Core.PersistentSingleton<PebbleGames.DbManager>.get.userSettings.language = "ja";
        game.RestartProcess();
        game.Step(10);

        var logPath = Path.Combine(game.DataFolder, Engine.LogBook.FileName);
        // The text is found by the log path, which does not depend on the language; the wording is
        // then checked separately.
        var message = Assert.Single(game.FindAll<Engine.Text>(), text => text.Value.Contains(logPath, StringComparison.Ordinal));
        Assert.StartsWith("プレイできるレベルが見つかりませんでした。", message.Value);
    }

    /// <summary>
    /// Field must match exactly, while reason may be any part of the message. Throws accepts only
    /// LevelFileException itself, so a parser or index exception that escapes from the reader fails
    /// the test.
    /// </summary>
    private static void AssertRefused(string json, string field, string reason)
    {
        var refused = Assert.Throws<LevelFileException>(() => LevelFileReader.Read("levels/bad.json", json));
        Assert.Equal(field, refused.Field);
        Assert.Contains(reason, refused.Message);
    }
}
