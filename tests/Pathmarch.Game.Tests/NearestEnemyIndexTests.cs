/*
 * Holds the combat registry's indexed enemy searches to the answers of its plain walks over the
 * units, the ByScan methods. A seeded random test runs both kinds side by side at several points
 * of the frame while a nested Scene keeps changing the crowd, and the other tests pin single cases
 * with known distances. The usual order is to create the fighters, add the registry, and step once
 * so that it collects them; units created later have to be registered by hand. StepHooks lets a
 * test search and change units inside a frame, where an index that is out of date would show.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;

namespace Pathmarch.Game.Tests;

public sealed class NearestEnemyIndexTests
{
    /// <summary>
    /// Each seed fixes the crowd, the searches and the changes together, because they draw from one
    /// generator; an added or removed draw shifts everything after it.
    /// </summary>
    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_index_answers_every_search_as_the_walk_over_every_unit_does(int seed)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var random = new Random(seed);
        var scene = new Scene(random);
        var count = random.Next(1, 400);
        for (var i = 0; i < count; i++)
        {
            scene.Fighters.Add(scene.NewFighter());
        }

        // The hooks are still empty during the first step, which serves only to let the new
        // registry collect the fighters created above.
        var hooks = StepHooks.Add();
        var registry = MinionScene.AddRegistry();
        game.Step();
        var searches = 0;
        var mismatches = new List<string>();
        // Keeps the last answer for each attacker with the stamp that held once it was found, to
        // test later whether an equal stamp really means an equal answer.
        var earlier = new Dictionary<TestFighter, (long Stamp, ICombatDamageable? Answer)>();
        var reusable = 0;
        var foundInRange = 0;
        var inRange = new List<ICombatDamageable>();
        var inRangeByScan = new List<ICombatDamageable>();
        // Runs one attacker through the search methods and notes disagreements as text. With moves
        // off, the attacker keeps its place, as the pass over the sequences requires.
        void Compare(string where, bool moves = true)
        {
            var attacker = scene.Fighters[random.Next(scene.Fighters.Count)];
            if (moves && random.Next(4) == 0)
            {
                attacker.Transform.Position = scene.NextPosition();
            }

            // Failures inside the frame are only logged by the engine, so they are gathered here.
            var stampBefore = registry.NearestEnemyStamp();
            var answer = registry.GetNearestEnemyDamageable(attacker);
            if (!ReferenceEquals(registry.GetNearestEnemyDamageableByScan(attacker), answer))
            {
                mismatches.Add($"search {searches} {where} in frame {Time.FrameCount}");
            }

            // An answer the stamp would let a unit keep must be the answer searched anew.
            if (earlier.TryGetValue(attacker, out var kept) && stampBefore >= 0 && kept.Stamp == stampBefore
                && (kept.Answer is null || (kept.Answer.GetCombatDamageableData().GetHealth() > 0f && kept.Answer.Exists())))
            {
                reusable++;
                if (!ReferenceEquals(kept.Answer, answer))
                {
                    mismatches.Add($"kept answer of search {searches} {where} in frame {Time.FrameCount}");
                }
            }

            earlier[attacker] = (registry.NearestEnemyStamp(), answer);

            // The answer comes with the distance the range tests measure, to the bit.
            var from = registry.GetNearestEnemyFrom(attacker.Transform.Position, attacker.combatAttackerData.team, float.PositiveInfinity, out var reachDistance);
            if (!ReferenceEquals(from, answer) || (answer is not null && reachDistance != ReachDistance(answer, attacker)))
            {
                mismatches.Add($"search with its distance {searches} {where} in frame {Time.FrameCount}");
            }

            // Within a reach the answer is the same unit, or none when that unit cannot be within the reach.
            var reach = random.Next(3) switch { 0 => 0.5f, 1 => 4f, _ => 25f };
            // A null is accepted only when the nearest unit lies at or beyond the reach. With a
            // unit 5 away and 1.5 of extra range the measure is 3.5: a reach of 4 must return it,
            // while a reach of 0.5 may return null.
            var withinReach = registry.GetNearestEnemyWithinReach(attacker, reach);
            if (!ReferenceEquals(withinReach, answer) && (withinReach is not null || ReachDistance(answer, attacker) < reach))
            {
                mismatches.Add($"search within reach {searches} {where} in frame {Time.FrameCount}");
            }

            attacker.combatAttackerData.attackRange = random.Next(4) switch { 0 => 0.5f, 1 => 2f, 2 => 7f, _ => 40f };
            if (!ReferenceEquals(registry.GetNearestEnemyInRangeByScan(attacker), registry.GetNearestEnemyInRange(attacker)))
            {
                mismatches.Add($"search in range {searches} {where} in frame {Time.FrameCount}");
            }

            registry.GetEnemiesInRangeByScan(attacker, inRangeByScan);
            registry.GetEnemiesInRange(attacker, inRange);
            // The sequences are compared element by element, so a right set of units in the wrong
            // order is a mismatch too.
            if (!inRange.SequenceEqual(inRangeByScan))
            {
                mismatches.Add($"units in range {searches} {where} in frame {Time.FrameCount}");
            }

            foundInRange += inRange.Count;

            searches++;
        }

        // One change follows each search, so the next search meets a crowd that differs from the
        // one the index last answered for.
        void Turn(string where)
        {
            for (var i = 0; i < 5; i++)
            {
                Compare(where);
                scene.Disturb(registry);
            }
        }

        hooks.inUpdate = () => Turn("in an update");
        hooks.inSequences = () =>
        {
            // Inside one pass units die, are added and go away, but none moves.
            for (var i = 0; i < 40; i++)
            {
                Compare("in the sequences", moves: false);
                scene.Disturb(registry, moves: false);
            }
        };
        hooks.inLateUpdate = () => Turn("in a late update");

        for (var frame = 0; frame < 12; frame++)
        {
            Turn("between frames");
            game.Step();
        }

        Assert.True(mismatches.Count == 0, string.Join("; ", mismatches.Take(5)));
        Assert.False(game.Log.Contains(string.Empty, LogLevel.Error), "a search inside the frame threw");
        // With each hook called once a frame, a frame holds 5 searches before it, 5 in the update,
        // 40 in the sequences and 5 in the late update. Twelve frames give 660, so a hook that
        // stopped early would show here.
        Assert.True(searches > 600, $"only {searches} searches were compared");
        // These two guards keep a run from passing without having tried reuse or range searches.
        // Large crowds are excused from the first and small ones from the second, where such cases
        // may fail to arise.
        Assert.True(reusable > 0 || scene.Fighters.Count > 60, "no search could have kept an earlier answer");
        Assert.True(foundInRange > 0 || scene.Fighters.Count < 20, "no search found anyone in range");
    }

    [Fact]
    public void A_unit_moved_by_an_update_after_a_search_is_found_where_it_stands_by_the_sequences_of_that_frame()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var attacker = Fighter(Vector3.Zero, team: 0);
        var near = Fighter(new Vector3(3f, 0f, 0f), team: 1);
        var runner = Fighter(new Vector3(40f, 0f, 0f), team: 1);
        var hooks = StepHooks.Add();
        var registry = MinionScene.AddRegistry();
        game.Step();
        ICombatDamageable? inUpdate = null;
        ICombatDamageable? inSequences = null;
        // The search comes before the move, so the index has already answered in this frame when
        // the runner goes from 40 away to 1 away. The later search must return it instead of the
        // unit at 3.
        hooks.inUpdate = () =>
        {
            inUpdate = registry.GetNearestEnemyDamageable(attacker);
            runner.Transform.Position = new Vector3(0f, 0f, 1f);
        };
        hooks.inSequences = () => inSequences = registry.GetNearestEnemyDamageable(attacker);

        game.Step();

        Assert.Same(near, inUpdate);
        Assert.Same(runner, inSequences);
    }

    [Fact]
    public void Units_added_killed_or_made_nearer_between_two_searches_of_one_pass_are_seen_by_the_second()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var attacker = Fighter(Vector3.Zero, team: 0);
        var near = Fighter(new Vector3(3f, 0f, 0f), team: 1);
        var far = Fighter(new Vector3(9f, 0f, 0f), team: 1);
        var hooks = StepHooks.Add();
        var registry = MinionScene.AddRegistry();
        game.Step();
        var answers = new List<ICombatDamageable?>();
        TestFighter? added = null;
        // The expected answers follow from distance: near at 3, then far at 9 once near is dead,
        // then the added unit at 5. From x = 10 far is 1 away and the added unit about 11.2, so
        // far wins again.
        hooks.inSequences = () =>
        {
            answers.Add(registry.GetNearestEnemyDamageable(attacker));
            near.combatDamageableData.ModifyHealth(1000);
            answers.Add(registry.GetNearestEnemyDamageable(attacker));
            added = Fighter(new Vector3(0f, 0f, 5f), team: 1);
            // The record is set up by hand because the unit is searched for in this same pass, and
            // the search needs the transform that Setup stores.
            added.combatDamageableData.Setup(added.Transform, added);
            registry.AddDamageable(added);
            answers.Add(registry.GetNearestEnemyDamageable(attacker));
            attacker.Transform.Position = new Vector3(10f, 0f, 0f);
            answers.Add(registry.GetNearestEnemyDamageable(attacker));
            // Clearing the hook keeps the script to one run, so the list holds exactly four
            // answers.
            hooks.inSequences = null;
        };

        game.Step();

        Assert.Equal([near, far, added, far], answers);
    }

    [Fact]
    public void A_registry_list_cut_short_from_outside_and_filled_again_with_other_units_is_searched_anew()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var attacker = Fighter(Vector3.Zero, team: 0);
        var near = Fighter(new Vector3(2f, 0f, 0f), team: 1);
        var far = Fighter(new Vector3(8f, 0f, 0f), team: 1);
        var newcomer = Fighter(new Vector3(0f, 0f, 1f), team: 1);
        var registry = MinionScene.AddRegistry();
        game.Step();
        var registered = registry.damageableComponents!;
        // The first step collected the newcomer as well, so the list is rebuilt without it and in
        // a known order.
        registered.Clear();
        registered.AddRange([attacker, near, far]);
        Assert.Same(near, registry.GetNearestEnemyDamageable(attacker));

        // The list is cut to a unit that stood last in it, then grown again by one that stands nearer.
        registered.RemoveRange(0, 2);
        Assert.Same(far, registry.GetNearestEnemyDamageable(attacker));
        registered.Add(newcomer);

        Assert.Same(newcomer, registry.GetNearestEnemyDamageableByScan(attacker));
        Assert.Same(newcomer, registry.GetNearestEnemyDamageable(attacker));
        game.Step();
        Assert.Same(newcomer, registry.GetNearestEnemyDamageable(attacker));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(3e5f)]
    public void A_unit_the_grid_cannot_place_leaves_every_answer_as_the_walk_gives_it(float x)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var attacker = Fighter(Vector3.Zero, team: 0);
        var odd = Fighter(new Vector3(x, 0f, 0f), team: 1);
        var normal = Fighter(new Vector3(50f, 0f, 0f), team: 1);
        var registry = MinionScene.AddRegistry();
        game.Step();

        var expected = registry.GetNearestEnemyDamageableByScan(attacker);

        Assert.Same(expected, registry.GetNearestEnemyDamageable(attacker));
        // A NaN distance compares false with any number, so which unit wins depends on how the
        // walk words its comparison. The test pins the odd unit as the answer for NaN; for the two
        // far places the unit at 50 is nearer.
        Assert.Same(float.IsNaN(x) ? odd : normal, expected);
        attacker.combatAttackerData.attackRange = 60f;
        AssertSameInRange(registry, attacker);
        // Now the searcher itself stands where the grid cannot place it. With an infinite x its
        // distance to the odd unit is infinity minus infinity, which is NaN, so no fixed unit is
        // named and only agreement with the walk is required.
        attacker.Transform.Position = new Vector3(x, 0f, 0f);
        Assert.Same(registry.GetNearestEnemyDamageableByScan(attacker), registry.GetNearestEnemyDamageable(attacker));
        AssertSameInRange(registry, attacker);
    }

    /// <summary>
    /// Compares the range searches with their walks, the order of the units included, and expects
    /// the very same object as the nearest one.
    /// </summary>
    private static void AssertSameInRange(CombatManager registry, TestFighter attacker)
    {
        var expected = new List<ICombatDamageable>();
        var found = new List<ICombatDamageable>();
        registry.GetEnemiesInRangeByScan(attacker, expected);
        registry.GetEnemiesInRange(attacker, found);
        Assert.Equal(expected, found);
        Assert.Same(registry.GetNearestEnemyInRangeByScan(attacker), registry.GetNearestEnemyInRange(attacker));
    }

    [Fact]
    public void The_units_in_range_come_in_registration_order_once_each_with_their_extra_range_counted()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var attacker = Fighter(Vector3.Zero, team: 0);
        attacker.combatAttackerData.attackRange = 5f;
        var wide = Fighter(new Vector3(0f, 0f, 9f), team: 1);
        wide.combatDamageableData.extraDetectionRange = 4.5f;
        var near = Fighter(new Vector3(1f, 0f, 0f), team: 1);
        var edge = Fighter(new Vector3(-5f, 0f, 0f), team: 1);
        var ally = Fighter(new Vector3(0.5f, 0f, 0f), team: 0);
        var behind = Fighter(new Vector3(-4f, 0f, -2f), team: 1);
        var registry = MinionScene.AddRegistry();
        game.Step();
        // The step has already collected near, so this registers it a second time; the result must
        // still list it once, at its first place.
        registry.AddDamageable(near);
        var found = new List<ICombatDamageable>();

        registry.GetEnemiesInRange(attacker, found);

        // With a range of 5, wide counts as 9 - 4.5 = 4.5 and behind is about 4.47 away, so both
        // are in. Edge at exactly 5 is out, since the limit is strict. Wide comes before the
        // closer near because registration order decides, not distance.
        Assert.Equal([wide, near, behind], found);
        Assert.Same(near, registry.GetNearestEnemyInRange(attacker));
        Assert.DoesNotContain(ally, found);
        Assert.DoesNotContain(edge, found);
    }

    public static TheoryData<string> ChangesToAKeptUnit => new() { "revived", "team", "extra range", "transform", "parent", "copied" };

    [Theory]
    [MemberData(nameof(ChangesToAKeptUnit))]
    public void A_unit_the_grid_has_kept_for_frames_is_searched_as_it_is_after_a_change_outside_its_health_and_place(string change)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var attacker = Fighter(Vector3.Zero, team: 0);
        attacker.combatAttackerData.attackRange = 2f;
        var target = Fighter(new Vector3(3f, 0f, 0f), team: 1);
        var other = Fighter(new Vector3(0f, 0f, 6f), team: 1);
        var elsewhere = new SceneObject("Elsewhere").Transform;
        elsewhere.Position = new Vector3(30f, 0f, 0f);
        var hooks = StepHooks.Add();
        var registry = MinionScene.AddRegistry();
        var answers = new List<(string Where, ICombatDamageable? Grid, ICombatDamageable? Walk, ICombatDamageable? GridInRange, ICombatDamageable? WalkInRange)>();
        // Puts the grid's and the walk's answers side by side, to be compared only after the
        // frames are over, since a failure inside a frame would merely be logged.
        void Compare(string where) => answers.Add((where, registry.GetNearestEnemyDamageable(attacker), registry.GetNearestEnemyDamageableByScan(attacker),
            registry.GetNearestEnemyInRange(attacker), registry.GetNearestEnemyInRangeByScan(attacker)));
        hooks.inSequences = () => Compare("in the sequences");
        // The target is first kept alive for some frames and then dead for some more, so its
        // revival meets a grid that has had time to settle on its death.
        if (change == "revived")
        {
            game.Step(3);
            target.combatDamageableData.ModifyHealth(1000);
        }

        game.Step(3);
        Assert.Same(change == "revived" ? other : target, registry.GetNearestEnemyDamageable(attacker));
        hooks.inUpdate = () =>
        {
            var record = target.combatDamageableData;
            switch (change)
            {
                case "revived":
                    // Health is written straight into the record, bypassing ModifyHealth, so the
                    // search cannot count on being told of it.
                    record.currentHealth = 40;
                    break;
                case "team":
                    // The target joins the attacker's team and stops being an enemy, which leaves
                    // the other unit at 6.
                    record.team = 0;
                    break;
                case "extra range":
                    // The target's measure falls from 3 to 1.5, which brings it inside the attack
                    // range of 2 without any movement.
                    record.extraDetectionRange = 1.5f;
                    break;
                case "transform":
                    // The record now points to a transform 30 away while the fighter's own stays
                    // where it was; searches must follow the record.
                    record.Setup(elsewhere, target);
                    break;
                case "parent":
                    // The local position (3, 0, 0) is kept under the new parent, so the target
                    // ends up at x = 33, behind the other unit at 6.
                    target.Transform.SetParent(elsewhere, worldPositionStays: false);
                    break;
                case "copied":
                    // The copy stands 1 away, nearer than the target at 3, and is registered last,
                    // which is why the expected unit is read from the end of the list.
                    var copy = SceneObject.Instantiate(target.SceneObject, null, new Vector3(0f, 0f, 1f), null).GetComponent<TestFighter>()!;
                    registry.AddDamageable(copy);
                    break;
            }

            hooks.inUpdate = null;
        };

        game.Step(2);
        Compare("between frames");

        Assert.All(answers, a => Assert.Same(a.Walk, a.Grid));
        Assert.All(answers, a => Assert.Same(a.WalkInRange, a.GridInRange));
        var expected = change switch
        {
            "revived" or "extra range" => target,
            "copied" => registry.damageableComponents![^1],
            _ => other,
        };
        // The last entry is the one taken between frames, after the change has been through two
        // steps.
        Assert.Same(expected, answers[^1].Grid);
    }

    [Fact]
    public void A_unit_registered_twice_and_killed_in_between_searches_is_never_the_answer()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var attacker = Fighter(Vector3.Zero, team: 0);
        var twice = Fighter(new Vector3(2f, 0f, 0f), team: 1);
        var other = Fighter(new Vector3(5f, 0f, 0f), team: 1);
        var registry = MinionScene.AddRegistry();
        game.Step();
        // The step registered this unit already, so it now stands in the list twice, and its death
        // has to rule out both entries.
        registry.AddDamageable(twice);
        game.Step(2);
        Assert.Same(twice, registry.GetNearestEnemyDamageable(attacker));

        twice.combatDamageableData.ModifyHealth(1000);
        game.Step();

        Assert.Same(other, registry.GetNearestEnemyDamageable(attacker));
        // Raising the health again must bring the unit back at once, before any step, and still
        // hold after one. A death may therefore not make the index forget a unit that is still
        // registered.
        twice.combatDamageableData.currentHealth = 10;
        Assert.Same(twice, registry.GetNearestEnemyDamageable(attacker));
        game.Step();
        Assert.Same(twice, registry.GetNearestEnemyDamageable(attacker));
    }

    /// <summary>
    /// Distance between the two positions less the unit's extra range, which can be negative for a
    /// close unit. No unit gives infinity, so a test against any finite reach fails.
    /// </summary>
    private static float ReachDistance(ICombatDamageable? unit, TestFighter attacker)
    {
        if (unit is null)
        {
            return float.PositiveInfinity;
        }

        var data = unit.GetCombatDamageableData();
        return Vector3.Distance(data.GetTransform().Position, attacker.Transform.Position) - data.GetExtraDetectionRange();
    }

    private static TestFighter Fighter(Vector3 position, int team)
    {
        var fighter = new SceneObject("Fighter").AddComponent<TestFighter>();
        fighter.Transform.Position = position;
        // The team is set on both records because they are separate: one says whose enemy the unit
        // is as a target, the other whom it looks for as an attacker.
        fighter.combatDamageableData.team = team;
        fighter.combatAttackerData.team = team;
        return fighter;
    }

    /// <summary>
    /// A random crowd: on a coarse lattice (many exact ties) or spread wide, with a few far off, on up to three teams;
    /// some stand under a parent that only moves them, some under one that also turns and scales them.
    /// </summary>
    private sealed class Scene(Random random)
    {
        private readonly bool _lattice = random.Next(2) == 0;
        private readonly float _spread = random.Next(3) switch { 0 => 6f, 1 => 60f, _ => 600f };
        private readonly Transform _mover = Parent("Mover", new Vector3(3.25f, 0f, -7.5f), Quaternion.Identity, Vector3.One);
        private readonly Transform _turner = Parent("Turner", new Vector3(-2f, 0.5f, 4f), Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f), new Vector3(1.5f));

        public List<TestFighter> Fighters { get; } = new();

        public TestFighter NewFighter()
        {
            // The inner draw picks two or three teams with equal chance, so team 2 comes up for
            // about one fighter in six.
            var team = random.Next(random.Next(2) == 0 ? 2 : 3);
            var fighter = Fighter(NextPosition(), team);
            switch (random.Next(6))
            {
                case 0:
                    fighter.Transform.SetParent(_mover);
                    break;
                case 1:
                    fighter.Transform.SetParent(_turner);
                    break;
            }

            // Both records are set up here because a fighter made during a pass may be registered
            // and searched for before the next frame.
            fighter.combatDamageableData.Setup(fighter.Transform, fighter);
            fighter.combatAttackerData.SetUp(fighter.Transform);
            fighter.combatDamageableData.extraDetectionRange = random.Next(3) == 0 ? (float)random.NextDouble() * 2f : 0f;
            return fighter;
        }

        public Vector3 NextPosition()
        {
            // About one position in fifty lies up to a hundred times further out: as far as 600 on
            // the lattice, and 60000 with the widest spread.
            if (random.Next(50) == 0)
            {
                return new Vector3(Coordinate() * 100f, 0f, Coordinate() * 100f);
            }

            return new Vector3(Coordinate(), _lattice ? random.Next(3) - 1 : (float)random.NextDouble(), Coordinate());
        }

        /// <summary>
        /// One random change: a unit killed, gone, registered again, copied, or a new one registered; when moves are
        /// allowed also a unit moved, put under another parent, given another team, extra range or health (which may
        /// bring it back to life).
        /// </summary>
        public void Disturb(CombatManager registry, bool moves = true)
        {
            var fighter = Fighters[random.Next(Fighters.Count)];
            // Draws 7 to 9 change nothing. With moves off, the guarded cases match nothing either,
            // which leaves 4, 5, 6, 14 and 15.
            switch (random.Next(16))
            {
                case < 3 when moves:
                    fighter.Transform.Position = NextPosition();
                    break;
                // Moving a parent shifts the units under it without writing to their own
                // transforms.
                case 3 when moves:
                    (random.Next(2) == 0 ? _mover : _turner).Position += new Vector3(Coordinate(), 0f, Coordinate()) * 0.1f;
                    break;
                case 4:
                    fighter.combatDamageableData.ModifyHealth(random.Next(0, 150));
                    break;
                case 5:
                    // The fighter stays in Fighters after this, so later draws can still choose it
                    // as an attacker or register it again.
                    SceneObject.Destroy(fighter.SceneObject);
                    break;
                case 6:
                    var added = NewFighter();
                    if (random.Next(2) == 0)
                    {
                        registry.AddDamageable(added);
                    }
                    else
                    {
                        registry.CheckDamageableIn(added);
                    }

                    Fighters.Add(added);
                    break;
                case 10 when moves:
                    // The range includes zero and negative values, so this can kill a unit or
                    // revive one without going through ModifyHealth.
                    fighter.combatDamageableData.currentHealth = random.Next(-5, 200);
                    break;
                case 11 when moves:
                    fighter.combatDamageableData.team = random.Next(3);
                    break;
                case 12 when moves:
                    fighter.combatDamageableData.extraDetectionRange = (float)random.NextDouble() * 2f;
                    break;
                case 13 when moves:
                    fighter.Transform.SetParent(random.Next(3) switch { 0 => _mover, 1 => _turner, _ => null });
                    break;
                case 14:
                    registry.AddDamageable(fighter);
                    break;
                case 15 when fighter.Exists():
                    var copy = SceneObject.Instantiate(fighter.SceneObject, null, NextPosition(), null).GetComponent<TestFighter>()!;
                    registry.AddDamageable(copy);
                    Fighters.Add(copy);
                    break;
            }
        }

        /// <summary>
        /// It is static because the field initialisers above call it, and those cannot use instance
        /// members.
        /// </summary>
        private static Transform Parent(string name, Vector3 position, Quaternion rotation, Vector3 scale)
        {
            var parent = new SceneObject(name).Transform;
            parent.Position = position;
            parent.Rotation = rotation;
            parent.LocalScale = scale;
            return parent;
        }

        /// <summary>
        /// The lattice has nine values per axis, from -6 to 6 in steps of 1.5, so equal distances
        /// are common; otherwise the value lies anywhere between minus and plus the spread.
        /// </summary>
        private float Coordinate() => _lattice ? random.Next(-4, 5) * 1.5f : ((float)random.NextDouble() - 0.5f) * 2f * _spread;
    }
}
