/*
 * Pins the hero's melee and archer classes to exact frames: when they strike or shoot, whom they
 * hit, and what a change of class or a pick-up does to the running cycle. HeroWithClass reveals a
 * hero whose class is already set and steps one frame, from which the tests count. Hits are
 * recorded on the enemy and shots through the Shots helper, both as frame numbers. The three frame
 * constants add up to the expected moments, so a change in pace has to be made there too.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Hero;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

public sealed class HeroClassTests
{
    /// <summary>
    /// The length of an attack period: 0.6 s at 60 frames a second. Both classes wait this long
    /// before acting.
    /// </summary>
    private const int PeriodFrames = 36;
    /// <summary>
    /// Frames from the end of the period to the moment the arrow leaves the bow.
    /// </summary>
    private const int DrawFrames = 15;
    /// <summary>
    /// Frames an arrow is in the air. The tests expect the same number at 6 units and at 2, so it
    /// does not grow with the distance.
    /// </summary>
    private const int FlightFrames = 36;

    /// <summary>
    /// Melee hits at frames 36, 72 and 108. The archer's first arrow lands at 36 + 15 + 36 = 87,
    /// and the next ones follow at 139 and 191, since its cycle is 36 + 15 + 1 = 52 and does not
    /// wait for the flight.
    /// </summary>
    [Theory]
    [InlineData("melee", 2f, PeriodFrames, PeriodFrames, 0)]
    [InlineData("archer", 6f, PeriodFrames + DrawFrames + FlightFrames, PeriodFrames + DrawFrames + 1, 3)]
    public void Each_class_hits_its_nearest_enemy_in_range_with_the_hero_s_power_at_its_own_pace(string className, float distance, int firstHit, int cycle, int arrows)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var enemy = ClassFight.Enemy(new Vector3(0f, 0f, distance), health: 10_000);
        // Half a unit farther away on the other side, so that striking anything but the nearest
        // enemy shows in its health.
        var decoy = ClassFight.Enemy(new Vector3(0f, 0f, -distance - 0.5f), health: 10_000);
        var hits = ClassFight.HitFrames(enemy);
        var shots = Shots();
        var hero = HeroWithClass(game, className);
        var appeared = Time.FrameCount;

        // Ends on the very frame of the third hit. The archer's fourth shot would come at frame
        // 207, so just three arrows have left by then.
        game.Step(firstHit + (2 * cycle));

        Assert.Equal([appeared + firstHit, appeared + firstHit + cycle, appeared + firstHit + (2 * cycle)], hits);
        Assert.Equal(10_000 - (3 * HeroContent.AttackPower), enemy.combatDamageableData.currentHealth);
        Assert.Equal(10_000, decoy.combatDamageableData.currentHealth);
        Assert.Same(enemy, hero.targetEnemy);
        Assert.Equal(arrows, shots.Count);
    }

    [Theory]
    [InlineData("melee", 2.5f)]
    [InlineData("archer", 8.1f)]
    public void A_class_leaves_an_enemy_beyond_its_range_alone_and_the_melee_class_does_not_swing(string className, float distance)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var enemy = ClassFight.Enemy(new Vector3(distance, 0f, 0f));
        var shots = Shots();
        var hero = HeroWithClass(game, className);
        // Switched-off children are searched too, because only the look of the current class is
        // active.
        var strike = hero.SceneObject.GetComponentInChildren<AvatarTriggeredPose>(includeInactive: true)!;
        var largestSwing = 0f;

        for (var frame = 0; frame < 4 * PeriodFrames; frame++)
        {
            game.Step();
            // The peak is kept frame by frame, since a swing that rose and fell between two checks
            // would otherwise go unseen.
            largestSwing = MathF.Max(largestSwing, strike.Weight);
        }

        // The range limits the attack and not the choice of target: the nearest enemy is still the
        // target.
        Assert.Same(enemy, hero.targetEnemy);
        Assert.Equal(100, enemy.combatDamageableData.currentHealth);
        Assert.Empty(shots);
        Assert.Equal(0f, largestSwing);
    }

    [Fact]
    public void The_archer_s_cycle_without_an_enemy_in_range_takes_one_period_and_one_frame()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var enemy = ClassFight.Enemy(new Vector3(0f, 0f, HeroClassAssets.ArcherRange + 1f), health: 10_000);
        var shots = Shots();
        var hero = HeroWithClass(game, "archer");
        var appeared = Time.FrameCount;
        game.Step(PeriodFrames);
        Assert.Empty(shots);
        // Moved only after the first period has ended, so the first cycle has already judged the
        // enemy out of range.
        enemy.Transform.Position = new Vector3(0f, 0f, 5f);

        // The first cycle found the enemy out of range and ends one frame later; the second one shoots.
        game.Step(1 + PeriodFrames + DrawFrames);

        // The shot comes at frame 36 + 1 + 36 + 15 = 88: an idle cycle skips the draw but still
        // costs its closing frame.
        Assert.Equal([appeared + PeriodFrames + 1 + PeriodFrames + DrawFrames], shots);
        Assert.Same(enemy, hero.targetEnemy);
    }

    [Fact]
    public void A_bow_without_arrows_reports_every_shot_it_cannot_take_and_never_hurts_anyone()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        // Has to be set on the template before the hero takes the class, because the hero's bow
        // gets its arrows from there.
        HeroClassAssets.Current.Archer.classTemplate!.GetComponent<PlayerClassArcher>()!.preInstantiatedArrows = 0;
        var enemy = ClassFight.Enemy(new Vector3(0f, 0f, 5f));
        var hero = HeroWithClass(game, "archer");

        // Three cycles of 52 frames. A failed shot costs as much time as a real one, so the
        // message is due at frames 51, 103 and 155.
        game.Step(3 * (PeriodFrames + DrawFrames + 1));

        Assert.Equal(3, game.Logged(PlayerClassArcher.ShotFailedMessage));
        Assert.Equal(100, enemy.combatDamageableData.currentHealth);
        Assert.Same(enemy, hero.targetEnemy);
    }

    /// <summary>
    /// Frame 41 falls within the draw, which lasts from 36 to 51, so no arrow leaves. Frame 61 is
    /// ten frames after the shot, so that arrow still lands at 87.
    /// </summary>
    [Theory]
    [InlineData(PeriodFrames + 5, 0)]
    [InlineData(PeriodFrames + DrawFrames + 10, 1)]
    public void A_change_of_class_drops_the_shot_being_drawn_lets_an_arrow_in_the_air_land_and_strikes_one_full_period_later(int changeAt, int arrowsLanding)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        // Two units away is within reach of both bow and sword, so the enemy can be hit before and
        // after the change.
        var enemy = ClassFight.Enemy(new Vector3(0f, 0f, 2f), health: 10_000);
        var hits = ClassFight.HitFrames(enemy);
        var shots = Shots();
        var hero = HeroWithClass(game, "archer");
        var appeared = Time.FrameCount;
        game.Step(changeAt - 1);
        Assert.Empty(hits);

        game.Step();
        hero.ChangePlayerClassTo(HeroClassAssets.Current.Melee);
        Assert.Equal(HeroClassAssets.MeleeRange, hero.attackerData.attackRange);
        game.Step(PeriodFrames + FlightFrames);

        Assert.Equal(arrowsLanding, shots.Count);
        var landings = arrowsLanding == 0 ? [] : new[] { appeared + PeriodFrames + DrawFrames + FlightFrames };
        // The sword's first strike comes 36 frames after the change, at 77 or 97. Further strikes
        // may fall into the stepped time, so only the first hits are compared, while the health
        // check below counts them all.
        Assert.Equal([.. landings, appeared + changeAt + PeriodFrames], hits.Take(arrowsLanding + 1));
        Assert.Equal(10_000 - (hits.Count * HeroContent.AttackPower), enemy.combatDamageableData.currentHealth);
    }

    [Theory]
    [InlineData("archer", "archer")]
    [InlineData("melee", "melee")]
    [InlineData("giant", "melee")]
    [InlineData("neutral", "melee")]
    public void The_hero_walking_through_a_sword_or_bow_pick_up_takes_that_class_and_its_kit_and_leaves_the_pick_up_to_the_battalions(string pickupClass, string heroClass)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var pickup = PickupScene.ClassPickup(new Vector2(0f, -1f), pickupClass);
        var hero = PickupScene.Hero();
        game.Step();
        // The hero would otherwise hold the sword already, and taking the melee pick-up would show
        // no change.
        if (pickupClass == "melee")
        {
            hero.ChangePlayerClassTo(HeroClassAssets.Current.Archer);
            game.Step();
        }

        hero.Transform.Position = pickup.Transform.Position;
        game.Step(2);

        var expected = heroClass == "archer" ? HeroClassAssets.Current.Archer : HeroClassAssets.Current.Melee;
        Assert.Same(expected, hero.currentPlayerClass);
        Assert.IsType(heroClass == "archer" ? typeof(PlayerClassArcher) : typeof(PlayerClassMelee), hero.playerClassInterface);
        Assert.Equal(heroClass == "archer" ? HeroClassAssets.ArcherRange : HeroClassAssets.MeleeRange, hero.attackerData.attackRange);
        // Just the look belonging to the new class may be switched on.
        Assert.All(hero.heroClassLooks!.classLooks, look => Assert.Equal(ReferenceEquals(look.minionClass, expected), look.avatarObject!.ActiveSelf));
        Assert.True(pickup.SceneObject.ActiveSelf, "the pick-up is still there for a battalion");
        Assert.Equal(0, game.Logged(MinionClassPickable.PickedMessage));
    }

    [Fact]
    public void Standing_in_the_pick_up_of_the_class_it_has_does_not_restart_the_hero_s_cycle()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var pickup = PickupScene.ClassPickup(new Vector2(0f, -1f), "archer");
        var hero = PickupScene.Hero();
        game.Step();
        hero.Transform.Position = pickup.Transform.Position;
        game.Step(2);
        var bow = hero.playerClassInterface;

        // Leaving and coming back makes the hero enter the pick-up a second time with the class
        // already taken.
        hero.Transform.Position = new Vector3(9f, 0f, 18f);
        game.Step(2);
        hero.Transform.Position = pickup.Transform.Position;
        game.Step(2);

        // The same class instance means that its running cycle was kept; a new one would start its
        // period over.
        Assert.Same(bow, hero.playerClassInterface);
    }

    /// <summary>The game's hero at the origin with the class called <paramref name="className"/>, revealed in the frame just stepped.</summary>
    private static HeroCharacterController HeroWithClass(GameHarness game, string className)
    {
        // Built switched off, so that the class is in place before the hero first appears and
        // starts its cycle. A name other than "archer" gives melee.
        var hero = HeroStage.Hero(Vector3.Zero, active: false);
        hero.currentPlayerClass = className == "archer" ? HeroClassAssets.Current.Archer : HeroClassAssets.Current.Melee;
        hero.SceneObject.SetActive(true);
        game.Step();
        return hero;
    }

    /// <summary>The frames in which the hero's bow shoots from now on.</summary>
    private static List<int> Shots()
    {
        var frames = new List<int>();
        // The event is shared by all bows, so listen before the hero is revealed to catch its
        // first shot.
        PlayerClassArcher.OnAnyArrowShoot.AddListener(() => frames.Add(Time.FrameCount));
        return frames;
    }
}
