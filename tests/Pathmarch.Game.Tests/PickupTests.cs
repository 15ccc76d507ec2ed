/*
 * Tests the gates that multiply a battalion and the pick-ups that change its class, by letting
 * units walk into them in a running game. MinionScene supplies battalions, paths and probe assets,
 * PickupScene places the pick-ups and PickupEntries notes who walked in and where. A typical test
 * sets up the scene, steps one frame so that the copied pick-up becomes active, starts the march
 * and then steps until a flag or event shows the pick-up was reached. The state must be read at
 * that moment, since units move and gates shrink in the frames after it.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Content;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

public sealed class PickupTests
{
    /// <summary>
    /// A place on the ground: X is the world's x and Y its z, so the gate stands at z = -5.
    /// </summary>
    private static readonly Vector2 s_gate = new(0f, -5f);

    /// <summary>Straight up the middle of the plain level, through the gate and on past z = 0.</summary>
    private static readonly Vector3[] s_route = [new(0f, 0f, -9f), new(0f, 0f, 12f)];

    /// <summary>
    /// The parameter chooses which of the two battalions leads, so the outcome cannot come from the
    /// order in which they were created.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Only_the_first_minion_through_a_gate_multiplies_whichever_battalion_it_is_of_and_every_new_minion_is_a_copy_of_it(int ahead)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var template = MinionScene.Template();

        // Two battalions of five side by side in lanes of their own, one well ahead of the other.
        var battalions = new MinionBattalionController[2];
        for (var i = 0; i < 2; i++)
        {
            var lane = i == 0 ? -1.2f : 1.2f;
            // The leader starts at z = -11 and the other at -13. Both lanes, 1.2 to either side of
            // the middle, pass through the same gate.
            battalions[i] = MinionScene.Battalion(template, 5, new Vector3(lane, 0f, i == ahead ? -11f : -13f));
            battalions[i].AddPath(MinionScene.Path(new Vector3(lane, 0f, -9f), new Vector3(lane, 0f, 12f)));
        }

        var gate = PickupScene.Gate(s_gate, factor: 2);
        // Added after the gate's own component, so the positions it notes already include the
        // copies the gate has just made.
        var entries = gate.SceneObject.AddComponent<PickupEntries>();
        game.Step();

        // Every minion wears a class and a look of its own, so that a copy shows whose copy it is.
        var index = 0;
        foreach (var minion in battalions[0].battalionMinions.Concat(battalions[1].battalionMinions))
        {
            minion.ChangeMinionClassTo(MinionScene.ProbeClass($"Class {index++}"));
            minion.ChangeMinionAvatarTo(MinionScene.ProbeAvatarAsset());
        }

        battalions[0].StartBattalionAttack();
        battalions[1].StartBattalionAttack();
        game.StepUntil(() => gate.blockMultiply);

        var entry = entries.entries[0];
        var model = entry.Minion;
        // With ahead = 1 the leader is battalions[1] and 1 - 1 = 0 picks the other one.
        var (first, second) = (battalions[ahead], battalions[1 - ahead]);
        Assert.Same(first, model.battalionController);
        // The factor applies to the whole battalion: five minions times two make ten, not five
        // plus one.
        Assert.Equal(10, first.battalionMinions.Count);
        // New minions are added behind the existing ones, so skipping the first five leaves the
        // copies.
        var copies = first.battalionMinions.Skip(5).ToArray();
        Assert.All(copies, copy =>
        {
            Assert.True(copy.isMultipliedMinion);
            Assert.Same(model.currentClassConfiguration, copy.currentClassConfiguration);
            Assert.Same(model.currentAvatarConfiguration, copy.currentAvatarConfiguration);
        });
        // Uses the positions noted on entry, which were taken before anything moved on. The copies
        // appear within one unit of the minion that walked in, not around the battalion's centre,
        // and at its height.
        Assert.All(entry.BattalionPositions.Skip(5), spawned =>
        {
            Assert.InRange(spawned.X - entry.Position.X, -1f, 1f);
            Assert.InRange(spawned.Z - entry.Position.Z, -1f, 1f);
            Assert.Equal(entry.Position.Y, spawned.Y);
        });

        // A minion of the other battalion reported in the same trigger step finds the gate spent.
        gate.MinionEntered(second.battalionMinions[0]);
        Assert.Equal(5, second.battalionMinions.Count);

        // Runs until all fifteen are past z = 0, five units beyond the gate, so any late
        // multiplication would have changed the counts by now.
        game.StepUntil(() => first.battalionMinions.Concat(second.battalionMinions).All(minion => minion.Transform.Position.Z > 0f));
        Assert.Equal(10, first.battalionMinions.Count);
        Assert.Equal(5, second.battalionMinions.Count);
        // One message per copy: the five new minions each took up the path, and none did so twice.
        Assert.Equal(5, game.Logged("STArting path of multiplied object"));
    }

    [Theory]
    [InlineData(2, "x2")]
    [InlineData(3, "x3")]
    [InlineData(10, "x10")]
    public void A_gate_s_label_reads_x_and_its_factor_once_it_is_active(int factor, string label)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var gate = PickupScene.Gate(s_gate, factor);
        // The label is read after the gate's first active frame; the copy is not active before
        // that.
        game.Step();

        Assert.Equal(label, gate.text!.Value);
        Assert.Equal(factor, gate.multiplyNumber);
        Assert.Same(GameEffects.Current.GateBurst, gate.onMultiplyEffect);
    }

    /// <summary>
    /// The factors 1 and 11 lie just outside the range whose ends, 2 and 10, the label test
    /// accepts. Not-a-number needs a case of its own because it fails every ordering comparison, so
    /// a plain check for width &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(1, PickupContent.DefaultGateWidth)]
    [InlineData(11, PickupContent.DefaultGateWidth)]
    [InlineData(-3, PickupContent.DefaultGateWidth)]
    [InlineData(3, 0f)]
    [InlineData(3, -2f)]
    [InlineData(3, float.NaN)]
    [InlineData(3, float.PositiveInfinity)]
    public void A_gate_outside_the_allowed_factors_or_without_a_sound_width_is_refused(int factor, float width)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var level = SceneObject.CreateTemplate("Pick-ups");

        Assert.Throws<ArgumentOutOfRangeException>(() => PickupContent.AddGate(level.Transform, new GateDefinition(s_gate, factor, width)));
        // The refusal comes before anything is built, so the level keeps no half-made gate.
        Assert.Equal(0, level.Transform.ChildCount);
    }

    [Fact]
    public void A_used_gate_bursts_a_metre_above_itself_and_shrinks_to_nothing_in_three_tenths_of_a_second_staying_in_the_scene()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var battalion = MinionScene.Battalion(MinionScene.Template(), 2, new Vector3(0f, 0f, -11f));
        battalion.AddPath(MinionScene.Path(s_route));
        // The gate is set 1.2 to the side of the route but is wide enough to be hit. The burst can
        // thus be told apart from the minion's position: it has to appear over the gate.
        var gate = PickupScene.Gate(new Vector2(1.2f, -5f), factor: 3);
        game.Step();
        battalion.StartBattalionAttack();

        game.StepUntil(() => gate.blockMultiply);
        var burst = gate.At() + Vector3.UnitY;
        Assert.Equal(new Vector3(1.2f, 1f, -5f), burst);
        Assert.Equal(1, PickupScene.BurstsPlayingAt(game, burst));
        // Two minions times three make six.
        Assert.Equal(6, battalion.battalionMinions.Count);

        // The harness needs 18 frames for 0.3 s, that is 60 frames a second. After 17 the gate
        // must still have some size, and the next frame takes it to zero.
        game.Step(17);
        Assert.True(gate.Transform.LocalScale.X > 0f, "still shrinking just before 0.3 s");
        game.Step();
        Assert.Equal(Vector3.Zero, gate.Transform.LocalScale);
        // Half a second later the gate is still at zero, active and not destroyed: it is hidden by
        // its scale alone, so other code may go on referring to it.
        game.Step(30);
        Assert.Equal(Vector3.Zero, gate.Transform.LocalScale);
        Assert.True(gate.SceneObject.ActiveInHierarchy);
        Assert.False(gate.SceneObject.IsDestroyed);
        Assert.Equal(6, battalion.battalionMinions.Count);
    }

    [Fact]
    public void A_gate_of_one_blocks_bursts_and_shrinks_but_adds_no_minion()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var battalion = MinionScene.Battalion(MinionScene.Template(), 4, new Vector3(0f, 0f, -11f));
        battalion.AddPath(MinionScene.Path(s_route));
        var gate = PickupScene.Gate(s_gate);
        // PickupContent refuses a factor of 1, so it is set on the component directly, and before
        // the first step so that the label shows it.
        gate.multiplyNumber = 1;
        game.Step();
        battalion.StartBattalionAttack();

        game.StepUntil(() => gate.blockMultiply);
        Assert.Equal("x1", gate.text!.Value);
        Assert.Equal(1, PickupScene.BurstsPlayingAt(game, gate.At() + Vector3.UnitY));
        game.StepSeconds(MinionMultiplierPickable.HideSeconds);
        Assert.Equal(Vector3.Zero, gate.Transform.LocalScale);
        Assert.Equal(4, battalion.battalionMinions.Count);
        // Counts the minions of the whole scene, so a copy made but not entered in the battalion
        // would be noticed as well.
        Assert.Equal(4, game.FindAll<MinionController>().Count);
    }

    /// <summary>
    /// The hero is moved by setting its position, so each placement on the gate counts as one walk
    /// into the trigger. Unlike a battalion it never sets blockMultiply, which leaves the gate open
    /// for minions.
    /// </summary>
    [Fact]
    public void The_hero_at_an_open_gate_bursts_it_each_time_it_walks_in_and_shrinks_it_but_leaves_it_open()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var gate = PickupScene.Gate(s_gate);
        var hero = PickupScene.Hero();
        var away = hero.Transform.Position;
        var burst = gate.At() + Vector3.UnitY;
        game.Step();

        hero.Transform.Position = gate.At();
        game.Step();
        Assert.Equal(1, PickupScene.BurstsPlayingAt(game, burst));
        hero.Transform.Position = away;
        // The hero has to be seen outside the gate before a return counts as a new entry. Three
        // frames are also few enough that the gate is still shrinking and the first burst still
        // playing.
        game.Step(3);
        Assert.True(gate.Transform.LocalScale.X < 1f, "the gate shrinks");
        hero.Transform.Position = gate.At();
        game.Step();
        Assert.Equal(2, PickupScene.BurstsPlayingAt(game, burst));

        game.StepSeconds(MinionMultiplierPickable.HideSeconds);
        Assert.False(gate.blockMultiply);
        Assert.Equal(Vector3.Zero, gate.Transform.LocalScale);
        // Both visits count in full: growth is added twice, while attack power doubles twice, from
        // 1 to 2 to 4 times its start value.
        Assert.Equal(1f + (2f * MinionMultiplierPickable.HeroGrowth), hero.Transform.LocalScale.X, 3);
        Assert.Equal(HeroContent.AttackPower * 4, hero.attackerData.attackPower);
    }

    [Fact]
    public void A_battalion_reaching_a_gate_while_it_shrinks_from_the_hero_s_visit_still_multiplies_and_the_hero_is_ignored_from_then_on()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var battalion = MinionScene.Battalion(MinionScene.Template(), 3, new Vector3(0f, 0f, -11f));
        battalion.AddPath(MinionScene.Path(s_route));
        var gate = PickupScene.Gate(s_gate);
        var hero = PickupScene.Hero();
        var away = hero.Transform.Position;
        var burst = gate.At() + Vector3.UnitY;
        game.Step();
        battalion.StartBattalionAttack();

        // Waits until the front minion is less than 0.75 before the gate, so that the battalion
        // arrives within the 0.3 s in which the gate shrinks from the hero's visit.
        game.StepUntil(() => battalion.battalionMinions.Max(minion => minion.Transform.Position.Z) > s_gate.Y - 0.75f);
        hero.Transform.Position = gate.At();
        game.Step();
        Assert.False(gate.blockMultiply);
        hero.Transform.Position = away;

        // The frame limit makes the test fail if the battalion comes too late. One frame has
        // passed since the hero stepped in, and 17 more make up the 18 of the shrinking.
        game.StepUntil(() => gate.blockMultiply, maxFrames: 17);
        Assert.True(gate.Transform.LocalScale.X is > 0f and < 1f, "used while it shrinks");
        Assert.Equal(6, battalion.battalionMinions.Count);
        // One burst from the hero and one from the battalion, both still playing.
        Assert.Equal(2, PickupScene.BurstsPlayingAt(game, burst));

        game.Step();
        hero.Transform.Position = gate.At();
        game.Step(2);
        // The count stays at two: once a battalion has used the gate, a visit by the hero causes
        // no further burst.
        Assert.Equal(2, PickupScene.BurstsPlayingAt(game, burst));
    }

    [Fact]
    public void A_class_pick_up_changes_every_minion_of_the_battalion_that_reaches_it_copies_included_and_no_other_and_retires_at_once()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var template = MinionScene.Template();
        var walking = MinionScene.Battalion(template, 3, new Vector3(0f, 0f, -11f));
        walking.AddPath(MinionScene.Path(s_route));
        // Stands six units to the side of the route and reaches no pick-up, so it shows that the
        // change stays within the battalion that walked in.
        var standing = MinionScene.Battalion(template, 2, new Vector3(6f, 0f, 2f));
        var startClass = template.currentClassConfiguration;
        // The gate at z = -5 comes before the pick-up at z = 2, so the three minions are already
        // six when they reach it and the copies are tested too.
        PickupScene.Gate(s_gate);
        var pickup = PickupScene.ClassPickup(new Vector2(0f, 2f), "archer");
        var picks = 0;
        pickup.OnObjectPicked.AddListener(() => picks++);
        // The look is a sibling of the trigger object, not its child. It can therefore go on
        // shrinking after the trigger has been switched off.
        var look = pickup.Transform.Parent!.Child("Look");
        game.Step();
        walking.StartBattalionAttack();

        game.StepUntil(() => picks > 0);
        var archer = MinionClassAssets.Current.Archer;
        Assert.Equal(6, walking.battalionMinions.Count);
        Assert.All(walking.battalionMinions, minion => Assert.Same(archer, minion.currentClassConfiguration));
        Assert.All(walking.battalionMinions, minion => Assert.Equal(MinionClassContent.ArcherRange, minion.combatAttackerData.GetAttackRange()));
        Assert.All(standing.battalionMinions, minion => Assert.Same(startClass, minion.currentClassConfiguration));
        Assert.False(pickup.SceneObject.ActiveSelf);
        // Every class change builds a new class object, as the next test shows. Keeping these
        // references lets the later comparison detect a second change to the same class, which the
        // configuration alone would hide.
        var classObjects = walking.battalionMinions.Select(minion => minion.minionClassParent).ToArray();

        game.StepSeconds(PickupRetirement.HideSeconds);
        Assert.Equal(Vector3.Zero, look.LocalScale);
        // All six are now two units past the pick-up; those that came after the first must not
        // have set it off again.
        game.StepUntil(() => walking.battalionMinions.All(minion => minion.Transform.Position.Z > 4f));
        Assert.Equal(1, picks);
        Assert.Equal(1, game.Logged(MinionClassPickable.PickedMessage));
        Assert.Equal(classObjects, walking.battalionMinions.Select(minion => minion.minionClassParent));
        Assert.All(standing.battalionMinions, minion => Assert.Same(startClass, minion.currentClassConfiguration));
    }

    /// <summary>
    /// Without the retirement nothing switches the trigger off, so each of the four minions sets
    /// off a change of the whole battalion as it walks in.
    /// </summary>
    [Fact]
    public void A_class_pick_up_of_its_own_changes_the_whole_battalion_again_for_every_minion_that_walks_in()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var battalion = MinionScene.Battalion(MinionScene.Template(), 4, new Vector3(0f, 0f, -11f));
        battalion.AddPath(MinionScene.Path(s_route));
        var target = MinionScene.ProbeClass("Target");
        var pickup = PickupScene.BareClassPickup(-4f, target);
        var classObjects = new List<Transform?>();
        // Collects the four class objects after each pick, giving sixteen entries for four picks.
        pickup.OnObjectPicked.AddListener(() => classObjects.AddRange(battalion.battalionMinions.Select(minion => minion.minionClassParent)));
        game.Step();
        battalion.StartBattalionAttack();

        game.StepUntil(() => battalion.battalionMinions.All(minion => minion.Transform.Position.Z > 0f));

        Assert.Equal(4, game.Logged(MinionClassPickable.PickedMessage));
        // All sixteen differ, so a pick rebuilds the class object even for minions that already
        // have the target class.
        Assert.Equal(16, classObjects.Distinct().Count());
        Assert.All(battalion.battalionMinions, minion => Assert.Same(target, minion.currentClassConfiguration));
    }

    [Fact]
    public void Neither_a_unit_of_no_battalion_nor_the_hero_changes_a_gate_or_a_class_pick_up_which_then_serve_the_battalion_behind()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var template = MinionScene.Template();
        // Starts six units in front of the battalion, so it passes both the gate and the pick-up
        // while the battalion has reached neither.
        var loner = MinionScene.Spawn(template, new Vector3(0f, 0f, -10f));
        var battalion = MinionScene.Battalion(template, 2, new Vector3(0f, 0f, -16f));
        var path = MinionScene.Path(s_route);
        battalion.AddPath(path);
        var gate = PickupScene.Gate(s_gate, factor: 3);
        var pickup = PickupScene.ClassPickup(new Vector2(0f, -1f), "giant");
        var gateEntries = gate.SceneObject.AddComponent<PickupEntries>();
        var pickupEntries = pickup.SceneObject.AddComponent<PickupEntries>();
        var hero = PickupScene.Hero();
        game.Step();

        // The hero tries the class pick-up first, before any minion moves, so the pick-up staying
        // active can be put down to the hero alone.
        hero.Transform.Position = pickup.Transform.Position;
        game.Step(2);
        Assert.True(pickup.SceneObject.ActiveSelf);

        var looks = loner.minionClassParent;
        loner.ActivatePath(path);
        battalion.StartBattalionAttack();
        // The pick-up lies beyond the gate on the route, so an entry here means that the loner has
        // been through both.
        game.StepUntil(() => pickupEntries.entries.Count > 0);
        Assert.Same(loner, gateEntries.entries[0].Minion);
        Assert.Same(loner, pickupEntries.entries[0].Minion);
        Assert.False(gate.blockMultiply);
        // The full scale shows that the gate ignored the loner altogether: it did not even shrink,
        // as it does for the hero.
        Assert.Equal(Vector3.One, gate.Transform.LocalScale);
        Assert.True(pickup.SceneObject.ActiveSelf);
        Assert.Same(looks, loner.minionClassParent);
        Assert.Null(loner.battalionController);
        Assert.Equal(0, game.Logged(MinionClassPickable.PickedMessage));

        // The pick-up switching off marks the battalion's arrival; by then it has also passed the
        // gate and grown from two to six.
        game.StepUntil(() => !pickup.SceneObject.ActiveSelf);
        Assert.True(gate.blockMultiply);
        Assert.Equal(6, battalion.battalionMinions.Count);
        Assert.All(battalion.battalionMinions, minion => Assert.Same(MinionClassAssets.Current.Giant, minion.currentClassConfiguration));
        Assert.Same(template.currentClassConfiguration, loner.currentClassConfiguration);
        // Anything above info level counts as a failure, except the message about a missing combat
        // phase, which this scene without phases is allowed to cause.
        Assert.DoesNotContain(game.Log.Entries, entry => entry.Level != LogLevel.Info && entry.Message != BattalionsManager.NoCombatPhaseMessage);
    }

    [Theory]
    [InlineData("melee")]
    [InlineData("neutral")]
    [InlineData("archer")]
    [InlineData("giant")]
    public void A_class_pick_up_gives_the_class_its_level_names_and_floats_a_look_of_its_own(string className)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var pickup = PickupScene.ClassPickup(new Vector2(2f, 3f), className);
        // Thirty frames, half a second, give the floating item time to rise before its height is
        // checked.
        game.Step(30);

        // The pick-up must refer to the very asset that the level's class name stands for, not to
        // an equal copy.
        Assert.Same(LevelMinionAssets.ClassNamed(className), pickup.targetMinionClass);
        Assert.Equal(new Vector3(2f, 0f, 3f), pickup.Transform.Position);
        var item = pickup.Transform.Parent!.Child("Look").Child("Item");
        Assert.True(item.LocalPosition.Y > 1.6f, "the item has risen above its place");
        Assert.True(item.GetComponentsInChildren<ShapeRenderer>().Length >= 3);
    }
}
