/*
 * Checks frame by frame how melee and archer minions fight: when they stop, when strikes and
 * arrows land, when the war call plays and what a class change carries over. Each test starts a
 * plain level, places its minions and enemies, adds the registry after them and steps the game,
 * with expected times worked out at 60 frames a second. Lists from HitFrames and from listeners
 * fill while the game steps, so they must be attached before the events they record. The war-call
 * tests read the animator's trigger through two stepping helpers.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Content;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

public sealed class MinionClassTests
{
    // One attack period of the minion template (1 s), the melee wind-up (0.2 s) and the frame that ends a cycle.
    private const int MeleeCycleFrames = 60 + 12 + 1;

    /// <summary>
    /// Both class names run the same assertions, so Neutral has to fight exactly as Melee does.
    /// </summary>
    [Theory]
    [InlineData("Melee")]
    [InlineData("Neutral")]
    public void A_melee_minion_stops_at_its_enemy_faces_it_strikes_once_a_cycle_and_walks_on_once_it_has_fallen(string className)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var minion = ClassFight.Minion(className, new Vector3(0f, 0f, -8f));
        var enemy = ClassFight.Enemy(new Vector3(0.6f, 0f, -1f));
        // The list grows with each hit while the game steps, which is why it is taken before the
        // fight and read after it.
        var hits = ClassFight.HitFrames(enemy);
        MinionScene.AddRegistry();
        var path = MinionScene.Path(new Vector3(0f, 0f, 6f));
        game.Step();
        minion.ActivatePath(path);

        game.StepUntil(() => minion.Melee().isStopped);
        // The frame of the stop is the zero point for the strike times below, so it must be read
        // before any further step.
        var stopped = Time.FrameCount;
        var held = minion.Transform.Position;
        var toEnemy = enemy.Transform.Position - held;
        Assert.True(toEnemy.Length() < MinionClassContent.MeleeRange, $"stopped {toEnemy.Length()} from the enemy");
        Assert.True(Vector3.Dot(minion.Transform.Forward, Vector3.Normalize(toEnemy)) > 0.999f, "the minion faces its enemy");
        Assert.True(minion.navigationAgent!.IsStopped);
        Assert.False(minion.Running());
        var classObject = minion.minionClassParent!.Name;
        Assert.Equal(1, game.Logged("Stopping for  " + classObject));

        game.StepUntil(() => enemy.combatDamageableData.isDead, maxFrames: 400);
        // An exact comparison: the minion may not drift at all while it fights, even though its
        // path is unfinished.
        Assert.Equal(held, minion.Transform.Position);
        // The first strike comes one wind-up after the stop: 0.2 s * 60 = 12 frames.
        Assert.Equal(stopped + 12, hits[0]);
        // Each strike takes 25 of the enemy's 100 health, so it falls at the fourth, leaving three
        // gaps of 73 frames. The fight lasts 12 + 3 * 73 = 231 frames, well within the 400
        // allowed.
        Assert.Equal([MeleeCycleFrames, MeleeCycleFrames, MeleeCycleFrames], hits.Zip(hits.Skip(1), (a, b) => b - a));
        Assert.Equal(["attack", "attack", "attack", "attack"], minion.Look().reactions);

        // The minion notices the fallen enemy when its next cycle begins, so the wait is allowed
        // one cycle and a frame to spare.
        game.StepUntil(() => !minion.Melee().isStopped, maxFrames: MeleeCycleFrames + 1);
        Assert.Equal(1, game.Logged("Starting movement for  " + classObject));
        Assert.True(minion.Running());
        game.StepUntil(() => minion.pathFinished);
        // The count is still 1 at the end of the path: the minion did not stop to fight a second
        // time on the way.
        Assert.Equal(1, game.Logged("Stopping for  " + classObject));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_strike_lands_after_the_wind_up_though_the_target_stepped_away_and_only_a_walking_minion_walks_on(bool walking)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var minion = ClassFight.Minion("Melee", new Vector3(0f, 0f, -8f));
        var enemy = ClassFight.Enemy(new Vector3(0f, 0f, -7f));
        MinionScene.AddRegistry();
        game.Step();
        if (walking)
        {
            // Only the walking case has a path to go back to. The other minion stands still from
            // the start, so after the fight it has nothing to resume.
            minion.ActivatePath(MinionScene.Path(new Vector3(0f, 0f, 8f)));
        }

        // Kept a step ahead of the minion until it stops to fight, then gone out of reach during the wind-up.
        game.StepUntil(() =>
        {
            // Moved along every frame, the enemy stays one unit ahead, so the minion stops because
            // of its enemy and not because of where it stands on the path.
            enemy.Transform.Position = minion.Transform.Position + Vector3.UnitZ;
            return minion.Melee().isStopped;
        });
        enemy.Transform.Position = new Vector3(9f, 0f, 12f);
        // Eleven frames are one short of the wind-up, so health is still 100; the single step
        // after it is the twelfth and brings it to 75. The target is out of reach by then, so
        // reach is not tested again when the strike lands.
        game.Step(11);
        Assert.Equal(100f, enemy.combatDamageableData.GetHealth());
        game.Step();
        Assert.Equal(75f, enemy.combatDamageableData.GetHealth());

        // The next cycle finds its enemy out of reach.
        var held = minion.Transform.Position;
        // The strike fell on frame 12 of the cycle, so 73 - 12 = 61 frames complete it. The ten
        // more give a walking minion time to move visibly away from the held position.
        game.Step(MeleeCycleFrames - 12);
        game.Step(10);

        var name = "Starting movement for  " + minion.minionClassParent!.Name;
        // Having a path decides the rest: the walking minion is released, runs and logs it once,
        // while the standing one stays stopped and logs nothing.
        Assert.Equal(!walking, minion.Melee().isStopped);
        Assert.Equal(!walking, minion.navigationAgent!.IsStopped);
        Assert.Equal(walking, minion.Running());
        Assert.Equal(walking, minion.Transform.Position != held);
        Assert.Equal(walking ? 1 : 0, game.Logged(name));
        Assert.Equal(75f, enemy.combatDamageableData.GetHealth());
    }

    [Fact]
    public void A_strike_at_a_target_whose_object_went_during_the_wind_up_is_reported_and_the_minion_fights_on()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var minion = ClassFight.Minion("Melee", Vector3.Zero);
        var gone = ClassFight.Enemy(new Vector3(0f, 0f, 1f));
        // Starts 12 units away, out of reach, so that the first enemy is the one the minion stops
        // for.
        var next = ClassFight.Enemy(new Vector3(0f, 0f, 12f));
        var hits = ClassFight.HitFrames(next);
        MinionScene.AddRegistry();
        game.Step();
        game.StepUntil(() => minion.Melee().isStopped);

        // The object goes after the minion has stopped but before the strike 12 frames later, so
        // the strike finds its target missing.
        SceneObject.Destroy(gone.SceneObject);
        game.Step(12);
        Assert.Equal(1, game.Logged("Tryied to attack null object "));
        // The data outlives the destroyed object and can still be read; it shows that the failed
        // strike did no damage.
        Assert.Equal(100f, gone.combatDamageableData.GetHealth());

        next.Transform.Position = new Vector3(1f, 0f, 0f);
        game.StepUntil(() => hits.Count == 1, maxFrames: MeleeCycleFrames + 1);
        // A hit on the second enemy within one cycle, with the routine still running, shows that
        // the failed strike did not end the attack loop.
        Assert.True(minion.attackRoutine!.IsRunning);
    }

    [Fact]
    public void The_war_call_plays_once_when_the_nearest_enemy_comes_within_detection_range_and_once_when_it_leaves_or_falls()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var minion = ClassFight.Minion("Melee", Vector3.Zero);
        var enemy = ClassFight.Enemy(new Vector3(0f, 0f, 10f));
        MinionScene.AddRegistry();
        game.Step();
        var near = new Vector3(0f, 0f, 2.5f);
        // The distance of 2.5 has to lie between the two ranges: near enough to be detected, too
        // far to be struck. A change to either range that breaks this fails here and not in the
        // war-call counts.
        Assert.True(near.Length() < minion.combatAttackerData.GetDetectionRange() && near.Length() > MinionClassContent.MeleeRange);

        // Far away there is no call at all. After that, each change of state (in, out, in again,
        // fallen) must give exactly one, and 240 frames leave room for a look, the 72-frame pause
        // and any wrong repeat.
        Assert.Equal(0, StepCountingWarCalls(game, minion, 120));
        enemy.Transform.Position = near;
        Assert.Equal(1, StepCountingWarCalls(game, minion, 240));
        enemy.Transform.Position = new Vector3(0f, 0f, 8f);
        Assert.Equal(1, StepCountingWarCalls(game, minion, 240));
        enemy.Transform.Position = near;
        Assert.Equal(1, StepCountingWarCalls(game, minion, 240));
        enemy.combatDamageableData.ModifyHealth(1000);
        Assert.Equal(1, StepCountingWarCalls(game, minion, 240));
        // With the enemy fallen and nothing changing, the state is settled and the call stays
        // silent.
        Assert.Equal(0, StepCountingWarCalls(game, minion, 240));
    }

    [Fact]
    public void The_watcher_looks_every_five_frames_and_pauses_seventy_two_frames_after_each_war_call_until_its_class_goes()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var minion = ClassFight.Minion("Melee", Vector3.Zero);
        var enemy = ClassFight.Enemy(new Vector3(0f, 0f, 10f));
        MinionScene.AddRegistry();
        var near = new Vector3(0f, 0f, 2.5f);
        var far = new Vector3(0f, 0f, 8f);
        game.Step();
        // The sequence is set once the watcher has started, so this frame becomes the origin that
        // all the look times are counted from.
        game.StepUntil(() => minion.Melee().warCallSequence is not null);
        var melee = minion.Melee();
        var watcher = melee.warCallSequence!;
        var first = Time.FrameCount;
        var calls = new List<int>();

        // Looks at first + 5k: the enemy stepping within range just after first + 12 is seen at first + 15.
        StepRecordingWarCalls(game, minion, 12, calls);
        enemy.Transform.Position = near;
        StepRecordingWarCalls(game, minion, 30, calls);

        // Gone out of range during the pause: the test after it calls at once, then another pause and five frames.
        enemy.Transform.Position = far;
        // This leads to first + 160, one frame after the second pause ends at first + 159, so the
        // enemy's return is seen only at the look five frames later.
        StepRecordingWarCalls(game, minion, 118, calls);
        enemy.Transform.Position = near;

        // Still within range after this pause: no second call; the next looks come at first + 241, 246, 251...
        StepRecordingWarCalls(game, minion, 90, calls);
        enemy.combatDamageableData.ModifyHealth(1000);
        StepRecordingWarCalls(game, minion, 20, calls);
        // The trace: the look at 15 calls, and its 72-frame pause ends at 87, where the enemy,
        // gone since 42, causes the second call. That pause ends at 159, and the look at 164 sees
        // the enemy back since 160. The next pause ends at 236 with nothing changed; the enemy
        // falls at 250 and the look at 251 makes the fourth call.
        Assert.Equal([first + 15, first + 87, first + 164, first + 251], calls);
        Assert.True(watcher.IsRunning);

        // A class change in the middle of the pause ends the watcher with its class object.
        minion.ChangeMinionClassTo(ClassFight.Class("Giant"));
        game.Step();
        Assert.True(melee.IsDestroyed);
        Assert.False(watcher.IsRunning);
        // The field keeps its reference to the ended watcher, so a non-null value does not mean
        // that one is running.
        Assert.Same(watcher, melee.warCallSequence);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Another_enemy_within_detection_range_keeps_the_war_call_silent_when_the_nearest_one_falls_or_walks_off(bool falls)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var minion = ClassFight.Minion("Melee", Vector3.Zero);
        var nearest = ClassFight.Enemy(new Vector3(0f, 0f, 2f));
        // Both enemies stand within detection range, the second a little farther off, so that one
        // can leave while the other still holds the state.
        var second = ClassFight.Enemy(new Vector3(0f, 0f, 2.6f));
        MinionScene.AddRegistry();
        game.Step();
        var calls = new List<int>();
        // Long enough for the first call and the pause after it, so the watcher is back to its
        // regular looks when the nearest enemy goes.
        StepRecordingWarCalls(game, minion, 150, calls);
        Assert.Single(calls);

        if (falls)
        {
            nearest.combatDamageableData.ModifyHealth(1000);
        }
        else
        {
            nearest.Transform.Position = new Vector3(0f, 0f, 9f);
        }

        // Thirty frames hold about six looks, so silence here comes from the second enemy and not
        // from a look that had not yet happened.
        StepRecordingWarCalls(game, minion, 30, calls);
        Assert.Single(calls);
        Assert.True(minion.Melee().someoneOnDetectionRange);

        // Once the second one goes too, the next look calls.
        second.Transform.Position = new Vector3(0f, 0f, -9f);
        var gone = Time.FrameCount;
        StepRecordingWarCalls(game, minion, 10, calls);
        Assert.Equal(2, calls.Count);
        // The watcher looks at fixed intervals, so the call can come from one frame to a whole
        // interval after the enemy leaves, depending on where the last look fell.
        Assert.InRange(calls[1] - gone, 1, MinionClassMelee.WarCallWatchFrames);
        Assert.False(minion.Melee().someoneOnDetectionRange);
    }

    [Fact]
    public void An_archer_shoots_while_it_walks_each_arrow_of_its_pool_in_turn_on_an_arc_that_lands_its_hit_where_the_target_stood()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var archer = ClassFight.Minion("Archer", new Vector3(-6f, 0f, -6f));
        var enemy = ClassFight.Enemy(new Vector3(-3f, 0f, 0f), health: 1000);
        MinionScene.AddRegistry();
        game.Step(2);
        var archerClass = archer.Archer();
        // A copy in the starting order. The class's own list changes order as arrows are shot, so
        // it cannot serve as the reference for whose turn it is.
        var pool = archerClass.instantiatedArrows!.ToList();
        Assert.Equal(MinionClassContent.ArrowPool, pool.Count);
        // Without a parent the arrows do not move along with the archer, so one in flight keeps to
        // its own arc while the archer walks on.
        Assert.All(pool, arrow => Assert.Null(arrow.Transform.Parent));
        Assert.All(pool, arrow => Assert.False(arrow.ActiveSelf));

        var launches = new List<(int Frame, SceneObject Arrow, Vector3 From, bool Walking, bool Held)>();
        // When the event fires, the arrow just shot is the last in the list, which is how the
        // listener finds it. The archer's position and state are recorded in the same frame,
        // before it walks on.
        archerClass.OnArrowShoot.AddListener(() => launches.Add((Time.FrameCount, archerClass.instantiatedArrows!.Last(), archer.Transform.Position, !archer.pathFinished, archer.navigationAgent!.IsStopped)));
        var hits = ClassFight.HitFrames(enemy);
        var landings = new List<Vector3>();
        // The number of landings so far picks the matching launch, so the nth hit reads the nth
        // arrow. This holds because the flights all take the same time and so end in the order
        // they began.
        enemy.combatDamageableData.OnHealthModified.AddListener(_ => landings.Add(launches[landings.Count].Arrow.Transform.Position));
        var flight = (int)MathF.Round(MinionClassContent.ArrowTime * 60f);
        var halfWay = new List<float>();
        var rising = new List<float>();
        var falling = new List<float>();
        archer.ActivatePath(MinionScene.Path(new Vector3(-6f, 0f, 6f)));
        game.Step(2);

        game.StepUntil(() =>
        {
            if (launches.Count > 0)
            {
                // Only the newest launch is sampled. That is enough while each arrow lands before
                // the next one leaves; otherwise samples would be missed and the counts checked
                // below would fall short of the launches.
                var (frame, arrow, _, _, _) = launches[^1];
                var inFlight = Time.FrameCount - frame;
                if (inFlight == flight / 2)
                {
                    halfWay.Add(arrow.Transform.Position.Y);
                }

                if (inFlight == 6)
                {
                    rising.Add(arrow.Transform.Forward.Y);
                }

                if (inFlight == flight - 6)
                {
                    falling.Add(arrow.Transform.Forward.Y);
                }
            }

            return archer.pathFinished;
        });
        // The path may end with an arrow still in the air, so this waits until every launch has
        // its hit before the two lists are compared.
        game.StepUntil(() => hits.Count == launches.Count);

        var onTheWay = launches.Where(launch => launch.Walking).ToList();
        Assert.True(onTheWay.Count >= 2, $"{onTheWay.Count} launches on the way");
        Assert.All(onTheWay, launch => Assert.False(launch.Held));
        // Two launches from different places show that the archer kept moving between shots, which
        // the stopped flag alone would not prove.
        Assert.NotEqual(onTheWay[0].From, onTheWay[1].From);
        // The arrows take turns in the order of the pool: with a pool of 3, launches 0 to 4 would
        // use arrows 0, 1, 2, 0 and 1.
        Assert.Equal(launches.Select((_, i) => pool[i % pool.Count]), launches.Select(launch => launch.Arrow));
        Assert.Equal(launches.Select(launch => launch.Frame + flight), hits);
        Assert.All(landings, landing => Assert.Equal(enemy.Transform.Position, landing));
        Assert.Equal(1000f - (hits.Count * MinionContent.AttackPower), enemy.combatDamageableData.GetHealth());

        // Half-way the arc stands its height above the straight line from the bow (1.2 m up) to the target's feet.
        Assert.Equal(launches.Count, halfWay.Count);
        Assert.All(halfWay, y => Assert.Equal((ClassFight.Placeholder.Y * 0.5f) + MinionClassContent.ArrowPower, y, 0.001f));

        // The arrow points along its flight: up as it leaves, down as it comes in.
        Assert.All(rising, up => Assert.True(up > 0.3f, $"pointing {up} up soon after the launch"));
        Assert.All(falling, up => Assert.True(up < -0.3f, $"pointing {up} up shortly before it lands"));
        Assert.Equal(launches.Count, falling.Count);

        Assert.All(pool, arrow => Assert.False(arrow.ActiveSelf));
        // Putting the shuffled list back into the starting order shows that it still holds the
        // same arrows, with none lost, added or doubled.
        Assert.Equal(pool, archerClass.instantiatedArrows!.OrderBy(arrow => pool.IndexOf(arrow)));
    }

    /// <summary>
    /// The flights last 36, 150 and 180 frames. With an attack period of about a second, the last
    /// two cases have more arrows due in the air than the pool holds, so an arrow is shot again
    /// before its earlier flight is over.
    /// </summary>
    [Theory]
    [InlineData(3, 0.6f)]
    [InlineData(2, 2.5f)]
    [InlineData(1, 3f)]
    public void Every_launch_delivers_its_hit_when_it_lands_though_more_arrows_fly_than_the_pool_holds(int poolSize, float arrowTime)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var template = ClassFight.ArcherTemplate();
        // The template is changed before the archer is made from it, because the pool and the
        // flight time have to be in force when its class starts.
        template.preInstantiatedArrows = poolSize;
        template.arrowTime = arrowTime;
        var archer = ClassFight.Minion("Archer", Vector3.Zero);
        var enemy = ClassFight.Enemy(new Vector3(0f, 0f, 5f), health: 10000);
        MinionScene.AddRegistry();
        game.Step(2);
        var launches = new List<int>();
        var launched = new HashSet<SceneObject>();
        var archerClass = archer.Archer();
        archerClass.OnArrowShoot.AddListener(() =>
        {
            launches.Add(Time.FrameCount);
            launched.Add(archerClass.instantiatedArrows!.Last());
        });
        var hits = ClassFight.HitFrames(enemy);

        game.StepSeconds(10f);

        var flight = (int)MathF.Round(arrowTime * 60f);
        var now = Time.FrameCount;
        Assert.True(launches.Count >= 6, $"{launches.Count} launches");
        // Launches whose flight is not over when the time runs out are left out. With a flight of
        // 3 s, those of the last 180 frames have no hit yet.
        Assert.Equal(launches.Where(frame => frame + flight <= now).Select(frame => frame + flight), hits);
        // A set of the arrows seen at launch: as many as the pool holds means that all of them
        // were used and none was created to cover the shortage.
        Assert.Equal(poolSize, launched.Count);
        Assert.Equal(poolSize, archerClass.instantiatedArrows!.Count);
        Assert.Equal(10000f - (hits.Count * MinionContent.AttackPower), enemy.combatDamageableData.GetHealth());
    }

    [Fact]
    public void An_arrow_lands_its_hit_on_the_archer_s_target_of_the_moment_it_lands()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        // Two seconds, or 120 frames, of flight leave time for the archer to change targets while
        // the arrow is in the air.
        ClassFight.ArcherTemplate().arrowTime = 2f;
        var archer = ClassFight.Minion("Archer", Vector3.Zero);
        var first = ClassFight.Enemy(new Vector3(0f, 0f, 5f));
        var second = ClassFight.Enemy(new Vector3(0f, 0f, -15f));
        var secondHits = ClassFight.HitFrames(second);
        MinionScene.AddRegistry();
        game.Step(2);
        var archerClass = archer.Archer();
        var launches = new List<(int Frame, SceneObject Arrow)>();
        archerClass.OnArrowShoot.AddListener(() => launches.Add((Time.FrameCount, archerClass.instantiatedArrows!.Last())));

        game.StepUntil(() => launches.Count == 1);
        // Right after the launch the enemies change roles: the first moves out of range and the
        // second comes within it, so the archer's target is a different one when the arrow lands.
        first.Transform.Position = new Vector3(0f, 0f, 15f);
        second.Transform.Position = new Vector3(0f, 0f, -4f);
        game.StepUntil(() => secondHits.Count == 1, maxFrames: 150);

        Assert.Equal(launches[0].Frame + 120, secondHits[0]);
        Assert.Same(second, archerClass.targetEnemy);
        // The arrow itself still comes down where the first enemy stood at the launch. Only the
        // damage follows the current target, so the second enemy is hurt from a distance.
        Assert.Equal(new Vector3(0f, 0f, 5f), launches[0].Arrow.Transform.Position);
        Assert.True(launches.Count == 2, "the second arrow, shot at the new target, is still in the air");
        Assert.Equal(100f, first.combatDamageableData.GetHealth());
        Assert.Equal(75f, second.combatDamageableData.GetHealth());
    }

    [Fact]
    public void An_archer_without_arrows_reports_every_shot_it_cannot_take_and_never_hurts_anyone()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        // An empty pool, set before the archer is made, so each attack finds no arrow to shoot.
        ClassFight.ArcherTemplate().preInstantiatedArrows = 0;
        var archer = ClassFight.Minion("Archer", Vector3.Zero);
        var enemy = ClassFight.Enemy(new Vector3(0f, 0f, 4f));
        MinionScene.AddRegistry();
        game.Step(2);
        var launches = 0;
        archer.Archer().OnArrowShoot.AddListener(() => launches++);

        // A shot leaves a quarter of a second after its attack cue; the next cue is a whole attack period away.
        game.StepUntil(() => game.Logged(MinionClassArcher.ShotFailedMessage) == 3, maxFrames: 300);

        // Each failed shot has its own attack cue, so the attack loop keeps its rhythm and does
        // not stop at the first failure.
        Assert.Equal(3, archer.Look().reactions.Count(reaction => reaction == "attack"));
        // The event belongs to arrows that really leave; a shot that fails must not raise it.
        Assert.Equal(0, launches);
        Assert.Equal(100f, enemy.combatDamageableData.GetHealth());
        Assert.Empty(game.FindAll<ArrowController>());
    }

    [Fact]
    public void A_melee_minion_made_an_archer_in_mid_fight_walks_on_from_the_same_point_shooting_as_it_goes()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var template = MinionContent.CreateTemplate(MinionClassAssets.Current.Melee, MinionAvatarAssets.Current.StickmanAlly, team: 0);
        var minion = MinionScene.Spawn(template, new Vector3(0f, 0f, -8f));
        var enemy = ClassFight.Enemy(new Vector3(1f, 0f, -2f), health: 1000);
        MinionScene.AddRegistry();
        var path = MinionScene.Path(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 8f));
        game.Step();
        minion.ActivatePath(path);
        game.StepUntil(() => minion.Melee().isStopped);
        var meleeObject = minion.minionClassParent!.SceneObject;
        // The running loop is kept here because the class change replaces attackRoutine, and the
        // old one must be shown to have ended.
        var meleeLoop = minion.attackRoutine!;
        var index = minion.currentPathIndex;

        minion.ChangeMinionClassTo(MinionClassAssets.Current.Archer);

        Assert.Same(MinionClassAssets.Current.Archer, minion.minionAvatarInterface!.currentMinionClass);
        // The loops are swapped within the call itself, with no step between, so the minion never
        // has two attack loops at once. The old class object goes only with the next step, as
        // checked below.
        Assert.False(meleeLoop.IsRunning);
        Assert.True(minion.attackRoutine!.IsRunning);
        Assert.Equal(MinionClassContent.ArcherRange, minion.combatAttackerData.GetAttackRange());
        // The class change must not reset progress along the path, or the minion would turn back
        // to points it has already passed.
        Assert.Equal(index, minion.currentPathIndex);
        game.Step();
        Assert.True(meleeObject.IsDestroyed);
        // The melee class had stopped the agent for its fight. The change has to release it, since
        // an archer shoots while walking and would never do so itself.
        Assert.False(minion.navigationAgent!.IsStopped);
        Assert.True(minion.minionAvatarInterface.currentAnimator!.GetBool(IMinionAvatar.RunningParameter));

        var hits = ClassFight.HitFrames(enemy);
        game.StepUntil(() => minion.pathFinished);
        // Some time for arrows still in the air at the end of the path to land.
        game.Step(40);
        Assert.NotEmpty(hits);
        Assert.True(Vector3.Distance(minion.Transform.Position, path.pathPoints[1]) < MinionController.minDistanceToPoint);

        // The scene has no combat phase yet, which its battalions manager reports once, and the database notes at every
        // start that it preloads no tables; nothing else may warn.
        Assert.DoesNotContain(game.Log.Entries, entry => entry.Level != LogLevel.Info && entry.Message != BattalionsManager.NoCombatPhaseMessage);
    }

    /// <summary>
    /// Steps the game and notes the frame of each war call. Consuming the trigger clears it, so a
    /// call is recorded once, in the frame it is made, and never carries over into the next one.
    /// </summary>
    private static void StepRecordingWarCalls(GameHarness game, MinionController minion, int frames, List<int> calls)
    {
        var animator = minion.Look().currentAnimator!;
        for (var i = 0; i < frames; i++)
        {
            game.Step();
            if (animator.ConsumeTrigger(IMinionAvatar.WarCallTrigger))
            {
                calls.Add(Time.FrameCount);
            }
        }
    }

    /// <summary>
    /// The same stepping for tests that need only the number of calls. A call already consumed by
    /// an earlier run is not counted again, so successive counts can be compared one by one.
    /// </summary>
    private static int StepCountingWarCalls(GameHarness game, MinionController minion, int frames)
    {
        var animator = minion.Look().currentAnimator!;
        var calls = 0;
        for (var i = 0; i < frames; i++)
        {
            game.Step();
            if (animator.ConsumeTrigger(IMinionAvatar.WarCallTrigger))
            {
                calls++;
            }
        }

        return calls;
    }
}
