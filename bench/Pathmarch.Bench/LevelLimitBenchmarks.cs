using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Pathmarch.Game.Content;

namespace Pathmarch.Bench;

/// <summary>
/// The largest level a level file may describe, opened in the real game scene: every list at its limit and the most
/// minions a level may place, 200 battalions of 25, with the towers, gates, pick-ups and coins around them. The
/// battalions are the enemy's, as a level with every gate at its limit must have them: the player's largest battalion
/// walking through 100 gates would multiply past the limit. Measures opening it (reading the file and building its
/// template and scene) and one frame of it standing before the combat (averaged over one second of frames).
/// </summary>
[MemoryDiagnoser]
public class LevelLimitBenchmarks
{
    private const int FramesPerInvoke = 60;

    /// <summary>Five seconds of game time: the scene started, every object's first steps run.</summary>
    private const int WarmUpFrames = 300;

    private const int Columns = 20;
    private const float Spacing = 9f;

    private static readonly string s_level = LevelAtEveryLimit();

    /// <summary>A level that the reader refused would open as an empty scene and measure nothing.</summary>
    public LevelLimitBenchmarks() => LevelFileReader.Read("levels/limits.json", s_level);

    private BenchGame _game = null!;

    [GlobalSetup(Target = nameof(OneFrame))]
    public void OpenLevel()
    {
        _game = new BenchGame(s_level);
        _game.Step(WarmUpFrames);
    }

    [GlobalCleanup(Target = nameof(OneFrame))]
    public void CloseLevel() => _game.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void OneFrame() => _game.Step(FramesPerInvoke);

    [Benchmark]
    public void OpenAndStart()
    {
        using var game = new BenchGame(s_level);
        game.Step(1);
    }

    private static string LevelAtEveryLimit()
    {
        var level = new StringBuilder("""{ "name": "At every limit", "ground": { "width": 200, "depth": 200 }, "battalions": [""");
        var perBattalion = LevelLimits.MaxMinions / LevelLimits.MaxBattalions;
        for (var i = 0; i < LevelLimits.MaxBattalions; i++)
        {
            var x = -90f + (i % Columns * Spacing);
            var z = -40f + (i / Columns * Spacing);
            level.Append(i == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $$"""{ "position": { "x": {{x}}, "z": {{z}} }, "minions": {{perBattalion}}, "team": 1 }""");
        }

        level.Append("""], "towers": [""");
        AppendAlong(level, LevelLimits.MaxTowers, 60f, """{ "position": { "x": X, "z": Z } }""");
        level.Append("""], "energyLinks": [""");
        for (var i = 0; i < LevelLimits.MaxEnergyLinks; i++)
        {
            level.Append(i == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $$"""{ "from": {{i}}, "to": {{(i + 1) % LevelLimits.MaxTowers}} }""");
        }

        level.Append("""], "gates": [""");
        AppendAlong(level, LevelLimits.MaxGates, 70f, """{ "position": { "x": X, "z": Z }, "factor": 2 }""");
        level.Append("""], "pickups": [""");
        AppendAlong(level, LevelLimits.MaxPickups, 80f, """{ "position": { "x": X, "z": Z }, "class": "archer" }""");
        level.Append("""], "coins": [""");
        AppendAlong(level, LevelLimits.MaxCoins, -60f, """{ "position": { "x": X, "z": Z } }""");
        return level.Append("] }").ToString();
    }

    /// <summary>Entries in rows of 50 across the ground from <paramref name="z"/> on, each row 2 m further away; X and Z in <paramref name="entry"/> mark the place.</summary>
    private static void AppendAlong(StringBuilder level, int count, float z, string entry)
    {
        for (var i = 0; i < count; i++)
        {
            var x = -98f + (i % 50 * 4f);
            var place = entry.Replace("X", Number(x), StringComparison.Ordinal).Replace("Z", Number(z + (i / 50 * 2f)), StringComparison.Ordinal);
            level.Append(i == 0 ? "" : ", ").Append(place);
        }
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
