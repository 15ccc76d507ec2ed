using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

public sealed class HealthBarTests
{
    /// <summary>
    /// All three parts differ from zero, so an offset wrongly turned or scaled with its unit lands
    /// elsewhere: under a height scale of 1.5, the 2 would become 3.
    /// </summary>
    private static readonly Vector3 s_offset = new(0.3f, 2f, 0.5f);

    /// <summary>
    /// A positive hit takes health and a negative one gives it back. From 100, a hit of 85 leaves
    /// 15 and warns, while 80 leaves exactly a fifth and does not. Healing 15 after the 85 ends at
    /// 30 and clears the warning, and healing a full unit stays at 100. In the last row 250
    /// overshoots to zero, and the further hit of 5 must not report zero again.
    /// </summary>
    [Theory]
    [InlineData(new[] { 85 }, 0.15f, true, 0)]
    [InlineData(new[] { 80 }, 0.2f, false, 0)]
    [InlineData(new[] { 85, -15 }, 0.3f, false, 0)]
    [InlineData(new[] { -50 }, 1f, false, 0)]
    [InlineData(new[] { 60, 250, 5 }, 0f, true, 1)]
    public void The_bar_settles_on_the_record_health_and_warns_only_strictly_below_a_fifth(int[] hits, float fill, bool warns, int zeroes)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var unit = SpawnUnit(100, Vector3.Zero);
        game.Step();
        var bar = unit.healthBar!;
        var reachedZero = 0;
        bar.OnReachedZeroHealth.AddListener(() => reachedZero++);

        foreach (var hit in hits)
        {
            unit.GetCombatDamageableData().ModifyHealth(hit);
            // This is 21 frames, three more than the drain takes, so the next hit starts from a
            // settled fill.
            game.StepSeconds(0.35f);
        }

