using System.Globalization;
using System.Numerics;
using System.Text;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

public sealed class FightAllocationTests
{
    private const int Columns = 14;
    private const int Rows = 10;
    private const float LaneSpacing = 1.1f;
    private const float RowSpacing = 1.1f;
    private const int WarmUpFrames = 720;
    private const int MeasuredFrames = 2000;

    private const int MarchBattalionsPerTeam = 5;
    private const int MarchMinionsPerBattalion = 30;
    private const float MarchFrontGap = 12f;
    private const float MarchReach = 30f;
    private const int MarchWarmUpFrames = 900;
    private const int MarchMeasuredFrames = 1200;

    /// <summary>
    /// Two armies of the game's melee minions and archers in the game's avatars stand face to face, their front
    /// rows within a sword's reach, with a cannon tower of each side beside them and the hero among them; nobody
    /// walks, so every allocation counted is the fight's: attack cycles, war calls, strikes, arrows, cannonballs,
    /// bars, avatars' reactions, deaths and the log.
    /// </summary>
    [Fact]
    public void A_standing_fight_of_minions_archers_towers_and_the_hero_allocates_nothing_frame_after_frame_while_units_die()
    {
        using var game = GameHarness.WithLevels([Level()]).Start();
        var deaths = 0;

        // Everything stands in the scene before the registry's first frame, when it collects the units.
        BuildTowers();
        var minions = BuildArmies();
        game.StepUntil(() => game.Logged(DrawPhase.StartedMessage) == 1);
        for (var i = 0; i < minions.Count; i++)
        {
            minions[i].combatDamageableData.OnDie.AddListener(_ => deaths++);
        }

        game.Find<CombatPhase>().heroController!.damageableData.currentHealth = int.MaxValue;
        game.Find<DrawPhase>().EndPhase();
        game.Step(WarmUpFrames);
        var deathsBefore = deaths;
        var before = GC.GetAllocatedBytesForCurrentThread();

        game.Step(MeasuredFrames);

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(deathsBefore > 0 && deaths - deathsBefore >= 20, $"{deathsBefore} minions died in the warm-up and {deaths - deathsBefore} in the measured frames");
        Assert.True(minions.Exists(minion => minion.Exists()), "the fight was over before the measured frames ended");
        Assert.True(allocated == 0, $"{allocated} bytes were allocated in {MeasuredFrames} frames of the fight");
    }

    /// <summary>
    /// Battalions of sword fighters, archers and giants in all three avatars walk their drawn paths into the other
    /// army, as a player sends them: the rows behind keep walking up, stop for their first fight and die in the
    /// measured frames, while giants' slams and crowds of blades turn the discs they hit many times over.
    /// </summary>
    [Fact]
    public void Battalions_marching_into_each_other_allocate_nothing_frame_after_frame_while_rows_behind_join_the_fight_and_die()
    {
        using var game = GameHarness.WithLevels([MarchLevel()]).Start();
        game.StepUntil(() => game.Logged(DrawPhase.StartedMessage) == 1);
        var registry = game.Find<CombatManager>();
        game.Find<CombatPhase>().heroController!.damageableData.currentHealth = int.MaxValue;
        var battalions = BattalionsManager.get!.minionTeamControllers;
        for (var i = 0; i < battalions.Count; i++)
        {
            var from = battalions[i].GetBattalionCenter();
            var path = SceneObject.Instantiate(PathContent.GetTemplate());
            path.AddPathPoint(from);
            path.AddPathPoint(new Vector3(from.X, from.Y, from.Z < 0f ? MarchReach : -MarchReach));
            battalions[i].AddPath(path);
        }

        game.Find<DrawPhase>().EndPhase();
        game.Step(MarchWarmUpFrames);
        var aliveBefore = registry.allies.Count + registry.enemies.Count;
        var before = GC.GetAllocatedBytesForCurrentThread();

        game.Step(MarchMeasuredFrames);

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var deaths = aliveBefore - registry.allies.Count - registry.enemies.Count;
        Assert.True(deaths >= 20, $"{deaths} units died in the measured frames");
        Assert.True(registry.allies.Count > 0 && registry.enemies.Count > 0, "one army was gone before the measured frames ended");
        Assert.True(allocated == 0, $"{allocated} bytes were allocated in {MarchMeasuredFrames} frames of the march");
    }

