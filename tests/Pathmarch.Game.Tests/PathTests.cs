/*
 * Tests the path a player draws: a list of points and the line renderer that shows them, which
 * have to stay in step. Each test starts a game, copies the shared template from PathContent and
 * works on the copy through AddPathPoint and GetLastPosition. Because the copies come from one
 * template object, the tests also check that points given to one copy reach neither its sibling
 * nor the template.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Content;

namespace Pathmarch.Game.Tests;

public sealed class PathTests
{
    /// <summary>
    /// The second drawing holds the same point twice in a row, so a path that dropped repeats would
    /// fail, and its last point has a height, so flattening would show too.
    /// </summary>
    public static TheoryData<Vector3[]> Drawings => new()
    {
        { [new Vector3(1f, 0f, 2f)] },
        { [new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0f, 1f), new Vector3(0.5f, 0f, 1f), new Vector3(-3f, 0.2f, 7.5f)] },
    };

    [Theory]
    [MemberData(nameof(Drawings))]
    public void The_line_shows_exactly_the_points_in_order_after_every_added_point(Vector3[] drawn)
    {
        using var game = new GameHarness().Start();
        var path = SceneObject.Instantiate(PathContent.GetTemplate());
        game.Step();

        for (var i = 0; i < drawn.Length; i++)
        {
            path.AddPathPoint(drawn[i]);

            // The slice is the prefix drawn so far: at i = 1 it holds the first two points, which
            // list and line must both equal before any further frame runs.
            Assert.Equal(drawn[..(i + 1)], path.pathPoints);
            Assert.Equal(drawn[..(i + 1)], path.pathLine!.Positions.ToArray());
            Assert.Equal(drawn[i], path.GetLastPosition());
        }

        // One more frame must leave the line as it is, in case a per-frame update rewrites it.
        game.Step();
        Assert.Equal(drawn, path.pathLine!.Positions.ToArray());
    }

    [Fact]
    public void Every_path_starts_empty_with_a_blue_ground_line_of_its_own()
    {
        using var game = new GameHarness().Start();
        var template = PathContent.GetTemplate();
        Assert.Same(template, PathContent.GetTemplate());

        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template);
        game.Step();
        // Gives a point to one copy alone; a list or line shared with the template would make the
        // empty checks below fail.
        first.AddPathPoint(new Vector3(2f, 0f, 3f));

        Assert.Empty(second.pathPoints);
        Assert.Equal(0, second.pathLine!.PositionCount);
        Assert.Empty(template.pathPoints);
        Assert.Equal(0, template.pathLine!.PositionCount);
        Assert.Same(first.GetComponent<LineRenderer>(), first.pathLine);
        Assert.True(first.pathLine!.IsVisible);
        Assert.True(first.pathLine.Color.B > first.pathLine.Color.R && first.pathLine.Color.B > first.pathLine.Color.G, "the player's paths are blue");
        Assert.InRange(first.pathLine.Width, 0.1f, 1f);
    }

    [Fact]
    public void A_path_without_points_has_no_last_position()
    {
        using var game = new GameHarness().Start();
        var path = SceneObject.Instantiate(PathContent.GetTemplate());

        // An empty path throws instead of returning a default such as the origin, which a caller
        // could take for a real point.
        var refused = Assert.Throws<InvalidOperationException>(() => path.GetLastPosition());
        Assert.Contains("no points", refused.Message);
    }
}
