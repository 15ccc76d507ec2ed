/*
 * Runs small levels, given as JSON text, to check that obstacles keep drawn paths and walking
 * units off their ground, and that the ground takes its theme's colour. The path tests get a level
 * from DrawingLevel, which waits for the draw phase, drag the pointer along the points of Line,
 * and then inspect the resulting path with AssertClearOf. The fight and hero tests let the game
 * run and compare unit positions with the obstacles' footprints. Positions are tested on the
 * ground plane, with world X and Z as the two coordinates.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.Hero;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

public sealed class ObstacleTests
{
    /// <summary>How far a unit's centre may be pushed into an obstacle's edge before it counts as inside.</summary>
    private const float Tolerance = 0.05f;

    /// <summary>
    /// The stroke runs from the battalion, placed behind the obstacle at about z = -3, to z = 7
    /// beyond it, so the straight line passes through z = 2 where the obstacle lies. The path may
    /// bend but must still finish within half a metre of the pointer.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "rock", "position": { "x": 0, "z": 2 }, "size": 2 }""")]
    [InlineData("""{ "kind": "tree", "position": { "x": 0.5, "z": 2 }, "size": 2.5 }""")]
    [InlineData("""{ "kind": "wall", "position": { "x": 0, "z": 2 }, "width": 6 }""")]
    [InlineData("""{ "kind": "water", "position": { "x": 0, "z": 2 }, "width": 5, "depth": 2, "rotation": 20 }""")]
    public void A_stroke_across_an_obstacle_is_led_round_it_to_where_the_pointer_ends(string obstacle)
    {
        using var game = DrawingLevel(obstacle);
        var start = game.Find<MinionBattalionController>().GetBattalionCenter();
        var end = new Vector3(start.X, 0f, 7f);

        game.DragAlongWorld(Line(start, end));
        game.StepThroughInput();

        var path = game.Find<DrawPathsManager>().currentPath!;
        AssertClearOf(game.Find<GroundObstacle>(), path.pathPoints);
        Assert.True(Vector3.Distance(end, path.GetLastPosition()) < 0.5f, $"the path ends at {path.GetLastPosition()}, not at {end}");
        // The drawn line must hold exactly the points the path holds, so a detour can't exist in
        // one and be missing from the other.
        Assert.Equal(path.pathPoints, path.pathLine!.Positions.ToArray());
    }

    [Fact]
    public void A_stroke_let_go_over_an_obstacle_ends_short_of_it()
    {
        // A depth of 1 centred on z = 2 puts the near edge at z = 1.5. The pointer is released at
        // z = 2, inside the wall, and the path must end at most one metre before that edge.
        using var game = DrawingLevel("""{ "kind": "wall", "position": { "x": 0, "z": 2 }, "width": 8, "depth": 1 }""");
        var start = game.Find<MinionBattalionController>().GetBattalionCenter();

        game.DragAlongWorld(Line(start, new Vector3(start.X, 0f, 2f)));
        game.StepThroughInput();

        var path = game.Find<DrawPathsManager>().currentPath!;
        AssertClearOf(game.Find<GroundObstacle>(), path.pathPoints);
        Assert.InRange(path.GetLastPosition().Z, 0.5f, 1.5f);
    }

    [Fact]
    public void Minions_and_the_hero_never_stand_inside_an_obstacle_over_a_whole_fight()
    {
        using var game = GameHarness.WithLevels(["""
            {
              "name": "Walled",
              "ground": { "width": 20, "depth": 40, "theme": "snow" },
              "battalions": [
                { "position": { "x": -3, "z": -3 }, "minions": 6 },
                { "position": { "x": 3, "z": -3 }, "minions": 6 },
                { "position": { "x": 0, "z": 12 }, "minions": 4, "team": 1, "health": 40 }
              ],
              "towers": [{ "position": { "x": 5, "z": 15 }, "health": 300, "releases": [{ "minions": 3, "health": 40 }] }],
              "obstacles": [
                { "kind": "wall", "position": { "x": 0, "z": 5 }, "width": 9, "rotation": -10 },
                { "kind": "rock", "position": { "x": 0, "z": -6 }, "size": 2.5 },
                { "kind": "tree", "position": { "x": -5, "z": 9 } },
                { "kind": "water", "position": { "x": 6, "z": 8 }, "width": 3, "depth": 4 }
              ]
            }
            """]).Start();
        var obstacles = game.FindAll<GroundObstacle>();
        // Without this check, an obstacle missing from the loaded level would simply drop out of
        // the loops below and the test would still pass.
        Assert.Equal(4, obstacles.Count);
        var units = new List<Transform>();
        var checkedFrames = 0;

        // The callback checks the units first and only then reports whether the win panel is
        // showing, so the winning frame is checked too.
        game.Autoplay(() =>
        {
            units.Clear();
            foreach (var minion in game.FindAll<MinionController>())
            {
                units.Add(minion.Transform);
            }

            // The hero is looked up anew in each call and left out while it is missing or
            // inactive, because only a hero present in the level has a position worth testing.
            var hero = game.World.FindFirst<HeroCharacterController>();
            if (hero.Exists() && hero.SceneObject.ActiveInHierarchy)
            {
                units.Add(hero.Transform);
            }

            foreach (var unit in units)
            {
                var flat = new Vector2(unit.Position.X, unit.Position.Z);
                foreach (var obstacle in obstacles)
                {
                    // The negative margin shrinks the footprint, so a centre 0.03 past the edge
                    // passes and one 0.06 past it fails.
                    Assert.False(obstacle.Covers(flat, -Tolerance), $"frame {checkedFrames}: '{unit.Name}' stands at {unit.Position}, inside '{obstacle.Name}'");
                }
            }

            checkedFrames++;
            return game.World.FindFirst<ResultsController>() is { } results && results.winPanel!.ActiveInHierarchy;
        }, 3 * 60 * 60);
    }

    /// <summary>
    /// The near edge is the obstacle's z minus half its extent: 2 - 1.25 = 0.75 for the rock, 2 -
    /// 0.5 = 1.5 for the wall and 2 - 1 = 1 for the water.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "rock", "position": { "x": 0, "z": 2 }, "size": 2.5 }""", 0.75f)]
    [InlineData("""{ "kind": "wall", "position": { "x": 0, "z": 2 }, "width": 8, "depth": 1 }""", 1.5f)]
    [InlineData("""{ "kind": "water", "position": { "x": 0, "z": 2 }, "width": 8, "depth": 2 }""", 1f)]
    public void The_hero_steered_straight_at_an_obstacle_stops_against_it(string obstacle, float nearEdge)
    {
        using var game = GameHarness.WithLevels([$$"""{ "name": "Blocked", "ground": { "width": 20, "depth": 40 }, "obstacles": [{{obstacle}}] }"""]).Start();
        var hero = HeroStage.Hero(new Vector3(0f, 0f, -2f));
        HeroStage.Controls(game, hero);

        HeroStage.PushStick(game, new Vector2(0f, 1f));
        game.StepSeconds(3f);

        // The lower bound proves that the hero walked at least a metre from z = -2, so a hero that
        // never moved can't pass as one that was stopped.
        Assert.InRange(hero.Transform.Position.Z, -1f, nearEdge);
    }

    [Theory]
    [InlineData("grass", null, "#7DBE6A")]
    [InlineData("sand", null, "#E2C98E")]
    [InlineData("snow", null, "#E6EDF3")]
    [InlineData("snow", "#336699", "#336699")]
    public void The_ground_takes_its_themes_colour_unless_the_file_gives_one(string theme, string? color, string expected)
    {
        // With no colour the key is left out of the JSON altogether, which is the case where the
        // theme decides.
        var colorField = color is null ? "" : $", \"color\": \"{color}\"";
        using var game = GameHarness.WithLevels([$$"""{ "name": "Themed", "ground": { "width": 20, "depth": 40, "theme": "{{theme}}"{{colorField}} } }"""]).Start();

        // Single throws unless exactly one active ground exists, so a leftover or duplicate ground
        // fails the test here.
        var ground = game.FindAll<ShapeRenderer>().Single(shape => shape.Name == "Ground" && shape.SceneObject.ActiveInHierarchy);
        Assert.Equal(Color.FromHex(expected), ground.Color);
    }

    private static GameHarness DrawingLevel(string obstacle)
    {
        var game = GameHarness.WithLevels([$$"""
            {
              "name": "Drawing",
              "ground": { "width": 20, "depth": 40 },
              "battalions": [{ "position": { "x": 0, "z": -3 }, "minions": 3 }],
              "obstacles": [{{obstacle}}]
            }
            """]).Start();
        // Strokes belong to the draw phase, so the level is handed over only after its start has
        // been logged. The caller disposes the returned game.
        game.StepUntil(() => game.Logged(DrawPhase.StartedMessage) == 1);
        return game;
    }

    /// <summary>Points a quarter of a metre apart from <paramref name="from"/> to <paramref name="to"/>, both included.</summary>
    private static Vector3[] Line(Vector3 from, Vector3 to)
    {
        // Rounding up keeps the spacing at or below 0.25: a distance of 1.1 gives 4.4, hence 5
        // steps and 6 points 0.22 apart.
        var steps = (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.25f);
        var points = new Vector3[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            points[i] = Vector3.Lerp(from, to, i / (float)steps);
        }

        return points;
    }

    /// <summary>
    /// Uses a margin of zero, stricter than the one allowed to walking units. Testing the points
    /// alone would miss a segment that cuts a corner with both ends outside, so each point is also
    /// joined to the one before it.
    /// </summary>
    private static void AssertClearOf(GroundObstacle obstacle, List<Vector3> points)
    {
        for (var i = 0; i < points.Count; i++)
        {
            var point = new Vector2(points[i].X, points[i].Z);
            Assert.False(obstacle.Covers(point, 0f), $"point {i} of the path, {points[i]}, lies on the {obstacle.Name}");
            if (i > 0)
            {
                Assert.False(obstacle.Crosses(new Vector2(points[i - 1].X, points[i - 1].Z), point, 0f), $"the path crosses the {obstacle.Name} between points {i - 1} and {i}");
            }
        }
    }
}