    /// <summary>Five battalions a side in a row, front to front.</summary>
    private static string MarchLevel()
    {
        string[] classes = ["melee", "giant", "melee", "archer", "giant"];
        string[] avatars = ["disc", "chess", "stickman"];
        var invariant = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(""" { "name": "March", "ground": { "width": 80, "depth": 90 }, "hero": { "position": { "x": 0, "z": -30 } }, "battalions": [""");
        for (var team = 0; team < 2; team++)
        {
            var z = (team == LevelMinionAssets.PlayerTeam ? -1f : 1f) * MarchFrontGap * 0.5f;
            for (var i = 0; i < MarchBattalionsPerTeam; i++)
            {
                var x = (i - ((MarchBattalionsPerTeam - 1) * 0.5f)) * 10f;
                text.Append(team + i == 0 ? " " : ", ");
                text.Append(invariant, $$"""{ "position": { "x": {{x}}, "z": {{z}} }, "minions": {{MarchMinionsPerBattalion}}, "team": {{team}}, "class": "{{classes[i]}}", "avatar": "{{avatars[(i + team) % avatars.Length]}}", "health": 400 }""");
            }
        }

        text.Append(" ] }");
        return text.ToString();
    }

    private static string Level() => string.Create(
        CultureInfo.InvariantCulture,
        $$"""{ "name": "Standing fight", "ground": { "width": 60, "depth": 80 }, "hero": { "position": { "x": 0, "z": -1 } } }""");

    private static float LaneX(int column) => (column - ((Columns - 1) * 0.5f)) * LaneSpacing;

    /// <summary>A cannon tower of each side beside its own army, within reach of the other.</summary>
    private static void BuildTowers()
    {
        var level = SceneObject.CreateTemplate("Towers");
        for (var team = 0; team < 2; team++)
        {
            var side = team == LevelMinionAssets.PlayerTeam ? -1f : 1f;
            var at = new Vector2(LaneX(Columns - 1) + 3f, side * 4f);
            var tower = new TowerDefinition(
                TowerKinds.Cannon, at, team, int.MaxValue, TowerContent.AttackPower, TowerContent.AttackPeriod, TowerContent.AttackRange,
                Array.Empty<BattalionDefinition>());
            TowerContent.AddTower(level.Transform, tower, Array.Empty<MinionController>());
        }

        SceneObject.Instantiate(level);
    }

    /// <summary>
    /// Two armies in rows, front rows 1.2 m apart; the third row and every fourth lane of the first two are archers,
    /// all within bowshot from the start, so that every arrow of every pool has flown before the frames are counted.
    /// </summary>
    private static List<MinionController> BuildArmies()
    {
        var classes = MinionClassAssets.Current;
        var avatars = MinionAvatarAssets.Current;
        var minions = new List<MinionController>();
        for (var team = 0; team < 2; team++)
        {
            var side = team == LevelMinionAssets.PlayerTeam ? -1f : 1f;
            var looks = team == LevelMinionAssets.PlayerTeam
                ? new[] { avatars.ChessAlly, avatars.DiscAlly, avatars.StickmanAlly }
                : new[] { avatars.ChessEnemy, avatars.DiscEnemy, avatars.StickmanEnemy };
            for (var i = 0; i < Columns * Rows; i++)
            {
                var column = i % Columns;
                var row = i / Columns;
                var look = looks[column % looks.Length];
                var minionClass = row == 2 || (row < 2 && column % 4 == 1) ? classes.Archer : classes.Melee;
                var template = MinionContent.CreateTemplate(minionClass, look, team);
                var start = new Vector3(LaneX(column), 0f, side * (0.6f + (row * RowSpacing)));
                minions.Add(SceneObject.Instantiate(template, null, start, Quaternion.Identity));
            }
        }

        return minions;
    }
}
