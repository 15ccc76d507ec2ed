using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.Hero;
using Pathmarch.Game.Minions;

namespace Pathmarch.Bench;

/// <summary>
/// A battle of crowds in a real level, read from a level file like the shipped ones: two armies of battalions of fifty
/// (melee, archers and giants in the three avatar styles), every battalion given a path straight through the other
/// army, as if the player had drawn them; enemy cannon towers stand behind the enemy's lines. The combat starts with
/// the play button's own call, the armies meet within the warm-up, and from then on the front rows fight and die and
/// the rows behind them walk up: hits and deaths land in every measured second.
/// </summary>
/// <remarks>
/// <para>Each army stands in one line of battalions side by side, so a larger crowd is a wider front, not a deeper army:
/// every minion meets the same fight at every size, and the cost per minion shows how the game scales. A deeper army
/// would be a different fight, with more of its minions pressing into the backs of their own front.</para>
/// <para>A level file holds at most <see cref="LevelLimits.MaxMinions"/> minions, so a larger crowd starts from the largest
/// level and has every battalion multiplied as a gate does, once the combat has begun; the enemy's groups, which
/// no gate multiplies, get as many copies of each minion beside it, made as a gate makes them.</para>
/// <para>Beside the mean that BenchmarkDotNet reports, every measured frame is timed and its allocations counted on its
/// own; the clean-up prints the worst frame, the bytes allocated over all measured frames and the deaths they saw,
/// so that a rare frame (all attack cycles landing together, a death) cannot hide in an average. Set-up and clean-up
/// refuse a run in which the armies never met, nobody died, or the game ended.</para>
/// </remarks>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class CrowdBenchmarks
{
    private const int FramesPerInvoke = 120;

    /// <summary>Fifteen seconds of game time: the fronts have met and the first have fallen.</summary>
    private const int WarmUpFrames = 900;

    private const int GameStartFrames = 4;
    private const int MinionsPerBattalion = 50;
    private const float BattalionSpacingX = 10f;

    /// <summary>How deep an army's line of battalions is.</summary>
    private const float ArmyDepth = 9f;

    /// <summary>How far apart the two armies' front battalions stand when the combat starts.</summary>
    private const float FrontGap = 14f;

    private const int MinionHealth = 1000;
    private const int TowerHealth = 100_000;
    private const int TowerCount = 4;

    private readonly Stopwatch _clock = new();

    private BenchGame _game = null!;
    private CombatManager _registry = null!;
    private int _unitsAtStart;
    private int _deadAfterWarmUp;
    private long _allocatedMeasured;
    private long _framesMeasured;
    private long _worstFrameTicks;

    [Params(1000, 5000, 10000)]
    public int Minions { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var factor = Factor(Minions);
        var inFile = Minions / factor;
        _game = new BenchGame(LevelFile(inFile));
        var phase = _game.World.FindFirst<CombatPhase>() ?? throw new InvalidOperationException("The game scene has no combat phase.");
        var drawPhase = _game.World.FindFirst<DrawPhase>() ?? throw new InvalidOperationException("The game scene has no draw phase.");
        var hero = phase.heroController ?? throw new InvalidOperationException("The game scene has no hero.");
        _registry = phase.combatManager ?? throw new InvalidOperationException("The game scene has no combat registry.");
        _game.Step(GameStartFrames);
        if (GameManager.get.CurrentGameState != GameState.Playing)
        {
            throw new InvalidOperationException("The game did not start itself.");
        }

        hero.damageableData.currentHealth = int.MaxValue;
        DrawPaths();
        drawPhase.EndPhase();
        _game.Step(GameStartFrames);
        Multiply(factor);
        _unitsAtStart = Alive();
        if (_unitsAtStart < Minions)
        {
            throw new InvalidOperationException($"The level holds {_unitsAtStart} living units, fewer than its {Minions} minions.");
        }

        _game.Step(WarmUpFrames);
        _deadAfterWarmUp = _unitsAtStart - Alive();
        if (_deadAfterWarmUp == 0)
        {
            throw new InvalidOperationException("Nobody died during the warm-up: the armies never met.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            var deaths = _unitsAtStart - Alive() - _deadAfterWarmUp;
            if (deaths == 0 || GameManager.get.CurrentGameState != GameState.Playing)
            {
                throw new InvalidOperationException($"The measured frames saw {deaths} deaths and ended in the state {GameManager.get.CurrentGameState}: not a battle.");
            }

            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"// {Minions} minions: {_framesMeasured} frames, worst {_worstFrameTicks * 1000.0 / Stopwatch.Frequency:F2} ms, {_allocatedMeasured} B allocated in all, {deaths} deaths"));
        }
        finally
        {
            _game.Dispose();
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void WorldStep()
    {
        for (var i = 0; i < FramesPerInvoke; i++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            _clock.Restart();
            _game.World.Step(BenchWorld.Frame);
            _clock.Stop();
            _allocatedMeasured += GC.GetAllocatedBytesForCurrentThread() - allocated;
            _worstFrameTicks = Math.Max(_worstFrameTicks, _clock.ElapsedTicks);
            _framesMeasured++;
        }
    }

    /// <summary>The smallest gate factor that brings a level file within its limit and keeps whole battalions on both sides.</summary>
    private static int Factor(int minions)
    {
        for (var factor = 1; factor <= minions; factor++)
        {
            if (minions % (factor * 2 * MinionsPerBattalion) == 0 && minions / factor <= LevelLimits.MaxMinions)
            {
                return factor;
            }
        }

        throw new InvalidOperationException($"{minions} minions cannot be split into whole battalions of {MinionsPerBattalion} a side.");
    }

    private static int BattalionsPerTeam(int minions) => Math.Max(1, minions / 2 / MinionsPerBattalion);

    /// <summary>
    /// Where battalion <paramref name="index"/> of the <paramref name="battalions"/> of <paramref name="team"/> stands:
    /// the player's below z = 0, the enemy's above, the two lines facing each other.
    /// </summary>
    private static Vector2 BattalionPosition(int team, int index, int battalions)
    {
        var side = team == LevelMinionAssets.PlayerTeam ? -1f : 1f;
        var x = (index - ((battalions - 1) * 0.5f)) * BattalionSpacingX;
        return new Vector2(x, side * FrontGap * 0.5f);
    }

    private static string LevelFile(int minions)
    {
        var battalions = BattalionsPerTeam(minions);
        var groundDepth = (2 * ArmyDepth) + FrontGap + 40f;
        var text = new StringBuilder();
        var invariant = CultureInfo.InvariantCulture;
        text.Append(invariant, $$"""{ "name": "Crowds", "ground": { "width": {{(battalions * BattalionSpacingX) + 40f}}, "depth": {{groundDepth}} },""");
        text.Append(invariant, $$""" "hero": { "position": { "x": 0, "z": {{-(ArmyDepth + (FrontGap * 0.5f) + 10f)}} } }, "battalions": [""");
        string[] classes = ["melee", "melee", "archer", "melee", "giant"];
        string[] avatars = ["chess", "disc", "stickman"];
        for (var team = 0; team < 2; team++)
        {
            for (var i = 0; i < battalions; i++)
            {
                var at = BattalionPosition(team, i, battalions);
                text.Append(team + i == 0 ? " " : ", ");
                text.Append(invariant, $$"""{ "position": { "x": {{at.X}}, "z": {{at.Y}} }, "minions": {{MinionsPerBattalion}}, "team": {{team}}, "class": "{{classes[i % classes.Length]}}", "avatar": "{{avatars[i % avatars.Length]}}", "health": {{MinionHealth}} }""");
            }
        }

        text.Append(" ], \"towers\": [");
        for (var i = 0; i < TowerCount; i++)
        {
            var x = (i - ((TowerCount - 1) * 0.5f)) * BattalionSpacingX * 2f;
            text.Append(i == 0 ? " " : ", ");
            text.Append(invariant, $$"""{ "kind": "cannon", "position": { "x": {{x}}, "z": {{ArmyDepth + (FrontGap * 0.5f) + 6f}} }, "health": {{TowerHealth}} }""");
        }

        text.Append(" ] }");
        return text.ToString();
    }

    /// <summary>Every battalion gets the path the player would draw: straight ahead, through the other army to its back.</summary>
    private static List<MinionBattalionController> Battalions()
        => BattalionsManager.get?.minionTeamControllers ?? throw new InvalidOperationException("The game scene has no battalions manager.");

    /// <summary>What a gate of <paramref name="factor"/> does to every battalion, the copies gathered round its middle minion.</summary>
    private static void Multiply(int factor)
    {
        if (factor <= 1)
        {
            return;
        }

        var battalions = Battalions();
        for (var i = 0; i < battalions.Count; i++)
        {
            var minions = battalions[i].battalionMinions;
            battalions[i].MultiplyMinions(factor, minions[minions.Count / 2]);
        }

        var enemies = new List<MinionController>();
        var registered = CombatManager.get.enemies;
        for (var i = 0; i < registered.Count; i++)
        {
            if (registered[i] is MinionController minion)
            {
                enemies.Add(minion);
            }
        }

        for (var i = 0; i < enemies.Count; i++)
        {
            for (var copy = 1; copy < factor; copy++)
            {
                var beside = new Vector3(copy * BattalionContent.MinionSpacing / factor, 0f, 0f);
                var unit = CombatManager.SpawnUnit(enemies[i], enemies[i].Transform.Position + beside);
                unit.RetrieveMinionClassInterface();
                unit.minionClassInterface!.Setup(unit);
            }
        }
    }

    private void DrawPaths()
    {
        var battalions = Battalions();
        var reach = ArmyDepth + FrontGap;
        for (var i = 0; i < battalions.Count; i++)
        {
            var battalion = battalions[i];
            var from = battalion.GetBattalionCenter();
            var ahead = from.Z < 0f ? reach : -reach;
            var path = SceneObject.Instantiate(PathContent.GetTemplate());
            path.AddPathPoint(from);
            path.AddPathPoint(new Vector3(from.X, from.Y, from.Z + ahead));
            battalion.AddPath(path);
        }
    }

    private int Alive() => _registry.allies.Count + _registry.enemies.Count;
}
