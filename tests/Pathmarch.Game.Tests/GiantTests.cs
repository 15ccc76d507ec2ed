/*
 * Runs the giant class through the real frame loop: each test builds a plain level, spawns units
 * with ClassFight, and adds the registry only once they stand in the scene. Stepping frames then
 * drives the slam cycle, and the tests read its outcome from recorded hit frames, health records
 * and the giant's own state. The Giant helper reaches that state through the minion's current
 * class. Timing expectations rest on SlamCycleFrames and distances on Reach.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Content;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

public sealed class GiantTests
{
    // One attack period of the minion template (1 s), the slam's wind-up (0.5 s) and the frame that ends a cycle.
    private const int SlamCycleFrames = 60 + 30 + 1;

    private const float Reach = MinionClassContent.GiantRange;

    /// <summary>
    /// The reach is exclusive: an enemy at exactly Reach is spared, while one 0.05 nearer is hit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(Reach - 0.05f, true)]
    [InlineData(Reach, false)]
    [InlineData(Reach + 0.6f, false)]
    public void A_slam_hurts_every_enemy_within_reach_once_and_nobody_beyond_it(float distance, bool hit)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var giant = ClassFight.Minion("Giant", Vector3.Zero);
        // This enemy stays in reach in each row, so the giant keeps slamming even when the probe
        // stands too far away to be hit.
        var near = ClassFight.Enemy(new Vector3(0f, 0f, 1f), health: 1000);
        var probe = ClassFight.Enemy(new Vector3(-distance, 0f, 0f), health: 1000);
        var ally = ClassFight.Enemy(new Vector3(1f, 0f, 0f), health: 1000, team: 0);
        var nearHits = ClassFight.HitFrames(near);
        var probeHits = ClassFight.HitFrames(probe);
        var registry = MinionScene.AddRegistry();
        game.Step();

        // Listed twice, the unit is still hit once a slam.
        registry.AddDamageable(near);
        game.StepUntil(() => nearHits.Count == 3, maxFrames: 4 * SlamCycleFrames);

        // Each hit frame is paired with the next, so three hits give two gaps, both one full cycle
        // of 91 frames. A double hit from the duplicate listing would show up as a gap of 0.
        Assert.Equal([SlamCycleFrames, SlamCycleFrames], nearHits.Zip(nearHits.Skip(1), (a, b) => b - a));
        Assert.Equal(1000f - (3 * MinionContent.AttackPower), near.combatDamageableData.GetHealth());
        // A probe in reach must be hit in the very frames the near enemy is, because one slam
        // hurts them together.
        Assert.Equal(hit ? nearHits : [], probeHits);
        Assert.Equal(hit ? 1000f - (3 * MinionContent.AttackPower) : 1000f, probe.combatDamageableData.GetHealth());
        Assert.Equal(1000f, ally.combatDamageableData.GetHealth());
        Assert.Equal(Reach, giant.combatAttackerData.GetAttackRange());
    }

    [Fact]
    public void A_slam_hits_whoever_is_within_reach_when_it_lands_not_when_the_giant_wound_up()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var giant = ClassFight.Minion("Giant", Vector3.Zero);
        var leaving = ClassFight.Enemy(new Vector3(0f, 0f, 1.5f));
        var arriving = ClassFight.Enemy(new Vector3(0f, 0f, 9f));
        MinionScene.AddRegistry();
        game.Step();
        // The giant holding still marks the start of the wind-up, the moment at which the two
        // enemies can trade places.
        game.StepUntil(() => Giant(giant).isStopped);
        Assert.Same(leaving, Giant(giant).targetEnemy);

        // The target of the wind-up leaves to 6 units away, and the other enemy comes to about
        // 1.41 units. Only the positions at the end of the wind-up may decide who is hurt.
        leaving.Transform.Position = new Vector3(0f, 0f, -6f);
        arriving.Transform.Position = new Vector3(1f, 0f, 1f);
        game.StepSeconds(MinionClassGiant.WindUpSeconds);

        Assert.Equal(100f, leaving.combatDamageableData.GetHealth());
        Assert.Equal(100f - MinionContent.AttackPower, arriving.combatDamageableData.GetHealth());
        Assert.Equal(1, giant.Look().reactions.Count(reaction => reaction == "attack"));
    }

    [Fact]
    public void A_giant_stops_to_slam_an_enemy_beside_its_path_faces_it_and_walks_on_once_none_is_within_reach()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var giant = ClassFight.Minion("Giant", new Vector3(0f, 0f, -8f));
        var enemy = ClassFight.Enemy(new Vector3(1.5f, 0f, 0f));
        var hits = ClassFight.HitFrames(enemy);
        MinionScene.AddRegistry();
        var path = MinionScene.Path(new Vector3(0f, 0f, 8f));
        game.Step();
        giant.ActivatePath(path);

        game.StepUntil(() => Giant(giant).isStopped);
        var held = giant.Transform.Position;
        var toEnemy = enemy.Transform.Position - held;
        Assert.True(toEnemy.Length() < Reach, $"stopped {toEnemy.Length()} from the enemy");
        // The height difference is dropped before comparing headings; a dot product above 0.999
        // allows about 2.6 degrees of error.
        Assert.True(Vector3.Dot(giant.Transform.Forward, Vector3.Normalize(new Vector3(toEnemy.X, 0f, toEnemy.Z))) > 0.999f, "the giant faces its enemy");
        Assert.True(giant.navigationAgent!.IsStopped);
        Assert.False(giant.Running());

        game.StepUntil(() => enemy.combatDamageableData.isDead, maxFrames: 5 * SlamCycleFrames);
        Assert.Equal(held, giant.Transform.Position);
        // Four slams use up the enemy's health, and the giant must not have shifted from where it
        // stopped during them.
        Assert.Equal(4, hits.Count);
        Assert.Equal(4, giant.Look().reactions.Count(reaction => reaction == "attack"));

        // The giant may notice that nobody is left only when its current cycle ends, hence the
        // allowance of one cycle and a frame.
        game.StepUntil(() => !Giant(giant).isStopped, maxFrames: SlamCycleFrames + 1);
        Assert.False(giant.navigationAgent.IsStopped);
        Assert.True(giant.Running());
        game.StepUntil(() => giant.pathFinished);
        Assert.True(Vector3.Distance(giant.Transform.Position, path.pathPoints[0]) < MinionController.minDistanceToPoint);

        // Cycle after cycle with nobody left, the giant raises nothing and its loop goes on.
        game.StepSeconds(5f);
        Assert.True(giant.attackRoutine!.IsRunning);
        Assert.DoesNotContain(game.Log.Entries, entry => entry.Level != LogLevel.Info && entry.Message != BattalionsManager.NoCombatPhaseMessage);
    }

    [Fact]
    public void A_giant_made_an_archer_while_it_holds_still_to_slam_walks_on()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var giant = ClassFight.Minion("Giant", new Vector3(0f, 0f, -8f));
        // With 1000 health this enemy outlives the test, so the giant can walk on only because its
        // class changed, not because its reach is empty.
        ClassFight.Enemy(new Vector3(1.5f, 0f, -2f), health: 1000);
        MinionScene.AddRegistry();
        game.Step();
        giant.ActivatePath(MinionScene.Path(new Vector3(0f, 0f, 8f)));
        game.StepUntil(() => Giant(giant).isStopped);

        giant.ChangeMinionClassTo(MinionClassAssets.Current.Archer);
        game.Step();

        Assert.False(giant.navigationAgent!.IsStopped);
        Assert.True(giant.Running());
        game.StepUntil(() => giant.pathFinished);
    }

    /// <summary>
    /// Reads the class afresh on each call. The cast throws once the minion has become another
    /// class, so don't call it after a change of class.
    /// </summary>
    private static MinionClassGiant Giant(MinionController minion) => (MinionClassGiant)minion.minionClassInterface!;
}
