/*
 * Checks the towers from building to falling: their death and the units they release, the cannon's
 * cycle of choosing, winding up, firing and landing, the energy link, and how towers block bodies
 * and minions. Most tests put a tower into the scene through TowerStage, add the combat registry,
 * and step one frame so that set-ups run before anything is killed or told to attack. Listeners
 * and effect pools are captured before the action, because the checks compare exact frame numbers
 * and spawn order. At 60 frames a second, 0.3 seconds are 18 frames.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Content;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

public sealed class TowerTests
{
    /// <summary>
    /// Frames from the killing hit to the switch-off: 0.17 seconds are 10.2 frames at 60 a second,
    /// so the end is reached in the eleventh.
    /// </summary>
    private const int FramesToFinish = 11;

    /// <summary>
    /// The seconds that a number of frames lasts, for evaluating an easing curve at the moment a
    /// frame shows.
    /// </summary>
    private static float Frames(int count) => count * GameHarness.Frame;

    /// <summary>
    /// Compares by distance, so the tolerance covers the error of all three axes together: 1 mm
    /// unless a test asks for another.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_dying_tower_squashes_springs_back_and_is_switched_off_after_0_17_seconds_keeping_its_entry_with_health_0()
    {
        using var game = TowerStage.Game();
        var tower = TowerStage.Tower(TowerKinds.Plain, new Vector3(2f, 0f, 6f));
        var registry = MinionScene.AddRegistry();
        game.Step();
        var scales = new List<float>();

        TowerStage.Kill(tower);
        for (var frame = 1; frame <= FramesToFinish; frame++)
        {
            game.Step();
            scales.Add(tower.Transform.LocalScale.X);
            // The tower is still active after each of frames 1 to 10 and off after frame 11, which
            // pins the moment from both sides.
            Assert.Equal(frame < FramesToFinish, tower.SceneObject.ActiveSelf);
        }

        // The squash ticks from the frame after the hit and ends in the eighth; the spring back starts ticking in the ninth.
        static float Squash(float seconds) => 1f + ((TowerController.SquashScale - 1f) * Easing.Evaluate(Ease.OutQuad, seconds / TowerController.SquashSeconds));
        static float Spring(float seconds) => TowerController.SquashScale + ((1f - TowerController.SquashScale) * Easing.Evaluate(Ease.OutElastic, seconds / TowerController.RecoverSeconds));
        // scales[i] holds the size after frame i + 1. Index 0 is therefore the first tick of the
        // squash, index 7 its end in the eighth frame, and index 8 the first tick of the spring
        // back.
        Assert.Equal(Squash(Frames(1)), scales[0], 4);
        Assert.Equal(Squash(Frames(4)), scales[3], 4);
        Assert.Equal(TowerController.SquashScale, scales[7], 4);
        Assert.Equal(Spring(Frames(1)), scales[8], 4);
        Assert.Equal(Spring(Frames(3)), scales[10], 4);
        Assert.Equal(tower.Transform.LocalScale.X, tower.Transform.LocalScale.Y);

        Assert.False(tower.IsDestroyed);
        // A fallen tower leaves the list of enemies, so nobody attacks it any more, but it stays
        // among the damageable components with health 0.
        Assert.Contains(tower, registry.damageableComponents!);
        Assert.DoesNotContain(tower, registry.enemies);
        Assert.Equal(0f, tower.GetCombatDamageableData().GetHealth());

        // Switched off, it springs back all the same: it is the same size when nobody sees it any more.
        game.StepSeconds(0.2f);
        AssertClose(Vector3.One, tower.Transform.LocalScale);
    }

    [Fact]
    public void A_fallen_tower_releases_its_units_at_its_foot_facing_the_player_registered_and_attacking_one_frame_later()
    {
        using var game = TowerStage.Game();
        var templates = new[] { MinionScene.Template(team: 1), MinionScene.Template(team: 1), MinionScene.Template(team: 1) };
        var foot = new Vector3(-2f, 0f, 8f);
        var tower = TowerStage.Tower(TowerKinds.Plain, foot, releases: templates);
        var registry = MinionScene.AddRegistry();
        game.Step();
        // Registered units are appended, so skipping this many entries later leaves just the ones
        // the tower released.
        var registeredBefore = registry.damageableComponents!.Count;
        var atRelease = new List<(Vector3 Position, Vector3 Forward)>();
        // Records the units at the moment the tower is switched off. They have been released and
        // registered by then but have not moved yet; a frame later they may have spread out from
        // the foot.
        TowerStage.OnSwitchOff(tower, () =>
        {
            foreach (var unit in registry.damageableComponents!.Skip(registeredBefore).Cast<MinionController>())
            {
                atRelease.Add((unit.Transform.Position, unit.Transform.Forward));
            }
        });

        // While the tower stands, its obstacle cuts the ground under it out of the walkable
        // surface. The last assertion checks that it is given back.
        Assert.False(TowerStage.Surface(game).IsWalkable(foot));

        TowerStage.Kill(tower);
        game.Step(FramesToFinish);
        var released = Time.FrameCount;

        var units = registry.damageableComponents!.Skip(registeredBefore).Cast<MinionController>().ToList();
        Assert.Equal(3, units.Count);
        Assert.Equal(3, atRelease.Count);
        Assert.All(atRelease, unit =>
        {
            AssertClose(foot, unit.Position, 1e-5f);
            AssertClose(TowerController.ReleasedFacing, unit.Forward);
        });
        Assert.All(units, unit =>
        {
            // A released unit belongs to no battalion, is marked as multiplied and counts as an
            // enemy at once.
            Assert.True(unit.isMultipliedMinion);
            Assert.Null(unit.battalionController);
            Assert.Contains(unit, registry.enemies);
            // The units are copies; the templates themselves do not enter the fight.
            Assert.DoesNotContain(unit, templates);
        });

        game.Step();

        Assert.All(units, unit =>
        {
            // The unit's own set-up starts its loop; the registry restarts it in the same frame, one after the release.
            Assert.Equal([released + 1, released + 1], unit.Probe().cycleStarts);
            Assert.True(unit.attackRoutine!.IsRunning);

            // The tower's ground was given back as it fell: they stand where it stood.
            Assert.True(Vector3.Distance(foot, unit.Transform.Position) < 1f, $"a released unit stands at {unit.Transform.Position}");
        });
        Assert.True(TowerStage.Surface(game).IsWalkable(foot));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fallen_tower_shows_its_explosion_where_it_stood_only_when_it_has_one(bool hasExplosion)
    {
        using var game = TowerStage.Game();
        var foot = new Vector3(3f, 0f, 5f);
        // The effect is removed from the template before it is copied, so the tower in the scene
        // starts without one.
        var tower = TowerStage.Tower<TowerController>(TowerStage.Definition(TowerKinds.Plain, foot), dress: template =>
        {
            if (!hasExplosion)
            {
                template.explosionVisualEffect = null;
            }
        });
        MinionScene.AddRegistry();
        game.Step();
        // Taken before the kill, so that the first element is the instance the next explosion will
        // use.
        var explosions = TowerStage.Pool(game, GameEffects.Current.TowerExplosion);

        TowerStage.Kill(tower);
        game.Step(FramesToFinish - 1);
        // One frame before the end nothing has been shown: the explosion belongs to the frame of
        // the switch-off, not to that of the hit.
        Assert.Empty(TowerStage.Spawned(explosions));
        game.Step();

        Assert.False(tower.SceneObject.ActiveSelf);
        Assert.Equal(hasExplosion ? [foot] : [], TowerStage.Spawned(explosions));
        Assert.Equal(hasExplosion, explosions[0].IsPlaying);
    }

    [Fact]
    public void A_cannon_tower_that_falls_before_the_combat_begins_still_plays_its_death_and_releases_its_units()
    {
        using var game = TowerStage.Game();
        var foot = new Vector3(0f, 0f, 10f);
        var tower = TowerStage.Tower<AttackingTowerController>(
            TowerStage.Definition(TowerKinds.Cannon, foot), [MinionScene.Template(team: 1), MinionScene.Template(team: 1)]);
        var registry = MinionScene.AddRegistry();
        // An opponent 4 m from the tower gives the cannon something to aim at, so the lack of
        // launches is not just for want of a target.
        ClassFight.Enemy(new Vector3(0f, 0f, 6f), team: 0);
        game.Step();
        var launches = TowerStage.Launches(tower);
        var explosions = TowerStage.Pool(game, GameEffects.Current.TowerExplosion);
        var registered = registry.damageableComponents!.Count;

        TowerStage.Kill(tower);
        game.Step(FramesToFinish);

        Assert.False(tower.SceneObject.ActiveSelf);
        Assert.Equal([foot], TowerStage.Spawned(explosions));
        // Both units are registered although the tower was killed without ever being told to
        // attack: the release does not depend on the attack loop.
        Assert.Equal(registered + 2, registry.damageableComponents!.Count);

        // Told to attack now that it has fallen, it has no loop to run: switched off, it starts none.
        registry.ActivateAttack();
        game.StepSeconds(2f);
        Assert.Empty(launches);
        Assert.DoesNotContain(game.Log.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void A_cannon_tower_fires_once_per_period_plus_wind_up_at_a_target_in_range_and_each_projectile_lands_0_3_seconds_later()
    {
        using var game = TowerStage.Game();
        var tower = TowerStage.Cannon(Vector3.Zero, period: 0.3f, power: 30);
        var registry = MinionScene.AddRegistry();
        // Stands 5 m away (3 and 4 along the axes), with health enough for three hits of 30.
        var target = ClassFight.Enemy(new Vector3(3f, 0f, -4f), health: 1000, team: 0);
        game.Step();
        var launches = TowerStage.Launches(tower);
        var hits = ClassFight.HitFrames(target);
        var impacts = TowerStage.Pool(game, GameEffects.Current.ProjectileImpact);

        registry.ActivateAttack();
        var start = Time.FrameCount;
        // Three cycles of 36 frames plus 18 of flight make 126, so stepping ends in the very frame
        // of the third landing. The fourth launch would come at 144.
        game.Step(36 * 3 + 18);

        // 0.3 s of period and 0.3 s of wind-up between launches, at 60 frames a second; 0.3 s of flight each.
        Assert.Equal([start + 36, start + 72, start + 108], launches.Select(launch => launch.Frame));
        Assert.Equal([start + 54, start + 90, start + 126], hits);
        Assert.Equal(1000f - (3 * 30), target.combatDamageableData.GetHealth());
        // Each impact takes a fresh instance of the pool, so all three remain to be read, each at
        // the target's position plus a fixed offset.
        Assert.Equal(Enumerable.Repeat(target.Transform.Position + AttackingTowerController.ImpactOffset, 3), TowerStage.Spawned(impacts));
        Assert.Same(target, tower.targetEnemy);
    }

    [Fact]
    public void A_projectile_leaves_the_muzzle_flies_an_arc_of_the_projectile_power_and_is_switched_off_when_it_lands()
    {
        using var game = TowerStage.Game();
        var tower = TowerStage.Cannon(Vector3.Zero, period: 0.3f);
        var registry = MinionScene.AddRegistry();
        var target = ClassFight.Enemy(new Vector3(0f, 0f, -6f), health: 1000, team: 0);
        game.Step();
        // Waiting projectiles are switched off and have no parent, so the tower's own scale and
        // position do not carry them along.
        Assert.All(tower.instantiatedProjectiles!, projectile =>
        {
            Assert.False(projectile.ActiveSelf);
            Assert.Null(projectile.Transform.Parent);
        });
        var launches = TowerStage.Launches(tower);
        registry.ActivateAttack();

        // Stops in the frame of the launch, when the projectile is active but still at the muzzle.
        game.StepUntil(() => launches.Count == 1);
        var projectile = launches[0].Projectile;
        Assert.True(projectile.ActiveSelf);
        var muzzle = tower.shootPlaceholder!.Position;
        AssertClose(muzzle, projectile.Transform.Position);

        // Half-way through the flight (linear travel) the arc is at its peak above the straight line.
        game.Step(9);
        // Nine of the 18 flight frames have passed. The expected point is the middle of the
        // straight line, raised by projectilePower.
        var middle = Vector3.Lerp(muzzle, target.Transform.Position, 0.5f) + new Vector3(0f, tower.projectilePower, 0f);
        AssertClose(middle, projectile.Transform.Position, 1e-2f);

        game.Step(9);
        Assert.False(projectile.ActiveSelf);
        AssertClose(target.Transform.Position, projectile.Transform.Position);
    }

    /// <summary>
    /// The distance of 10 m is shortened by the target's extra range: 10 - 1.01 = 8.99 is inside 9,
    /// 10 - 1 = 9 is exactly on the limit and does not count, and 10 - 0.5 = 9.5 is outside.
    /// </summary>
    [Theory]
    [InlineData(1.01f, true)]
    [InlineData(1f, false)]
    [InlineData(0.5f, false)]
    public void A_cannon_tracks_its_nearest_enemy_and_fires_only_when_it_is_strictly_within_range(float targetExtraRange, bool fires)
    {
        // The target stands 10 m away: less its extra range, just inside, exactly at or outside the range of 9 m.
        using var game = TowerStage.Game();
        var tower = TowerStage.Cannon(Vector3.Zero, period: 0.3f, range: 9f);
        var registry = MinionScene.AddRegistry();
        var target = ClassFight.Enemy(new Vector3(6f, 0f, 8f), health: 1000, team: 0);
        target.combatDamageableData.extraDetectionRange = targetExtraRange;
        game.Step();
        var launches = TowerStage.Launches(tower);
        var hits = ClassFight.HitFrames(target);
        var cannon = tower.cannonPlaceholder!;
        // Before it has a target the cannon points down the field, along negative Z.
        AssertClose(new Vector3(0f, 0f, -1f), cannon.Forward);

        registry.ActivateAttack();
        game.StepSeconds(2f);

        // The direction to (6, 0, 8) divided by its length of 10. The cannon turns there in all
        // three cases, so aiming does not depend on the range.
        AssertClose(new Vector3(0.6f, 0f, 0.8f), cannon.Forward);
        // Two seconds are 120 frames. Launches come at 36, 72 and 108, landings at 54 and 90; the
        // third landing, due at 126, is not reached.
        Assert.Equal(fires ? 3 : 0, launches.Count);
        Assert.Equal(fires ? 2 : 0, hits.Count);
        Assert.Same(target, tower.targetEnemy);
    }

    [Fact]
    public void The_cannon_turns_only_about_the_vertical_axis_even_at_a_target_above_or_below_it()
    {
        using var game = TowerStage.Game();
        var tower = TowerStage.Cannon(Vector3.Zero, period: 0.3f);
        var registry = MinionScene.AddRegistry();
        // The target is 6 m up and 5 m to the side, so a cannon that pointed straight at it would
        // tilt. Only its horizontal direction may count.
        var high = ClassFight.Enemy(new Vector3(5f, 6f, 0f), health: 1000, team: 0);
        game.Step();
        var cannon = tower.cannonPlaceholder!;
        var height = cannon.Position.Y;

        registry.ActivateAttack();
        // Longer than one cycle of 0.6 seconds, so the tower chooses and turns at least once, both
        // here and after the target has moved.
        game.StepSeconds(0.7f);
        AssertClose(Vector3.UnitX, cannon.Forward);
        AssertClose(Vector3.UnitY, cannon.Up);

        high.Transform.Position = new Vector3(-5f, -3f, 0f);
        game.StepSeconds(0.7f);
        AssertClose(-Vector3.UnitX, cannon.Forward);
        AssertClose(Vector3.UnitY, cannon.Up);
        Assert.Equal(height, cannon.Position.Y, 5);
    }

    [Fact]
    public void A_landing_strikes_the_target_of_the_moment_it_lands_when_a_later_cycle_has_chosen_another()
    {
        using var game = TowerStage.Game();
        // Period and flight both last 0.3 seconds. The choice that follows a launch therefore
        // falls in the frame in which that projectile lands.
        var tower = TowerStage.Cannon(Vector3.Zero, period: 0.3f, power: 30);
        var registry = MinionScene.AddRegistry();
        var first = ClassFight.Enemy(new Vector3(0f, 0f, -5f), health: 1000, team: 0);
        var second = ClassFight.Enemy(new Vector3(0f, 0f, -8f), health: 1000, team: 0);
        game.Step();
        var launches = TowerStage.Launches(tower);
        var firstHits = ClassFight.HitFrames(first);
        var secondHits = ClassFight.HitFrames(second);
        var impacts = TowerStage.Pool(game, GameEffects.Current.ProjectileImpact);
        registry.ActivateAttack();
        game.StepUntil(() => launches.Count == 1);

        // The next cycle chooses in the frame of the landing, just before it: the second unit is nearer by then.
        second.Transform.Position = new Vector3(2f, 0f, -2f);
        game.Step(18);

        Assert.Same(second, tower.targetEnemy);
        Assert.Empty(firstHits);
        Assert.Equal([launches[0].Frame + 18], secondHits);
        Assert.Equal([second.Transform.Position + AttackingTowerController.ImpactOffset], TowerStage.Spawned(impacts));
        // The projectile still comes down where the first unit stands: its destination was fixed
        // at the launch, while the unit to be hit is looked up at the landing.
        AssertClose(new Vector3(0f, 0f, -5f), launches[0].Projectile.Transform.Position);
    }

    [Fact]
    public void A_target_that_is_gone_by_the_end_of_the_wind_up_is_not_fired_at()
    {
        using var game = TowerStage.Game();
        var tower = TowerStage.Cannon(Vector3.Zero, period: 0.3f);
        var registry = MinionScene.AddRegistry();
        var target = ClassFight.Enemy(new Vector3(0f, 0f, -5f), team: 0);
        game.Step();
        var launches = TowerStage.Launches(tower);

        registry.ActivateAttack();
        // The target is set at the start of the wind-up, before the launch, so destroying it here
        // leaves the shot without anyone to hit.
        game.StepUntil(() => ReferenceEquals(tower.targetEnemy, target));
        SceneObject.Destroy(target.SceneObject);
        // Enough for two more cycles of 0.6 seconds. They find nobody, so the target ends up null.
        game.StepSeconds(1.5f);

        Assert.Empty(launches);
        Assert.Null(tower.targetEnemy);
    }

    [Fact]
    public void A_projectile_landing_on_a_target_that_died_in_flight_shows_its_impact_and_the_hit_is_ignored()
    {
        // A long period, so that no later cycle chooses again before the landing.
        using var game = TowerStage.Game();
        var tower = TowerStage.Cannon(Vector3.Zero, period: 1f);
        var registry = MinionScene.AddRegistry();
        var target = ClassFight.Enemy(new Vector3(0f, 0f, -5f), team: 0);
        game.Step();
        var launches = TowerStage.Launches(tower);
        var impacts = TowerStage.Pool(game, GameEffects.Current.ProjectileImpact);
        registry.ActivateAttack();
        game.StepUntil(() => launches.Count == 1);

        // Kills the target without removing its object, so the tower's reference still leads to a
        // position where the impact can be shown.
        target.combatDamageableData.ModifyHealth(1000);
        // Listening starts after the killing hit, so anything recorded here would come from the
        // landing projectile.
        var hits = ClassFight.HitFrames(target);
        game.Step(18);

        Assert.Equal([target.Transform.Position + AttackingTowerController.ImpactOffset], TowerStage.Spawned(impacts));
        Assert.Empty(hits);
        Assert.Equal(0f, target.combatDamageableData.GetHealth());
        Assert.False(launches[0].Projectile.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_projectile_landing_with_no_target_or_a_target_whose_object_is_gone_does_nothing(bool targetGone)
    {
        using var game = TowerStage.Game();
        var tower = TowerStage.Cannon(Vector3.Zero, period: 1f);
        var registry = MinionScene.AddRegistry();
        var target = ClassFight.Enemy(new Vector3(0f, 0f, -5f), team: 0);
        game.Step();
        var launches = TowerStage.Launches(tower);
        var hits = ClassFight.HitFrames(target);
        var impacts = TowerStage.Pool(game, GameEffects.Current.ProjectileImpact);
        registry.ActivateAttack();
        game.StepUntil(() => launches.Count == 1);

        // Two ways to have nobody to hit: the reference is still held but its object is destroyed,
        // or the reference itself is null. In both, the projectile is switched off without an
        // impact, a hit or a logged error.
        if (targetGone)
        {
            SceneObject.Destroy(target.SceneObject);
        }
        else
        {
            tower.targetEnemy = null;
        }

        game.Step(18);

        Assert.False(launches[0].Projectile.ActiveSelf);
        Assert.Empty(TowerStage.Spawned(impacts));
        Assert.Empty(hits);
        Assert.DoesNotContain(game.Log.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void Five_projectiles_in_the_air_from_a_pool_of_four_reuse_the_first_and_all_five_hits_are_delivered()
    {
        using var game = TowerStage.Game();
        // A flight of 3 seconds lasts 180 frames, while launches come every 36. The fifth leaves
        // 144 frames after the first, which is still in the air, so a pool of four has to hand out
        // its first projectile again.
        var tower = TowerStage.Cannon(Vector3.Zero, period: 0.3f, power: 10, dress: template => template.projectileTime = 3f);
        var registry = MinionScene.AddRegistry();
        var target = ClassFight.Enemy(new Vector3(-4f, 0f, -3f), health: 1000, team: 0);
        game.Step();
        Assert.Equal(4, tower.instantiatedProjectiles!.Count);
        // Copied now because a launched projectile moves to the end of the pool, which changes the
        // order in the list.
        var pool = tower.instantiatedProjectiles.ToArray();
        var launches = TowerStage.Launches(tower);
        var hits = ClassFight.HitFrames(target);

        registry.ActivateAttack();
        var start = Time.FrameCount;
        game.StepUntil(() => launches.Count == 5);
        Assert.Empty(hits);
        // Four active projectiles stand for five flights, the first one being used for two of
        // them.
        Assert.All(pool, projectile => Assert.True(projectile.ActiveSelf));
        // The length of one flight, which takes the fifth projectile to its landing.
        game.Step(180);

        Assert.Equal([pool[0], pool[1], pool[2], pool[3], pool[0]], launches.Take(5).Select(launch => launch.Projectile));
        // Each hit comes 180 frames after its own launch. The first is not lost or delayed
        // although its projectile was taken for the fifth shot.
        Assert.Equal(launches.Take(5).Select(launch => launch.Frame + 180), hits.Take(5));
        Assert.Equal(start + 36, launches[0].Frame);
    }

    [Fact]
    public void A_cannon_tower_set_to_hold_no_projectiles_is_refused_when_it_starts_naming_it_and_never_attacks()
    {
        using var game = TowerStage.Game();
        // Without projectiles there is nothing to fire. The tower logs an error as it starts,
        // leaves its pool null, and logs another when told to attack.
        var tower = TowerStage.Cannon(Vector3.Zero, period: 0.3f, dress: template => template.preinstantiatedProjectiles = 0);
        var registry = MinionScene.AddRegistry();
        ClassFight.Enemy(new Vector3(0f, 0f, -5f), team: 0);
        game.Step();

        Assert.True(game.Log.Contains($"The attacking tower '{tower.Name}' is set to hold 0 projectiles", LogLevel.Error));
        Assert.Null(tower.instantiatedProjectiles);

        registry.ActivateAttack();
        game.StepSeconds(1f);
        Assert.True(game.Log.Contains($"The attacking tower '{tower.Name}' was told to attack", LogLevel.Error));
        // No target after a second in front of an enemy shows that the attack loop did not start.
        Assert.Null(tower.targetEnemy);

        // It is still a tower: it takes hits and falls.
        Assert.Contains(tower, registry.enemies);
        TowerStage.Kill(tower);
        game.Step(FramesToFinish);
        Assert.False(tower.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_energy_link_joins_the_world_positions_of_its_two_tower_tops()
    {
        using var game = TowerStage.Game();
        var level = SceneObject.CreateTemplate("Linked Level");
        var pylon = TowerContent.AddTower(level.Transform, TowerStage.Definition(TowerKinds.Energy, new Vector3(-4f, 0f, 6f)), []);
        var keep = TowerContent.AddTower(level.Transform, TowerStage.Definition(TowerKinds.Plain, new Vector3(3f, 0f, 9f)), []);
        TowerContent.AddEnergyLink(level.Transform, pylon, keep);
        // The copy is placed away from the origin so that local and world positions differ: the
        // pylon at (-4, 6) comes to (-3, 8), the keep at (3, 9) to (4, 11).
        var copy = SceneObject.Instantiate(level, null, new Vector3(1f, 0f, 2f), Quaternion.Identity);
        game.Step();

        var link = copy.GetComponentInChildren<EnergyLinkController>()!;
        var line = link.energyLineRenderer!;
        var towers = copy.GetComponentsInChildren<TowerController>();
        Assert.Equal(2, line.PositionCount);
        // The copied link has to refer to the towers of its own copy. Were it still bound to the
        // template's, the line would stay there when these towers move.
        Assert.Same(towers[0].Transform, link.origin!.Parent);
        Assert.Same(towers[1].Transform, link.destiny!.Parent);
        Assert.Equal(link.origin.Position, line.GetPosition(0));
        Assert.Equal(link.destiny.Position, line.GetPosition(1));
        Assert.Equal(new Vector2(-3f, 8f), new Vector2(line.GetPosition(0).X, line.GetPosition(0).Z));
        Assert.Equal(new Vector2(4f, 11f), new Vector2(line.GetPosition(1).X, line.GetPosition(1).Z));
        Assert.All(new[] { line.GetPosition(0).Y, line.GetPosition(1).Y }, height => Assert.True(height > 2.5f, $"a link point at {height} m is not on a tower's top"));

        // Drawn once: it does not follow a tower moved afterwards until it is asked to.
        towers[1].Transform.Position += new Vector3(0f, 0f, 1f);
        game.Step();
        // The tower now stands at Z = 12, but the line keeps the old end at 11 until
        // UpdateEnergyLink reads the positions again.
        Assert.Equal(12f - 1f, line.GetPosition(1).Z);
        link.UpdateEnergyLink();
        Assert.Equal(12f, line.GetPosition(1).Z);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void An_energy_link_goes_out_when_either_of_its_towers_falls(int fallen)
    {
        using var game = TowerStage.Game();
        var level = SceneObject.CreateTemplate("Linked Level");
        TowerContent.AddEnergyLink(
            level.Transform,
            TowerContent.AddTower(level.Transform, TowerStage.Definition(TowerKinds.Energy, new Vector3(-4f, 0f, 6f)), []),
            TowerContent.AddTower(level.Transform, TowerStage.Definition(TowerKinds.Plain, new Vector3(3f, 0f, 9f)), []));
        var copy = SceneObject.Instantiate(level);
        game.Step();
        var link = copy.GetComponentInChildren<EnergyLinkController>()!;
        var towers = copy.GetComponentsInChildren<TowerController>();
        Assert.True(link.SceneObject.ActiveSelf);

        TowerStage.Kill(towers[fallen]);

        // No frame is stepped after the kill: the link goes out within the hit itself, while the
        // fallen tower still has its death to play.
        Assert.False(link.SceneObject.ActiveSelf);
        Assert.True(towers[1 - fallen].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// All three kinds for both teams, so that a colour or component tied to one combination shows
    /// up.
    /// </summary>
    public static TheoryData<string, int> KindsAndTeams => new()
    {
        { TowerKinds.Plain, 0 },
        { TowerKinds.Plain, 1 },
        { TowerKinds.Cannon, 0 },
        { TowerKinds.Cannon, 1 },
        { TowerKinds.Energy, 0 },
        { TowerKinds.Energy, 1 },
    };

    [Theory]
    [MemberData(nameof(KindsAndTeams))]
    public void AddTower_builds_each_kind_in_its_team_colours_with_a_health_bar_a_solid_body_and_a_navigation_obstacle(string kind, int team)
    {
        using var game = TowerStage.Game();
        var level = SceneObject.CreateTemplate("Level");
        var releases = new[] { MinionScene.Template(team), MinionScene.Template(team) };
        // The health, power, period and range are passed explicitly, so that the assertions below
        // can follow each one from the definition to the tower's records.
        var definition = new TowerDefinition(kind, new Vector2(2.5f, 7f), team, 450, 12, 0.8f, 6.5f, []);

        var tower = TowerContent.AddTower(level.Transform, definition, releases);

        Assert.Same(level.Transform, tower.Transform.Parent);
        Assert.True(tower.SceneObject.IsTemplate);
        Assert.Equal(new Vector3(2.5f, 0f, 7f), tower.Transform.LocalPosition);
        Assert.Equal(kind == TowerKinds.Cannon, tower is AttackingTowerController);
        Assert.Equal(kind == TowerKinds.Energy, tower.GetComponent<EnergyTowerController>() is not null);
        Assert.Equal(450, tower.combatDamageableData.currentHealth);
        Assert.Equal(team, tower.combatDamageableData.team);
        // The extra detection range doubles as the tower's radius: the collider and the obstacle
        // are compared with it below. Attackers can thus measure their reach from the wall rather
        // than the centre.
        Assert.InRange(tower.combatDamageableData.extraDetectionRange, 0.7f, 1.3f);
        Assert.Same(GameEffects.Current.TowerExplosion, tower.explosionVisualEffect);
        Assert.Equal(releases, tower.spawnOnDeath);

        var parts = tower.GetComponentsInChildren<ShapeRenderer>();
        // The upper edge of the highest part, taken as its centre plus half its world height. The
        // health bar has to float above it.
        var top = parts.Max(part => part.Transform.Position.Y + (part.Transform.LossyScale.Y * 0.5f));
        var bar = tower.healthBarController!;
        Assert.Same(tower.Transform, bar.Transform.Parent);
        Assert.True(bar.localOffset.Y > top, $"the health bar at {bar.localOffset.Y} m is not above the tower's top at {top} m");
        Assert.True(bar.GetComponent<Canvas>()!.WorldSize.X > MinionContent.HealthBarWidth * 100f);
        var colors = team == 0 ? AvatarTeamColors.Ally : AvatarTeamColors.Enemy;
        var other = team == 0 ? AvatarTeamColors.Enemy : AvatarTeamColors.Ally;
        Assert.Contains(parts, part => part.Color == colors.Primary);
        // Neither the primary nor the dark colour of the other team may appear, so that the two
        // sides cannot be confused.
        Assert.DoesNotContain(parts, part => part.Color == other.Primary || part.Color == other.Dark);

        var body = tower.GetComponent<CapsuleCollider>()!;
        Assert.False(body.IsTrigger);
        // With no rigid body on it or above it the collider stays put, and bodies that run into
        // the tower do not push it.
        Assert.Null(tower.GetComponentInParent<Rigidbody>());
        Assert.Equal(tower.combatDamageableData.extraDetectionRange, body.Radius);
        var obstacle = tower.GetComponent<NavObstacle>()!;
        // Carving removes the tower's ground from the walkable surface, so minions plan their way
        // round it.
        Assert.True(obstacle.Carve);
        Assert.Equal(NavObstacleShape.Cylinder, obstacle.Shape);
        Assert.Equal(body.Radius, obstacle.Radius);

        if (tower is AttackingTowerController cannon)
        {
            Assert.Equal(12, cannon.combatData.attackPower);
            Assert.Equal(0.8f, cannon.combatData.attackPeriod);
            Assert.Equal(6.5f, cannon.combatData.attackRange);
            Assert.Equal(team, cannon.combatData.team);
            Assert.Same(GameEffects.Current.ProjectileImpact, cannon.bulletExplosionEffect);
            Assert.Same(TowerContent.Projectile, cannon.projectileTemplate);
            Assert.Equal(TowerContent.ProjectilePool, cannon.preinstantiatedProjectiles);
            Assert.Same(tower.Transform, cannon.cannonPlaceholder!.Parent);
            // The muzzle hangs from the cannon, and the cannon from the tower, so the muzzle turns
            // as the cannon aims.
            Assert.Same(cannon.cannonPlaceholder, cannon.shootPlaceholder!.Parent);
            Assert.Equal(2f, cannon.projectilePower);
            Assert.Equal(0.3f, cannon.projectileTime);
        }

        // Copied into the scene it starts as a tower: registered, its bar full of its own health.
        var copy = SceneObject.Instantiate(level);
        var registry = MinionScene.AddRegistry();
        game.Step();
        var live = copy.GetComponentInChildren<TowerController>()!;
        Assert.Contains(live, registry.damageableComponents!);
        Assert.Equal(450f, live.healthBarController!.maxHealth);
        // Only the cannon is registered as an attacker; the other kinds can be damaged but have no
        // attack of their own.
        Assert.Equal(kind == TowerKinds.Cannon, registry.attackers.Any(attacker => ReferenceEquals(attacker, live)));
        Assert.DoesNotContain(game.Log.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void An_unknown_tower_kind_is_refused_naming_it_and_the_kinds()
    {
        using var game = TowerStage.Game();
        var level = SceneObject.CreateTemplate("Level");

        var refused = Assert.Throws<ArgumentException>(() => TowerContent.AddTower(level.Transform, TowerStage.Definition("castle", Vector3.Zero), []));

        Assert.Contains("'castle'", refused.Message);
        Assert.Contains("tower, cannon, energy", refused.Message);
        // The kind is refused before anything has been added, so the level template is left
        // without a half-built tower.
        Assert.Equal(0, level.Transform.ChildCount);
    }

    [Fact]
    public void A_melee_minion_sent_at_a_tower_stops_at_its_wall_and_brings_it_down_with_its_own_reach()
    {
        using var game = TowerStage.Game();
        var tower = TowerStage.Tower<TowerController>(TowerStage.Definition(TowerKinds.Plain, new Vector3(0f, 0f, 4f), health: 100));
        var registry = MinionScene.AddRegistry();
        var melee = ClassFight.Minion("Melee", new Vector3(0f, 0f, -4f), team: 0);
        game.Step();
        var nearest = float.PositiveInfinity;

        // The path ends in the middle of the tower: the minion can only come as near as its wall.
        melee.ActivatePath(MinionScene.Path(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 4f)));
        game.StepUntil(() =>
        {
            // Measured in every frame, so that a brief step into the tower would be caught as well
            // as the place where the minion ends up.
            nearest = MathF.Min(nearest, Vector3.Distance(melee.Transform.Position, tower.Transform.Position));
            return !tower.SceneObject.ActiveSelf;
        }, maxFrames: 900);

        Assert.True(nearest > TowerContent.KeepRadius, $"the minion came within {nearest} m of the tower's centre");
        Assert.Contains(tower, registry.damageableComponents!);
        // The tower fell by losing its health to the minion, the only other fighter placed in the
        // scene.
        Assert.Equal(0f, tower.GetCombatDamageableData().GetHealth());
    }

    [Theory]
    [InlineData(TowerKinds.Plain)]
    [InlineData(TowerKinds.Cannon)]
    [InlineData(TowerKinds.Energy)]
    public void A_body_moved_by_physics_such_as_the_hero_is_kept_out_of_a_standing_tower_and_not_of_a_fallen_one(string kind)
    {
        using var game = TowerStage.Game();
        var tower = TowerStage.Tower(kind, new Vector3(0f, 0f, 4f));
        MinionScene.AddRegistry();
        var runner = new SceneObject("Runner");
        runner.Transform.Position = new Vector3(0f, 0f, 0f);
        var shape = runner.AddComponent<CapsuleCollider>();
        shape.Radius = 0.4f;
        shape.Height = 1.8f;
        // With a height of 1.8 m and its centre at 0.9 m the capsule stands with its foot on the
        // ground.
        shape.Center = new Vector3(0f, 0.9f, 0f);
        var body = runner.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(0f, 0f, 4f);
        game.Step();

        // At 4 m a second a free body would cover 8 m and end well beyond the tower at Z = 4.
        game.StepSeconds(2f);
        var radius = tower.combatDamageableData.extraDetectionRange;
        Assert.True(runner.Transform.Position.Z < 4f - radius, $"the runner went into the tower, to {runner.Transform.Position}");

        TowerStage.Kill(tower);
        game.Step(FramesToFinish);
        // The speed is set again because the wall may have stopped the runner. One second then
        // takes it up to 4 m, enough to pass the tower's centre from where it was held.
        body.Velocity = new Vector3(0f, 0f, 4f);
        game.StepSeconds(1f);
        Assert.True(runner.Transform.Position.Z > 4f, $"the runner is held at {runner.Transform.Position} by a fallen tower");
    }

    [Fact]
    public void Minions_walk_round_a_tower_that_stands_in_a_level_template_and_through_where_it_stood_once_it_has_fallen()
    {
        using var game = TowerStage.Game();

        // A level of its own, built as the game builds one, with a tower in the way of the walk.
        game.Find<Core.GameManager>().GetLevelInstance()!.SceneObject.SetActive(false);
        var view = LevelTemplates.Create(new LevelDefinition("levels/tower.json", "Tower", 20f, 40f, Color.Grey, GroundThemes.Grass, [], Vector2.Zero, [], [], [], [], [], []));
        var template = TowerContent.AddTower(view.Transform, TowerStage.Definition(TowerKinds.Plain, Vector3.Zero), []);
        var level = SceneObject.Instantiate(view.SceneObject);
        var tower = level.GetComponentInChildren<TowerController>()!;
        var surface = level.GetComponentInChildren<NavSurface>()!;
        MinionScene.AddRegistry();
        var walker = MinionScene.Spawn(MinionScene.Template(team: 0), new Vector3(0.2f, 0f, -5f));
        game.Step();
        // The copy of the template has carved its ground in the frame just stepped.
        Assert.False(surface.IsWalkable(Vector3.Zero));

        // The nearest a minion's centre may come is the tower's radius plus the agent's own. One
        // cell is taken off because the surface is a grid and its carved edge is only that exact.
        var clearance = template.combatDamageableData.extraDetectionRange + surface.AgentRadius - surface.CellSize;
        var nearest = float.PositiveInfinity;
        // The straight line between these points runs through the tower's centre at the origin, so
        // keeping to it would break the clearance.
        walker.ActivatePath(MinionScene.Path(new Vector3(0.2f, 0f, -5f), new Vector3(-0.2f, 0f, 5f)));
        // Gives the order two frames to take effect before pathFinished is watched.
        game.Step(2);
        game.StepUntil(() =>
        {
            nearest = MathF.Min(nearest, Vector3.Distance(walker.Transform.Position, Vector3.Zero));
            return walker.pathFinished;
        });
        Assert.True(nearest >= clearance, $"the minion came within {nearest} m of the tower's centre");

        TowerStage.Kill(tower);
        game.Step(FramesToFinish);
        Assert.True(surface.IsWalkable(Vector3.Zero));
        var second = MinionScene.Spawn(MinionScene.Template(team: 0), new Vector3(2f, 0f, 5f));
        game.Step();
        nearest = float.PositiveInfinity;
        // The path starts at the very spot where the tower stood, so the minion has to walk onto
        // the ground that was carved before.
        second.ActivatePath(MinionScene.Path(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -5f)));
        game.Step(2);
        game.StepUntil(() =>
        {
            nearest = MathF.Min(nearest, Vector3.Distance(second.Transform.Position, Vector3.Zero));
            return second.pathFinished;
        });
        // Less than 1 m from the centre is only possible if the minion no longer plans its way
        // round the fallen tower.
        Assert.True(nearest < 1f, $"the minion kept {nearest} m from where the tower stood");
    }
}