        Assert.Equal(fill, bar.healtFillBar!.FillAmount, 4);
        Assert.Equal(fill * 100f, bar.currentHealth, 3);
        Assert.Equal(warns ? bar.targetColor : bar.originalColor, bar.healtFillBar.Color);
        Assert.Equal(zeroes, reachedZero);
    }

    [Fact]
    public void A_hit_turns_the_colour_at_once_and_drains_the_fill_over_three_tenths_of_a_second()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var unit = SpawnUnit(100, Vector3.Zero);
        game.Step();
        var fill = unit.healthBar!.healtFillBar!;

        unit.GetCombatDamageableData().ModifyHealth(85);
        // No frame has been stepped since the hit: the colour must already have turned while the
        // fill still stands at its old value.
        Assert.Equal(Color.Red, fill.Color);
        Assert.Equal(1f, fill.FillAmount);

        game.Step(9);
        // Nine frames are half of the drain, so the fill must have left 1 without having arrived
        // at 0.15.
        Assert.InRange(fill.FillAmount, 0.16f, 0.99f);

        game.Step(9);
        Assert.Equal(0.15f, fill.FillAmount, 4);
    }

    [Fact]
    public void A_second_hit_during_the_drain_carries_on_from_where_the_fill_is()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var unit = SpawnUnit(100, Vector3.Zero);
        game.Step();
        var fill = unit.healthBar!.healtFillBar!;

        unit.GetCombatDamageableData().ModifyHealth(50);
        game.Step(6);
        var midway = fill.FillAmount;
        // After 6 of 18 frames the fill is on its way from 1 to 0.5, which makes the second hit
        // land in the middle of a drain.
        Assert.InRange(midway, 0.51f, 0.99f);

        unit.GetCombatDamageableData().ModifyHealth(30);
        // The hit itself must not move the fill; it starts down again from this value in the next
        // frame.
        Assert.Equal(midway, fill.FillAmount);
        game.Step();
        Assert.InRange(fill.FillAmount, 0.21f, midway - 1e-4f);
        // A full drain time is allowed after the second hit, since its drain starts anew towards
        // 0.2.
        game.Step(18);
        Assert.Equal(0.2f, fill.FillAmount, 4);
    }

    [Fact]
    public void Resetting_shows_a_full_healthy_bar_again()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var unit = SpawnUnit(60, Vector3.Zero);
        game.Step();
        var bar = unit.healthBar!;
        // Leaves 5 of 60, about 0.083, which is below a fifth. The reset therefore has a warning
        // colour to undo as well as a short fill.
        unit.GetCombatDamageableData().ModifyHealth(55);
        game.StepSeconds(0.35f);

        bar.ResetHealth();
        game.Step(2);

        Assert.Equal((60f, 1f, bar.originalColor), (bar.currentHealth, bar.healtFillBar!.FillAmount, bar.healtFillBar.Color));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1.5f)]
    public void The_bar_floats_at_its_world_offset_and_only_tilts_towards_the_camera(float width, float height)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var unit = SpawnUnit(100, new Vector3(3f, 0f, 5f));
        // The quarter turn and the uneven scale must not reach the offset, which is measured along
        // the world's axes.
        unit.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        unit.Transform.LocalScale = new Vector3(width, height, width);
        var camera = Camera.Main!;

        // The cameras stand to both sides, in front of and behind the bar, and above and below it,
        // so the tilt is tried in each of these directions.
        foreach (var cameraPosition in new[] { new Vector3(8f, 12f, -10f), new Vector3(-20f, 4f, -3f), new Vector3(1f, 9f, 14f), new Vector3(0f, -6f, -2f) })
        {
            camera.Transform.Position = cameraPosition;
            game.Step(3);

            var bar = unit.healthBar!;
            var posed = AssertDrawnAsPosed(bar, cameraPosition);
            AssertNear(new Vector3(3f, 0f, 5f) + s_offset, posed.Position);
            Assert.Equal(0f, posed.Forward.X, 4);
            AssertFaces(posed, cameraPosition);
        }
    }

    /// <summary>
    /// Each row changes one thing the placement depends on after the bar has come to rest, which
    /// catches a cached pose that fails to notice that change.
    /// </summary>
    [Theory]
    [InlineData("unit moves")]
    [InlineData("unit turns")]
    [InlineData("unit grows")]
    [InlineData("camera moves")]
    [InlineData("offset rises")]
    [InlineData("bar is moved")]
    public void A_bar_at_rest_follows_the_first_frame_anything_it_is_placed_from_changes(string change)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var unit = SpawnUnit(100, new Vector3(3f, 0f, 5f));
        var camera = Camera.Main!;
        camera.Transform.Position = new Vector3(8f, 12f, -10f);
        // Lets the bar settle, so that the change below meets a bar with nothing else pending.
        game.Step(5);
        var bar = unit.healthBar!;
        var offset = s_offset;

        switch (change)
        {
            case "unit moves":
                unit.Transform.Position = new Vector3(-4f, 1f, 9f);
                break;
            case "unit turns":
                unit.Transform.Rotation = MathUtil.Euler(0f, 120f, 0f);
                break;
            case "unit grows":
                unit.Transform.LocalScale = new Vector3(2f, 3f, 2f);
                break;
            case "camera moves":
                camera.Transform.Position = new Vector3(-20f, 4f, -3f);
                break;
            case "offset rises":
                // The expected offset moves along with the bar's; in the other rows it stays at
                // the one given to the template.
                offset += Vector3.UnitY;
                bar.localOffset = offset;
                break;
            case "bar is moved":
                // Overwriting the bar's own transform must have no lasting effect: the expected
                // place is still the unit's position plus the offset.
                bar.Transform.LocalPosition = Vector3.Zero;
                bar.Transform.LocalRotation = Quaternion.Identity;
                break;
        }

        // A single frame is allowed, so a bar that catches up one frame late fails.
        game.Step();

        var posed = AssertDrawnAsPosed(bar, camera.Transform.Position);
        AssertNear(unit.Transform.Position + offset, posed.Position);
        Assert.Equal(0f, posed.Forward.X, 4);
        AssertFaces(posed, camera.Transform.Position);
    }

    [Fact]
    public void A_bar_over_a_unit_shrunk_to_nothing_comes_back_over_it_when_the_unit_grows_again()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var unit = SpawnUnit(100, new Vector3(3f, 0f, 5f));
        var camera = Camera.Main!;
        camera.Transform.Position = new Vector3(8f, 12f, -10f);
        // A zero scale has no inverse, so a pose relative to the unit cannot be worked out during
        // these frames. Nothing broken by that may outlast them.
        unit.Transform.LocalScale = Vector3.Zero;
        game.Step(3);

        unit.Transform.LocalScale = Vector3.One;
        game.Step(2);

        var posed = AssertDrawnAsPosed(unit.healthBar!, camera.Transform.Position);
        AssertNear(unit.Transform.Position + s_offset, posed.Position);
        AssertFaces(posed, camera.Transform.Position);
    }

    [Fact]
    public void The_bar_keeps_its_camera_while_it_is_switched_off_and_takes_the_main_one_once_it_is_destroyed()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var unit = SpawnUnit(100, Vector3.Zero);
        var first = Camera.Main!;
        first.Transform.Position = new Vector3(0f, 20f, -17f);
        var secondObject = new SceneObject("Second Camera");
        // Seen from the bar, the first camera is about 46 degrees up and this one about 5 degrees
        // down, so facing the wrong one cannot pass.
        secondObject.Transform.Position = new Vector3(0f, 1f, -12f);
        var second = secondObject.AddComponent<Camera>();
        second.IsMain = true;
        game.Step(2);
        var bar = unit.healthBar!;

        first.SceneObject.SetActive(false);
        game.Step(2);
        Assert.Same(second, Camera.Main);
        // Camera.Main has already moved on to the second camera here, yet the bar must still face
        // the one it holds.
        AssertFaces(AssertDrawnAsPosed(bar, first.Transform.Position), first.Transform.Position);

        // Only destruction makes the bar let go of its camera; after it, the bar looks up the main
        // one again.
        SceneObject.Destroy(first.SceneObject);
        game.Step(2);
        Assert.Same(second, bar.mainCamera);
        AssertFaces(AssertDrawnAsPosed(bar, second.Transform.Position), second.Transform.Position);
    }

    [Fact]
    public void A_bar_has_no_work_between_hits_and_its_fill_still_drains_on_one()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var unit = SpawnUnit(100, new Vector3(3f, 0f, 5f));
        game.Step(2);
        var bar = unit.healthBar!;

        // With its behaviour switched off the bar still follows its unit, its camera and its record: the draw poses it.
        bar.Enabled = false;
        unit.Transform.Position = new Vector3(-4f, 1f, 9f);
        Camera.Main!.Transform.Position = new Vector3(-20f, 4f, -3f);
        unit.GetCombatDamageableData().ModifyHealth(40);
        // Two frames more than a drain, so the fill must have arrived at 0.6 without the behaviour
        // running.
        game.Step(20);

        Assert.Equal(0.6f, bar.healtFillBar!.FillAmount, 4);
        var posed = AssertDrawnAsPosed(bar, Camera.Main.Transform.Position);
        AssertNear(unit.Transform.Position + s_offset, posed.Position);
    }

    [Fact]
    public void Greying_records_the_colours_once_and_gives_them_back()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var greyable = new SceneObject("Greyable Panel").AddComponent<Greyable>();
        greyable.grayColor = new Color(0.4f, 0.4f, 0.4f);
        Color[] colours = [Color.Red, Color.Blue, new Color(0.2f, 0.8f, 0.1f, 0.5f)];
        foreach (var colour in colours)
        {
            var image = new SceneObject("Image", greyable.Transform).AddComponent<Image>();
            image.Color = colour;
            greyable.normalGray.Add(image);
        }

        // Nothing has been greyed yet, so there are no recorded colours and giving them back must
        // change nothing.
        greyable.Ungray();
        Assert.Equal(colours, greyable.normalGray.Select(image => image!.Color));

        greyable.Gray();
        Assert.All(greyable.normalGray, image => Assert.Equal(greyable.grayColor, image!.Color));

        // Greying twice with different greys shows that the record is kept: were it taken again,
        // the colours given back at the end would be the first grey. The half-transparent third
        // colour checks that alpha returns too.
        greyable.grayColor = Color.Black;
        greyable.Gray();
        Assert.All(greyable.normalGray, image => Assert.Equal(Color.Black, image!.Color));

        greyable.Ungray();
        Assert.Equal(colours, greyable.normalGray.Select(image => image!.Color));
    }

    /// <summary>A unit copied from a template that carries the game's health bar, as the unit templates do.</summary>
    private static TestUnit SpawnUnit(int health, Vector3 position)
    {
        var template = SceneObject.CreateTemplate("Unit");
        var unit = template.AddComponent<TestUnit>();
        // Health, bar and offset are set on the template before it is copied, so the copy starts
        // with them.
        unit.combatDamageableData.currentHealth = health;
        unit.healthBar = HealthBarContent.AddTo(template.Transform, s_offset);
        return SceneObject.Instantiate(unit, position: position);
    }

    /// <summary>
    /// Checks that the renderer draws the bar's canvas in the plane of a canvas posed the way the bar is drawn: put at
    /// its unit's origin plus the offset, looking at the camera seen from its own X with the world's up, then turned
    /// half round about its own up. Returns that posed stand-in, which lives until the end of the frame.
    /// </summary>
    private static Transform AssertDrawnAsPosed(HealthBarController bar, Vector3 cameraPosition)
    {
        var canvas = bar.GetComponent<Canvas>()!;
        var unit = bar.Transform.Parent!;
        var posed = new SceneObject("Posed Bar", unit).Transform;
        var placed = unit.Position + bar.localOffset;
        posed.Position = placed;
        // Giving the camera the bar's own X keeps the look direction in the YZ plane, so the bar
        // tilts but does not turn sideways. With the bar at (3.3, 2, 5.5) and the camera at (8,
        // 12, -10), it looks along (0, 10, -15.5). The right-hand factor applies first, so the
        // half turn is about the canvas's own up; it brings the face, which looks along -Z, round
        // to the camera.
        posed.Rotation = MathUtil.LookRotation((cameraPosition with { X = placed.X }) - placed, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        SceneObject.Destroy(posed.SceneObject);

        var expected = Matrix4x4.CreateScale(canvas.WorldUnitsPerPixel) * posed.LocalToWorld;
        var drawn = canvas.DrawnPlaneToWorld;
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                Assert.True(MathF.Abs(expected[row, column] - drawn[row, column]) < 1e-4f, $"drawn plane {drawn} differs from the posed one {expected}");
            }
        }

        return posed;
    }

    /// <summary>The face of a world-space canvas looks along its -Z: it must look at the camera, seen from the camera's height and depth.</summary>
    private static void AssertFaces(Transform bar, Vector3 cameraPosition)
    {
        var seen = cameraPosition with { X = bar.Position.X };
        var towardsCamera = Vector3.Normalize(seen - bar.Position);
        // Allows about 0.8 degrees between the face and the camera.
        Assert.True(Vector3.Dot(-bar.Forward, towardsCamera) > 0.9999f, $"the bar's face looks along {-bar.Forward}, not towards the camera ({towardsCamera})");
        // A bar rolled half round would still face the camera, so its up is checked separately.
        Assert.True(bar.Up.Y > 0f, "the bar is upside down");
    }

    /// <summary>
    /// A position that is not a number compares false and fails here too, which the test with the
    /// zero scale relies on.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, found {actual}");
}
