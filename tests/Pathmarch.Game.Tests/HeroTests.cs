/*
 * Tests the hero itself: its strikes, its place in the registry, growth, turning, steering and
 * death. HeroStage builds the hero, switched off where a test must set something or watch before
 * it first appears, and supplies the controls and the angle measure. Strikes are read as hit
 * frames on an enemy with plenty of health. Describe and AssertVector at the end serve the death
 * test and the vector comparisons.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Content;
using Pathmarch.Game.Hero;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

public sealed class HeroTests
{
    /// <summary>
    /// At 60 frames a second, 0.3 s is 18 frames and 0.6 s is 36.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 18)]
    [InlineData(0.6f, 36)]
    public void The_first_strike_lands_one_period_after_the_hero_appears_and_later_strikes_keep_the_pace_it_started_with(float period, int periodFrames)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var enemy = ClassFight.Enemy(new Vector3(0f, 0f, 2f), health: 10_000);
        var hits = ClassFight.HitFrames(enemy);
        var hero = HeroStage.Hero(Vector3.Zero, active: false);
        // Set while the hero is still switched off, because the period is taken when its attack
        // sequence starts.
        hero.attackerData.attackPeriod = period;
        game.Step();

        hero.SceneObject.SetActive(true);
        game.Step();
        var appeared = Time.FrameCount;
        // Were the period read again for each strike, the second hit would be 300 frames away and
        // the expected frames below would be missed.
        hero.attackerData.attackPeriod = 5f;
        var strike = hero.SceneObject.GetComponentInChildren<AvatarTriggeredPose>()!;
        // Stops one frame short of the first strike, to show that neither the hit nor the swing
        // comes early.
        game.Step(periodFrames - 1);
        Assert.Empty(hits);
        Assert.Equal(0f, strike.Weight);

        // Together with the frames above this makes exactly three periods, so the third strike
        // falls on the last frame.
        game.Step((2 * periodFrames) + 1);
        Assert.Equal([appeared + periodFrames, appeared + (2 * periodFrames), appeared + (3 * periodFrames)], hits);
        Assert.Equal(10_000 - (3 * HeroContent.AttackPower), enemy.combatDamageableData.currentHealth);
        Assert.Same(enemy, hero.targetEnemy);

        // The strike's trigger is set in the frame of the hit and swings the sword arm from the next.
        game.Step();
        Assert.True(strike.Weight > 0f, "the sword arm swings with the strike");
    }

    [Theory]
    [InlineData(2.3f, true)]
    [InlineData(2.5f, false)]
    public void The_hero_strikes_its_nearest_enemy_only_within_its_attack_range(float distance, bool struck)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        // This enemy stays the nearest in both rows, so at 2.5 the hero has a target and still
        // must not strike it.
        var near = ClassFight.Enemy(new Vector3(distance, 0f, 0f));
        var far = ClassFight.Enemy(new Vector3(0f, 0f, -4f));
        game.Step();
        var hero = HeroStage.Hero(Vector3.Zero);

        // One period and three spare frames: time for a single strike.
        game.StepSeconds(HeroContent.AttackPeriod + 0.05f);

        Assert.Same(near, hero.targetEnemy);
        Assert.Equal(struck ? 100 - HeroContent.AttackPower : 100, near.combatDamageableData.currentHealth);
        Assert.Equal(100, far.combatDamageableData.currentHealth);
    }

    [Fact]
    public void The_hero_is_built_switched_off_and_joins_the_registry_as_an_ally_when_it_first_appears_with_one_attack_sequence()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var registry = MinionScene.AddRegistry();
        var enemy = ClassFight.Enemy(new Vector3(0f, 0f, 2f), health: 10_000);
        var hits = ClassFight.HitFrames(enemy);
        var hero = HeroStage.Hero(Vector3.Zero, active: false);
        game.Step();
        Assert.False(hero.SceneObject.ActiveSelf);
        Assert.DoesNotContain(hero, registry.damageableComponents!);

        // The registry starts the attackers it found; the hidden hero is not one of them.
        registry.ActivateAttack();
        hero.SceneObject.SetActive(true);
        game.Step();

        Assert.Contains(hero, registry.damageableComponents!);
        Assert.Contains(hero, registry.allies);
        Assert.DoesNotContain(hero, registry.enemies);
        Assert.DoesNotContain(hero, registry.attackers);
        game.StepSeconds(3f * HeroContent.AttackPeriod);
        // One strike a period. Two sequences running side by side would give six hits.
        Assert.Equal(3, hits.Count);
    }

    /// <summary>
    /// Growths called in the same frame or 6 frames apart overlap; 24 frames let each one settle
    /// first. All must end at the same size, so an interrupted growth may not lose what it still
    /// had to add.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(24)]
    public void Three_growths_add_nine_tenths_to_the_scale_raise_the_bar_by_two_point_four_and_multiply_the_attack_power_by_eight(int framesBetween)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(Vector3.Zero);
        game.Step();
        var scale = hero.Transform.LocalScale;
        var bar = hero.healthBarController!;
        var offset = bar.localOffset;

        for (var gate = 1; gate <= 3; gate++)
        {
            hero.GrowCharacter(0.3f);
            // Checked before a frame is stepped: the bar rises at once, while the body takes time
            // to grow.
            Assert.Equal(offset.Y + (gate * HeroCharacterController.HealthBarRise), bar.localOffset.Y, 4);
            game.Step(framesBetween);
        }

        game.StepSeconds(HeroCharacterController.GrowthSeconds);

        AssertVector(scale + new Vector3(0.9f), hero.Transform.LocalScale);
        AssertVector(offset + new Vector3(0f, 2.4f, 0f), bar.localOffset);
        // The power doubles with each growth, and three doublings make eight.
        Assert.Equal(HeroContent.AttackPower * 8, hero.attackerData.attackPower);
    }

    [Fact]
    public void A_growth_springs_past_its_size_before_it_settles()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(Vector3.Zero);
        game.Step();

        hero.GrowCharacter(0.3f);
        var largest = 0f;
        for (var frame = 0; frame < 18; frame++)
        {
            game.Step();
            largest = MathF.Max(largest, hero.Transform.LocalScale.X);
        }

        // The hero starts at a scale of 1 and ends at 1.3, so a peak above 1.31 can only come from
        // springing past the goal.
        Assert.True(largest > 1.31f, $"the growth peaked at {largest}");
        Assert.Equal(1.3f, hero.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// Offsets whose horizontal part is zero or too short to give a direction. Normalising a zero
    /// vector would give a rotation that is not a number.
    /// </summary>
    public static TheoryData<Vector3> PointsWithNoHeading => new()
    {
        Vector3.Zero,
        new Vector3(0f, 5f, 0f),
        new Vector3(0f, -3f, 0f),
        new Vector3(0f, 0f, 1e-6f),
    };

    [Theory]
    [MemberData(nameof(PointsWithNoHeading))]
    public void Looking_at_its_own_place_or_straight_up_or_down_leaves_the_hero_facing_as_it_was(Vector3 offset)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(new Vector3(1f, 0f, -2f));
        hero.Transform.Rotation = MathUtil.Euler(0f, 40f, 0f);
        var heading = hero.Transform.Rotation;

        hero.LookAtPosition(hero.Transform.Position + offset);

        // Compared without a tolerance: the rotation must be left untouched, not merely close.
        Assert.Equal(heading, hero.Transform.Rotation);
    }

    [Fact]
    public void Turning_to_a_point_behind_takes_at_most_the_rotation_speed_per_call_about_the_vertical_axis()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(new Vector3(2f, 0f, -8f));
        // Slightly off straight behind, about 177 degrees from the world's forward, so one way
        // round is shorter. The height of 3 must not tilt the hero.
        var toPoint = new Vector3(0.5f, 3f, -10f);
        var behind = hero.Transform.Position + toPoint;
        var facingIt = MathUtil.LookRotation(toPoint with { Y = 0f });
        var calls = 0;
        while (HeroStage.AngleBetween(hero.Transform.Rotation, facingIt) > 1e-3f)
        {
            var before = hero.Transform.Rotation;
            hero.LookAtPosition(behind);
            var turned = HeroStage.AngleBetween(before, hero.Transform.Rotation);
            // The lower bound demands progress in each call, the upper one is the rotation speed
            // with a little room for rounding.
            Assert.InRange(turned, 0.01f, HeroContent.RotationSpeed + 1e-3f);
            Assert.Equal(0f, hero.Transform.Forward.Y, 5);
            // Also ends the loop should the hero swing back and forth around its goal.
            Assert.True(++calls <= 13, "the hero kept turning");
        }

        // Eleven calls at the full rotation speed do not cover the angle; the twelfth turns the
        // remainder and stops there without overshooting.
        Assert.Equal(12, calls);
    }

    [Fact]
    public void Turning_back_to_the_world_forward_ends_facing_straight_up_the_level()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(Vector3.Zero);
        hero.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);

        // Six calls have to cover the quarter turn back to the world's forward.
        for (var call = 0; call < 6; call++)
        {
            hero.LookAtPosition(new Vector3(0f, 0f, 10f));
        }

        AssertVector(Vector3.UnitZ, hero.Transform.Forward);
    }

    [Fact]
    public void With_the_stick_let_go_the_hero_stops_and_keeps_facing_where_it_walked()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(new Vector3(0f, 0f, -8f));
        HeroStage.Controls(game, hero);

        HeroStage.Steer(game, new Vector2(1f, 0f), frames: 20);
        // Steer has already stepped the frame of the release, so the hero must be at rest from
        // here on.
        var stopped = hero.Transform.Position;
        game.Step(30);

        AssertVector(Vector3.UnitX, hero.Transform.Forward);
        Assert.Equal(stopped, hero.Transform.Position);
        Assert.False(hero.currentAnimatorController!.GetBool(HeroCharacterController.RunningParameter));
    }

    [Fact]
    public void A_killing_hit_shows_the_damage_effect_then_switches_the_hero_off_and_shows_the_death_effect_and_ends_its_strikes()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var enemy = ClassFight.Enemy(new Vector3(0f, 0f, 1.5f), health: 10_000);
        var hits = ClassFight.HitFrames(enemy);
        game.Step();
        var hero = HeroStage.Hero(Vector3.Zero);
        game.StepSeconds(HeroContent.AttackPeriod + 0.05f);
        Assert.Single(hits);

        var pools = game.Find<FXManager>().visualEffectPools;
        var damage = pools[GameEffects.Current.HeroDamage];
        var death = pools[GameEffects.Current.HeroDeath];
        var seen = new List<string>();
        // The listeners describe the scene in the middle of each event, so the list pins both the
        // order of the events and what is visible at each: the hero is still on when hurt and
        // already off when it has died.
        hero.damageableData.OnHealthModified.AddListener(_ => seen.Add(Describe("hurt", damage, death, hero)));
        hero.damageableData.OnDie.AddListener(_ => seen.Add(Describe("died", damage, death, hero)));

        hero.damageableData.ModifyHealth(HeroContent.Health);

        Assert.Equal(["hurt: damage shown, no death, hero on", "died: damage shown, death shown, hero off"], seen);
        // The pool's last entry is read as the effect just played. Damage shows at the hero's
        // placeholder, death at its origin.
        AssertVector(hero.damagePlaceholder!.Position, damage.Last().Transform.Position);
        AssertVector(hero.Transform.Position, death.Last().Transform.Position);
        game.StepSeconds(3f * HeroContent.AttackPeriod);
        // Still the single hit from before the death, although three more periods have passed.
        Assert.Single(hits);
    }

    [Fact]
    public void Steered_into_a_solid_obstacle_the_hero_is_held_at_its_face()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var wall = new SceneObject("Tower Base");
        // The box is 1 deep and centred at z = -4, so its near face is at -4.5. It spans x from -3
        // to 3, too wide for the hero to slip past.
        wall.Transform.Position = new Vector3(0f, 1f, -4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 1f);
        var hero = HeroStage.Hero(new Vector3(0f, 0f, -8f));
        var controls = HeroStage.Controls(game, hero);

        // Given once: the direction holds over the following frames until it is changed.
        controls.Move(new Vector2(0f, 1f));
        game.StepSeconds(2f);

        // The hero's centre must stop one body radius in front of the face, give or take 0.05.
        Assert.InRange(hero.Transform.Position.Z, -4.5f - HeroContent.BodyRadius - 0.05f, -4.5f - HeroContent.BodyRadius + 0.05f);
    }

    /// <summary>
    /// Looks only at the last effect of each pool, and Last throws on an empty queue, so both pools
    /// have to be filled.
    /// </summary>
    private static string Describe(string moment, Queue<ParticleSystem> damage, Queue<ParticleSystem> death, HeroCharacterController hero)
        => $"{moment}: damage {(damage.Last().IsPlaying ? "shown" : "none")}, {(death.Last().IsPlaying ? "death shown" : "no death")}, hero {(hero.SceneObject.ActiveSelf ? "on" : "off")}";

    private static void AssertVector(Vector3 expected, Vector3 actual)
    {
        // Compares the distance between the two points, so the tolerance of 0.001 covers all three
        // axes together.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
