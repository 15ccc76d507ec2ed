using System.Numerics;
using System.Text.Json;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

/// <summary>Plays the shipped levels through the harness: picks a level by its stored progression, draws paths and presses play.</summary>
public static class ShippedLevel
{
    /// <summary>The game on the shipped level at <paramref name="index"/> of the list, in its draw phase.</summary>
    public static GameHarness Start(int index)
    {
        var game = new GameHarness();
        game.Prefs.SetInt("Current Level", index);
        game.Prefs.SetInt("Real Level", index);
        game.Start();
        game.StepUntil(() => game.Logged(DrawPhase.StartedMessage) == 1);
        return game;
    }

    /// <summary>Where the shipped level file <paramref name="file"/> stands in the campaign's list, counting from 0.</summary>
    public static int PlaceOf(string file)
    {
        var list = Path.Combine(GameHarness.ShippedContentFolder, LevelCatalog.Folder, LevelCatalog.IndexFile);
        using var index = JsonDocument.Parse(File.ReadAllText(list), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var place = 0;
        foreach (var entry in index.RootElement.GetProperty("levels").EnumerateArray())
        {
            if (entry.GetString() == file)
            {
                return place;
            }

            place++;
        }

        throw new Xunit.Sdk.XunitException($"The campaign does not list '{file}'.");
    }

    /// <summary>Touches <paramref name="battalion"/> and drags straight up the field to 4 m short of the far end.</summary>
    public static void DrawUpTheField(GameHarness game, MinionBattalionController battalion)
    {
        var start = battalion.GetBattalionCenter();
        var end = new Vector3(start.X, 0f, FarEnd(game) - 4f);
        var steps = (int)MathF.Ceiling((end.Z - start.Z) / 0.5f);
        var points = new Vector3[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            points[i] = Vector3.Lerp(start, end, i / (float)steps);
        }

        game.DragAlongWorld(points);
        game.StepThroughInput();
        game.Step();
    }

    /// <summary>Presses the live play button, which ends the draw phase and starts the combat.</summary>
    public static void StartCombat(GameHarness game)
    {
        game.Tap(game.Find<DrawPhaseGUIController>().playButton!);
        game.StepThroughInput();
        game.Step();
    }

    /// <summary>Fails when anything but info lines was logged.</summary>
    public static void AssertQuiet(GameHarness game, string when)
    {
        var loud = game.Log.Entries.Where(entry => entry.Level != LogLevel.Info).Select(entry => entry.Message).ToList();
        Assert.True(loud.Count == 0, $"Logged {when}:\n{string.Join("\n", loud.Distinct().Take(10))}");
    }

    private static float FarEnd(GameHarness game)
    {
        var ground = game.World.FindFirst<NavSurface>() ?? throw new Xunit.Sdk.XunitException("The level has no walkable ground.");
        return ground.Size.Y * 0.5f;
    }
}
