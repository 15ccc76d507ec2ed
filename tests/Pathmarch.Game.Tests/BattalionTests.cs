/*
 * Covers a battalion's life: gates multiplying its minions, class changes, selection, and the
 * attack along a path. Most tests build a plain level, a battalion around s_center and, where
 * needed, a path through s_points, then step once for setup before they act. Multiplication gets
 * the closest look, because a copy must take over its model's state at that moment yet share no
 * records with it. Frame counts matter throughout: some effects are checked straight after the
 * call, others one or two frames later.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

public sealed class BattalionTests
{
    /// <summary>
    /// Lies 2.5 metres behind the first path point, so the walk starts with a straight leg of the
    /// same length as the others.
    /// </summary>
    private static readonly Vector3 s_center = new(0f, 0f, -10f);

    /// <summary>Six points 2.5 metres apart, straight ahead of the battalion and then to the side.</summary>
    private static readonly Vector3[] s_points =
    [
        new(0f, 0f, -7.5f),
        new(0f, 0f, -5f),
        new(0f, 0f, -2.5f),
        new(0f, 0f, 0f),
        new(2.5f, 0f, 0f),
        new(5f, 0f, 0f),
    ];

    [Fact]
    public void A_battalion_of_four_through_a_gate_of_three_becomes_twelve_with_eight_copies_of_the_minion_that_entered()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var registry = MinionScene.AddRegistry();
        var battalion = MinionScene.Battalion(MinionScene.Template(), 4, s_center);
        battalion.AddPath(MinionScene.Path(s_points));
        game.Step();
        battalion.StartBattalionAttack();
        game.Step(20);
        // A snapshot taken by ToArray, since the battalion's own list grows when the copies are
        // added.
        var originals = battalion.battalionMinions.ToArray();
        var model = originals[1];

        // Marks the model: a copy takes over its record as it is at the moment of entry.
        model.combatDamageableData.ModifyHealth(30);
        // Read after the damage and before the gate, as the copies have to appear around this
        // place.
        var entry = model.Transform.Position;

        battalion.MultiplyMinions(3, model);

        // Multiplying by 3 adds two copies for each of the 4 living minions: 4 × (3 − 1) = 8
        // copies, and 12 minions together.
        Assert.Equal(12, battalion.battalionMinions.Count);
        // The originals keep their places at the front of the list, which is why Skip(4) picks out
        // exactly the copies.
        Assert.Equal(originals, battalion.battalionMinions.Take(4));
        var copies = battalion.battalionMinions.Skip(4).ToArray();
        Assert.All(copies, copy =>
        {
            Assert.True(copy.isMultipliedMinion);
            Assert.Same(battalion, copy.battalionController);
            Assert.Null(copy.Transform.Parent);
            // The model was at 100 and lost 30, and the copies start at the same 70 instead of
            // full health.
            Assert.Equal(70f, copy.combatDamageableData.GetHealth());
            // Copies are spread up to one metre from the model on X and Z, but keep its height
            // exactly.
            Assert.InRange(copy.Transform.Position.X - entry.X, -1f, 1f);
            Assert.InRange(copy.Transform.Position.Z - entry.Z, -1f, 1f);
            Assert.Equal(entry.Y, copy.Transform.Position.Y);
        });
        // Twelve distinct records mean that no copy shares its health with the model or with
        // another copy.
        Assert.Equal(12, battalion.battalionMinions.Select(minion => minion.combatDamageableData).Distinct().Count());
        Assert.Equal(8, registry.damageableComponents!.Count(unit => unit is MinionController { isMultipliedMinion: true }));
        Assert.Equal(8, game.Logged("STArting path of multiplied object"));

        game.Step(3);
        Assert.All(copies, copy => Assert.True(copy.Running()));
        // A probe shared between two minions would lower this count below 12.
        Assert.Equal(12, battalion.battalionMinions.Select(minion => minion.Probe()).Distinct().Count());
    }

    [Fact]
    public void A_copy_made_while_its_model_walks_to_a_point_walks_from_that_point_on_the_same_path_with_records_of_its_own()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var battalion = MinionScene.Battalion(MinionScene.Template(), 1, s_center);
        var path = MinionScene.Path(s_points);
        battalion.AddPath(path);
        game.Step();
        battalion.StartBattalionAttack();
        var model = battalion.battalionMinions[0];
        // Index 4 means the model is on its way to the fifth point, s_points[4], with one more
        // point after it.
        game.StepUntil(() => model.currentPathIndex == 4);

        battalion.MultiplyMinions(2, model);
        var copy = battalion.battalionMinions[1];

        // Two frames on, the copy has set itself up and taken its first point.
        game.Step(2);
        Assert.True(copy.Running());
        var visited = new List<int>();
        game.StepUntil(() =>
        {
            // Notes an index only when it differs from the last one noted, so many frames spent on
            // one leg leave a single entry.
            if (visited.Count == 0 || visited[^1] != copy.currentPathIndex)
            {
                visited.Add(copy.currentPathIndex);
            }

            return copy.pathFinished;
        });

        // The copy starts with the model's target and goes on to the last point. A copy that began
        // the path anew would list 0 first.
        Assert.Equal([4, 5], visited);
        Assert.True(Vector3.Distance(copy.Transform.Position, s_points[^1]) < 1f);
        Assert.Same(path, copy.currentPathController);
        // Path and points are shared by model and copy, so walking must not remove or change
        // points.
        Assert.Equal(s_points, path.pathPoints);
        Assert.NotSame(model.minionClassParent, copy.minionClassParent);
        Assert.NotSame(model.minionAvatarParent, copy.minionAvatarParent);
        // The record's back references must lead to the copy itself; a plain field copy would
        // still point at the model, and damage would land there.
        Assert.Same(copy.Transform, copy.combatDamageableData.GetTransform());
        Assert.Same(copy, copy.combatDamageableData.GetDamageable());
        Assert.Same(copy.Transform, copy.combatAttackerData.GetTransform());

        var modelReactions = model.Look().reactions.Count;
        // Far more than the copy's health, so it dies. The model's look must show no new reaction,
        // which proves that the copy's events are not wired to the model.
        copy.combatDamageableData.ModifyHealth(1000);
        Assert.Equal(modelReactions, model.Look().reactions.Count);
        // No step is needed: a minion that dies leaves the battalion's list within the call.
        Assert.Equal([model], battalion.battalionMinions);
        Assert.True(model.healthBar!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Copies_made_by_a_gate_in_the_trigger_step_set_themselves_up_and_walk_on_from_the_point_of_the_minion_that_entered()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var battalion = MinionScene.Battalion(MinionScene.Template(), 2, s_center);
        battalion.AddPath(MinionScene.Path(s_points));
        var gateObject = new SceneObject("Gate");
        // The gate stands across the path between the second point at z = −5 and the third at z =
        // −2.5, so a minion entering it is walking towards index 2.
        gateObject.Transform.Position = new Vector3(0f, 1f, -3.5f);
        gateObject.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 0.5f);
        // As a trigger the box reports the entry without blocking the walk.
        gateObject.GetComponent<BoxCollider>()!.IsTrigger = true;
        var gate = gateObject.AddComponent<TestGate>();
        game.Step();
        battalion.StartBattalionAttack();

        game.StepUntil(() => gate.entered is not null);
        var copies = battalion.battalionMinions.Skip(2).ToArray();
        // The test gate doubles the two minions to four.
        Assert.Equal(4, battalion.battalionMinions.Count);
        Assert.Equal(2, gate.enteredAtIndex);

        // Made in the trigger step, the copies were set up later in that same frame; the registry restarts their loops a frame on.
        Assert.All(copies, copy => Assert.Equal([gate.enteredInFrame], copy.Probe().cycleStarts));
        game.Step();
        // The second start, exactly one frame after the first, is the registry's restart; a third
        // one or a later one would fail the comparison.
        Assert.All(copies, copy => Assert.Equal([gate.enteredInFrame, gate.enteredInFrame + 1], copy.Probe().cycleStarts));
        game.Step();
        Assert.All(copies, copy =>
        {
            Assert.True(copy.Running());
            Assert.Equal(2, copy.currentPathIndex);
            // Checks the agent as well as the index, because a copy could hold the right index and
            // still not be sent anywhere.
            Assert.Equal(s_points[2], copy.navigationAgent!.Destination);
        });

        game.StepUntil(() => copies.All(copy => copy.currentPathIndex == 5));
        // Both originals and their copies have walked on by now, and the gate has not multiplied
        // the battalion a second time.
        Assert.Equal(4, battalion.battalionMinions.Count);
    }

    [Fact]
    public void Changing_the_class_of_a_battalion_changes_every_minion_in_its_list_copies_included()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var archer = MinionScene.ProbeClass("Archer", range: 6f);
        var battalion = MinionScene.Battalion(MinionScene.Template(), 2, s_center);
        battalion.AddPath(MinionScene.Path(s_points));
        game.Step();
        battalion.StartBattalionAttack();
        game.Step(10);
        // Made before the class change, so the battalion's list holds two originals and two copies
        // when the class is set.
        battalion.MultiplyMinions(2, battalion.battalionMinions[0]);
        game.Step();

        battalion.SetBattalionClass(archer);

        Assert.Equal(4, battalion.battalionMinions.Count);
        Assert.All(battalion.battalionMinions, minion =>
        {
            Assert.Same(archer, minion.currentClassConfiguration);
            Assert.Equal(6f, minion.combatAttackerData.GetAttackRange());
            Assert.Same(archer, minion.Look().currentMinionClass);
            // The new class brings a new probe whose single start is in the current frame: the
            // fight loop restarts inside SetBattalionClass, without waiting for a step.
            Assert.Equal([Time.FrameCount], minion.Probe().cycleStarts);
        });
    }

    [Fact]
    public void Multiplication_counts_only_the_living_minions()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var battalion = MinionScene.Battalion(MinionScene.Template(), 4, s_center);
        game.Step();
        battalion.battalionMinions[0].combatDamageableData.ModifyHealth(1000);
        // The first death has already shortened the list, so index 2 is now the minion that was
        // fourth. Two of the four are left.
        battalion.battalionMinions[2].combatDamageableData.ModifyHealth(1000);

        battalion.MultiplyMinions(2, battalion.battalionMinions[0]);

        // 2 living × 2 = 4. Had the dead been counted, there would be four copies instead of two,
        // and 6 minions in the list.
        Assert.Equal(4, battalion.battalionMinions.Count);
    }

    [Theory]
    [InlineData(1, 3, false)]
    [InlineData(0, 3, false)]
    [InlineData(-4, 3, false)]
    [InlineData(3, 0, false)]
    [InlineData(3, 3, true)]
    public void No_minion_is_made_for_a_multiplier_of_one_or_less_an_empty_battalion_or_a_dead_model(int multiplier, int size, bool deadModel)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        MinionScene.AddRegistry();
        var template = MinionScene.Template();
        var battalion = MinionScene.Battalion(template, size, s_center);
        // Belongs to no battalion. It gives the case of size 0 a living model, so that the empty
        // battalion is the reason nothing is made.
        var outsider = MinionScene.Spawn(template, new Vector3(4f, 0f, -10f));
        game.Step();
        var model = size > 0 ? battalion.battalionMinions[0] : outsider;
        if (deadModel)
        {
            model.combatDamageableData.ModifyHealth(1000);
        }

        battalion.MultiplyMinions(multiplier, model);
        game.Step();

        // The dead model has left the battalion's list, so that case ends with 2 of 3 minions.
        Assert.Equal(size - (deadModel ? 1 : 0), battalion.battalionMinions.Count);
        // The extra one is the outsider. The dead model is still found a step after its death, so
        // the total is size + 1 in that case too.
        Assert.Equal(size + 1, game.FindAll<MinionController>().Count);
    }

    [Fact]
    public void Selecting_fades_the_highlight_in_and_announces_it_every_time_and_deselecting_does_the_same_the_other_way()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var battalion = MinionScene.Battalion(MinionScene.Template(), 2, s_center);
        var sprite = battalion.selectionSprite!;
        game.Step();
        // Setup hides the sprite and keeps its designed alpha of 0.6 as the value to fade to.
        Assert.Equal(0f, sprite.Alpha);
        Assert.Equal(0.6f, battalion.selectionSpriteAlpha);
        Assert.Equal(0.3f, battalion.animationTime);
        Assert.Equal(sprite.Transform.Position, battalion.GetBattalionCenter());
        var (selected, deselected) = (0, 0);
        battalion.OnBattalionSelectedEvent.AddListener(() => selected++);
        battalion.OnBattalionDeselectedEvent.AddListener(() => deselected++);

        battalion.OnBattalionSelected();
        game.Step(6);
        // Selecting again 6 frames in restarts the fade, which takes 0.3 seconds or 18 frames.
        battalion.OnBattalionSelected();
        game.Step(12);

        Assert.Equal(2, selected);
        Assert.True(battalion.IsSelected());
        // 18 frames after the first call but only 12 after the second: a fade that had not
        // restarted would already be at 0.6. Six more frames complete it.
        Assert.InRange(sprite.Alpha, 0.3f, 0.599f);
        game.Step(6);
        Assert.Equal(0.6f, sprite.Alpha, 5);

        battalion.OnBattalionDeselected();
        // The repeated call is deliberate: the event is raised again even though the battalion is
        // no longer selected.
        battalion.OnBattalionDeselected();
        game.StepSeconds(0.3f);

        Assert.Equal(2, deselected);
        Assert.False(battalion.IsSelected());
        Assert.Equal(0f, sprite.Alpha, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Starting_the_attack_deselects_at_once_and_sends_the_minions_along_the_path_a_frame_later_if_there_is_one(bool hasPath)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var battalion = MinionScene.Battalion(MinionScene.Template(), 3, s_center);
        var path = MinionScene.Path(s_points);
        if (hasPath)
        {
            battalion.AddPath(path);
        }

        game.Step();
        battalion.OnBattalionSelected();
        var places = battalion.battalionMinions.Select(minion => minion.Transform.Position).ToArray();

        battalion.StartBattalionAttack();

        Assert.False(battalion.IsSelected());
        // The path is not handed out within the call; the minions receive it in the next frame.
        Assert.All(battalion.battalionMinions, minion => Assert.Null(minion.currentPathController));
        game.Step();
        Assert.All(battalion.battalionMinions, minion => Assert.Equal(hasPath ? path : null, minion.currentPathController));
        game.Step(2);
        // Two more frames let the minions begin to walk. Without a path they must not run at all.
        Assert.All(battalion.battalionMinions, minion => Assert.Equal(hasPath, minion.Running()));

        game.StepSeconds(2f);
        // The list order is unchanged since the places were taken, so index i pairs a minion with
        // its own starting place.
        var moved = battalion.battalionMinions.Select((minion, i) => Vector3.Distance(minion.Transform.Position, places[i]) > 1f);
        Assert.All(moved, hasMoved => Assert.Equal(hasPath, hasMoved));
        Assert.All(battalion.battalionMinions, minion => Assert.True(minion.Probe().cycleStarts.Count >= 2, "the minions fight all the same"));
    }

    [Fact]
    public void A_path_counts_until_its_object_is_gone_or_it_is_taken_away()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var battalion = MinionScene.Battalion(MinionScene.Template(), 1, s_center);
        var path = MinionScene.Path(s_points);
        game.Step();
        Assert.False(battalion.HasPath());

        battalion.AddPath(path);
        SceneObject.Destroy(path.SceneObject);
        // Destroy takes effect at the end of the frame, so the path still counts until the next
        // step.
        Assert.True(battalion.HasPath());
        game.Step();
        Assert.False(battalion.HasPath());
        // GetPath still returns the stored reference after the object is gone, so HasPath is the
        // one to ask whether the path can be used.
        Assert.Same(path, battalion.GetPath());

        battalion.AddPath(MinionScene.Path(s_points));
        battalion.RemovePath();
        Assert.False(battalion.HasPath());
        Assert.Null(battalion.GetPath());
    }
}
