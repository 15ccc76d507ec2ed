/*
 * Tests the combat registry and the static combat rules of CombatManager. Most tests create their
 * units first, then add the registry with MinionScene.AddRegistry, and step once so that its start
 * collects the units present and sorts them into allies and enemies; units made later join only by
 * being registered or spawned. Health is then changed directly, and the tests watch the lists, the
 * elimination events and the frames on which attack loops start. Several checks depend on whether
 * something happens inside a call or a frame later, so the place of each Step matters.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

public sealed class CombatManagerTests
{
    /// <summary>A unit of a nearest-enemy case: where it stands, its team, and whether it has died.</summary>
    public sealed record Unit(float X, float Y, float Z, int Team, bool Dead = false);

    /// <summary>
    /// The number at the end is the index of the expected unit in the array, or -1 when no target
    /// should be found. In the height case the second unit is 2 away on the flat but about 2.56 in
    /// space (the root of 4 + 2.56), so the first one at 2.5 wins.
    /// </summary>
    public static TheoryData<string, Unit[], int> NearestCases => new()
    {
        { "the own team is never returned, not even as the only unit left", [new(1f, 0f, 0f, 0)], -1 },
        { "the own team is passed over for a farther enemy", [new(1f, 0f, 0f, 0), new(5f, 0f, 0f, 1)], 1 },
        { "a dead unit is never returned", [new(1f, 0f, 0f, 1, Dead: true), new(5f, 0f, 0f, 1)], 1 },
        { "nobody left alive", [new(1f, 0f, 0f, 1, Dead: true)], -1 },
        { "there is no distance limit", [new(0f, 0f, 400f, 1)], 0 },
        { "on a tie the unit registered first wins", [new(3f, 0f, 0f, 1), new(0f, 0f, 3f, 1), new(-3f, 0f, 0f, 1)], 0 },
        { "a strictly nearer later unit wins", [new(3f, 0f, 0f, 1), new(0f, 0f, 2.9f, 1)], 1 },
        { "a third team is hostile to both sides", [new(4f, 0f, 0f, 2), new(6f, 0f, 0f, 1)], 0 },
        { "height counts in the distance", [new(0f, 0f, 2.5f, 1), new(2f, 1.6f, 0f, 1)], 0 },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void The_nearest_enemy_is_the_closest_living_unit_of_another_team(string situation, Unit[] units, int expected)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        // Units are created in array order and before the attacker, because the tie case depends
        // on the order in which they are registered.
        var fighters = units.Select(unit => Fighter(new Vector3(unit.X, unit.Y, unit.Z), unit.Team)).ToArray();
        var attacker = Fighter(Vector3.Zero, team: 0);
        var registry = MinionScene.AddRegistry();
        game.Step();
        for (var i = 0; i < units.Length; i++)
        {
            if (units[i].Dead)
            {
                // Units die only after the registry has started, so the search meets them as
                // registered and dead. 1000 is far above the 100 health of a fighter.
                fighters[i].combatDamageableData.ModifyHealth(1000);
            }
        }

        var nearest = registry.GetNearestEnemyDamageable(attacker);

        // Compares by reference, since an equal but different unit would be a wrong answer. The
        // situation text names the failing case.
        Assert.True(ReferenceEquals(expected < 0 ? null : fighters[expected], nearest), situation);
    }

    /// <summary>
    /// The tested value is the distance less the target's extra range. For 2 and 0.5 it is 1.5,
    /// which is outside an attack range of 1.5 but inside 1.51. For detection, 3.5 - 0.5 = 3 is
    /// outside and 3.4 - 0.5 = 2.9 is inside. The rows with a dead target still expect true where
    /// the distance allows it.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 1.5f, false, false, true)]
    [InlineData(2f, 0.5f, 1.51f, true, true, true)]
    [InlineData(1f, 0f, 1f, false, false, true)]
    [InlineData(5f, 4f, 1.5f, true, true, true)]
    [InlineData(3.5f, 0.5f, 1f, false, false, false)]
    [InlineData(3.4f, 0.5f, 1f, true, false, true)]
    public void Range_tests_are_strict_after_taking_off_the_target_extra_range_and_ignore_team_and_health(
        float distance, float extraRange, float attackRange, bool targetDead, bool inRange, bool inDetection)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var attacker = Fighter(Vector3.Zero, team: 0);
        attacker.combatAttackerData.attackRange = attackRange;
        // The target shares the attacker's team, so a team check in either range test would make
        // the positive rows fail.
        var target = Fighter(new Vector3(0f, 0f, distance), team: 0);
        target.combatDamageableData.extraDetectionRange = extraRange;
        game.Step();
        if (targetDead)
        {
            target.combatDamageableData.ModifyHealth(1000);
        }

        Assert.Equal(inRange, CombatManager.IsOnRange(target, attacker));
        Assert.Equal(inDetection, CombatManager.IsOnDetectionRange(target, attacker));
    }

    [Fact]
    public void A_standard_attack_takes_the_attacker_power_off_the_target_whatever_the_distance_or_team()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var attacker = Fighter(Vector3.Zero, team: 0);
        attacker.combatAttackerData.attackPower = 30;
        // Fifty units away and on the same team: StandardAttack does no checks of its own, so
        // callers decide who may be hit. 100 health less a power of 30 leaves 70.
        var target = Fighter(new Vector3(0f, 0f, 50f), team: 0);
        game.Step();

        CombatManager.StandardAttack(target, attacker);

        Assert.Equal(70f, target.GetCombatDamageableData().GetHealth());
    }

    [Fact]
    public void The_enemy_team_is_reported_eliminated_three_tenths_of_a_second_and_a_frame_after_the_last_kill()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var first = Fighter(Vector3.Zero, team: 1);
        var last = Fighter(Vector3.One, team: 1);
        Fighter(Vector3.UnitX, team: 0);
        var registry = MinionScene.AddRegistry();
        game.Step();
        var reports = 0;
        registry.OnEnemyTeamEliminated.AddListener(() => reports++);

        first.combatDamageableData.ModifyHealth(1000);
        // 30 frames are longer than the delay of the report, so the silence shows that one enemy
        // is still listed, not that the report is still on its way.
        game.Step(30);
        Assert.Equal(0, reports);
        Assert.Equal([last], registry.enemies);

        last.combatDamageableData.ModifyHealth(1000);
        Assert.Empty(registry.enemies);
        // Three tenths of a second are 18 frames at 60 per second, and the report comes on the
        // frame after them, the 19th. The further 60 frames show that it is not repeated.
        game.Step(18);
        Assert.Equal(0, reports);
        game.Step();
        Assert.Equal(1, reports);
        game.Step(60);
        Assert.Equal(1, reports);
    }

    [Fact]
    public void The_last_two_enemies_dying_a_tenth_of_a_second_apart_report_the_elimination_twice()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var first = Fighter(Vector3.Zero, team: 1);
        var second = Fighter(Vector3.One, team: 1);
        var registry = MinionScene.AddRegistry();
        game.Step();
        var reportFrames = new List<int>();
        registry.OnEnemyTeamEliminated.AddListener(() => reportFrames.Add(Time.FrameCount));

        first.combatDamageableData.ModifyHealth(1000);
        var firstKill = Time.FrameCount;
        // The second kill falls inside the 19 frame delay of the first. When the first delay ends,
        // no enemy is left, so it reports, and the second kill reports again after its own delay:
        // 19 and 6 + 19 = 25 frames after the first kill. Listeners must therefore cope with a
        // repeated event.
        game.Step(6);
        second.combatDamageableData.ModifyHealth(1000);
        game.Step(60);

        Assert.Equal([firstKill + 19, firstKill + 25], reportFrames);
    }

    [Fact]
    public void The_ally_team_is_reported_eliminated_within_the_hit_that_kills_the_last_ally()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var allies = new[] { Fighter(Vector3.Zero, team: 0), Fighter(Vector3.One, team: 0) };
        var outsider = Fighter(Vector3.UnitX, team: 2);
        var registry = MinionScene.AddRegistry();
        game.Step();
        var reports = 0;
        registry.OnAllyTeamEliminated.AddListener(() => reports++);

        // The death of a unit of a third team must not count towards the allies, and neither may
        // the first ally's death while another one lives.
        outsider.combatDamageableData.ModifyHealth(1000);
        allies[0].combatDamageableData.ModifyHealth(1000);
        Assert.Equal(0, reports);

        allies[1].combatDamageableData.ModifyHealth(1000);
        // No step lies between the kill and this check, so the event is raised inside
        // ModifyHealth, unlike the delayed report for the enemy team.
        Assert.Equal(1, reports);
        Assert.Empty(registry.allies);
        Assert.Empty(registry.enemies);
        // Dead units leave the team lists but stay in damageableComponents, so its count says
        // nothing about who is alive.
        Assert.Equal(3, registry.damageableComponents!.Count);
    }

    [Fact]
    public void Registering_twice_lists_a_unit_twice_but_checking_a_unit_in_never_does_and_is_ignored_before_the_start()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var registry = MinionScene.AddRegistry();
        var late = new SceneObject("Late").AddComponent<TestFighter>();
        // The unit is inactive so that the registry does not find it at its start; the empty list
        // after the step confirms this.
        late.SceneObject.SetActive(false);
        late.combatDamageableData.team = 1;

        // Before its start the registry has no list yet, and a check-in is dropped without an
        // error or a later effect.
        registry.CheckDamageableIn(late);
        Assert.Null(registry.damageableComponents);

        game.Step();
        Assert.Empty(registry.damageableComponents!);
        registry.CheckDamageableIn(late);
        registry.CheckDamageableIn(late);
        Assert.Equal([late], registry.damageableComponents!);

        // AddDamageable does not look for an existing entry, so the unit now stands twice in both
        // lists. CheckDamageableIn is the call to use where a unit may already be registered.
        registry.AddDamageable(late);
        Assert.Equal([late, late], registry.damageableComponents!);
        Assert.Equal([late, late], registry.enemies);
    }

    [Fact]
    public void A_dead_minion_stays_listed_after_it_is_gone_and_the_search_passes_over_it_as_over_a_vanished_living_unit()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var template = MinionScene.Template(team: 1);
        var nearMinion = MinionScene.Spawn(template, new Vector3(1f, 0f, 0f));
        var vanished = Fighter(new Vector3(0f, 0f, 2f), team: 1);
        var farMinion = MinionScene.Spawn(template, new Vector3(6f, 0f, 0f));
        var attacker = Fighter(Vector3.Zero, team: 0);
        var registry = MinionScene.AddRegistry();
        game.Step();

        // Two ways of disappearing are compared: one minion dies and is then removed, the other
        // unit is destroyed with its health intact. Both stood nearer than the remaining enemy at
        // distance 6, so the search has to skip their stale entries to reach it.
        nearMinion.combatDamageableData.ModifyHealth(1000);
        SceneObject.Destroy(vanished.SceneObject);
        game.Step(3);

        Assert.True(nearMinion.IsDestroyed);
        Assert.True(vanished.IsDestroyed);
        Assert.Contains(nearMinion, registry.damageableComponents!);
        Assert.Contains(vanished, registry.damageableComponents!);
        Assert.Same(farMinion, registry.GetNearestEnemyDamageable(attacker));
        // Reading entries of destroyed objects must not log an error either.
        Assert.DoesNotContain(game.Log.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void Starting_the_attack_starts_every_attacker_found_at_the_start_and_no_other()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var found = new[] { Fighter(Vector3.Zero, team: 0), Fighter(Vector3.One, team: 1) };
        var gone = Fighter(Vector3.UnitX, team: 1);
        var registry = MinionScene.AddRegistry();
        game.Step();
        // Created after the registry's start, so it is not among the attackers collected there.
        // The destroyed unit was collected, yet must be passed over without being started.
        var late = Fighter(Vector3.UnitZ, team: 1);
        SceneObject.Destroy(gone.SceneObject);
        game.Step();

        registry.ActivateAttack();

        Assert.Equal([1, 1], found.Select(fighter => fighter.attackStarts));
        Assert.Equal(0, gone.attackStarts);
        Assert.Equal(0, late.attackStarts);
    }

    [Fact]
    public void A_spawned_unit_is_registered_and_starts_attacking_one_frame_later_though_it_is_no_attacker_of_the_registry()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var model = MinionScene.Spawn(MinionScene.Template(team: 1), new Vector3(0f, 0f, -3f));
        var registry = MinionScene.AddRegistry();
        game.Step();
        var spawnPosition = new Vector3(2f, 0f, -2f);

        // The registry lists the copy during this call, at the end of both lists, but its attack
        // loop does not exist until the next frame.
        var copy = CombatManager.SpawnUnit(model, spawnPosition);
        var spawned = Time.FrameCount;

        Assert.True(copy.isMultipliedMinion);
        Assert.False(model.isMultipliedMinion);
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(spawnPosition, copy.Transform.Position);
        Assert.Same(copy, registry.damageableComponents![^1]);
        Assert.Same(copy, registry.enemies[^1]);
        // Since the copy is not in attackers, a later ActivateAttack would not reach it; its start
        // comes from the spawn itself.
        Assert.DoesNotContain(copy, registry.attackers);
        Assert.Null(copy.attackRoutine);

        game.Step();

        // The copy's own set-up starts its loop first; the registry restarts it in the same frame, later on.
        Assert.Equal([spawned + 1, spawned + 1], copy.Probe().cycleStarts);
        Assert.True(copy.attackRoutine!.IsRunning);
        // The copy has an avatar probe of its own, so the recorded cycle starts belong to it
        // alone.
        Assert.NotSame(model.Probe(), copy.Probe());

        // Killing the copy must leave the model's health and its place in the enemy list
        // untouched, which shows that the two do not share combat data.
        copy.combatDamageableData.ModifyHealth(1000);
        Assert.Equal([model], registry.enemies);
        Assert.Equal(100f, model.combatDamageableData.GetHealth());
    }

    [Fact]
    public void A_copy_killed_in_the_frame_it_was_made_shows_its_death_at_its_set_up_and_goes()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var model = MinionScene.Spawn(MinionScene.Template(team: 1), new Vector3(0f, 0f, -3f));
        var registry = MinionScene.AddRegistry();
        game.Step();

        var copy = CombatManager.SpawnUnit(model, new Vector3(1f, 0f, -3f));
        // The copy is killed before its first frame, so its set-up has not run. The enemy list is
        // corrected at once, while the death reaction and the hidden health bar can only follow in
        // the next step.
        copy.combatDamageableData.ModifyHealth(1000);
        Assert.Equal([model], registry.enemies);

        game.Step();
        Assert.False(copy.healthBar!.SceneObject.ActiveSelf);
        Assert.Equal(["death"], copy.Look().reactions);
        game.Step(2);
        Assert.True(copy.IsDestroyed);
        // The model is checked too, since a reaction wired to the wrong object would hide its bar
        // or remove it.
        Assert.False(model.IsDestroyed);
        Assert.True(model.healthBar!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Activating_a_minion_attack_restarts_its_loop_exactly_one_frame_later()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var minion = MinionScene.Spawn(MinionScene.Template(), Vector3.Zero);
        var registry = MinionScene.AddRegistry();
        game.Step();
        // The minion's set-up has already started a loop. Stopping it and clearing the record
        // leaves only the restart to be counted.
        minion.StopRoutine(minion.attackRoutine);
        var cycles = minion.Probe().cycleStarts;
        cycles.Clear();

        registry.ActivateMinionAttack(minion);
        var asked = Time.FrameCount;
        Assert.Empty(cycles);

        // Three frames are run although the start is due after one, so that a second or late start
        // would appear in the list.
        game.Step(3);

        Assert.Equal([asked + 1], cycles);
    }

    /// <summary>
    /// Creates a bare unit without an avatar. The damage side and the attack side hold separate
    /// team numbers, so both are set, and this has to happen before the registry starts and sorts
    /// the units by team.
    /// </summary>
    private static TestFighter Fighter(Vector3 position, int team)
    {
        var fighter = new SceneObject("Fighter").AddComponent<TestFighter>();
        fighter.Transform.Position = position;
        fighter.combatDamageableData.team = team;
        fighter.combatAttackerData.team = team;
        return fighter;
    }
}
