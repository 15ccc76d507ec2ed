/*
 * Checks the switch between the draw camera and the gameplay camera, and how the gameplay rig
 * follows the hero. CameraManager turns rigs on and off by type, and Camera.Main is used to see
 * which one is in force. The following tests switch to the gameplay rig, step once so that it
 * takes its place, then move the hero and compare the rig frame by frame. Rig finds a camera by
 * its type, AssertPlaced checks the resting place and direction, and AssertInLowerPart checks
 * where a point shows in the window.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.Hero;

namespace Pathmarch.Game.Tests;

public sealed class CameraTests
{
    private static readonly Vector3 s_start = new(0f, 0f, -11f);

    [Fact]
    public void The_draw_rig_is_the_main_camera_at_load_and_the_gameplay_rig_after_the_switch()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var context = HeroStage.Context();
        var manager = CameraContent.Build(context, HeroStage.Hero(s_start));
        game.Step();

        var gameplay = Rig(manager, CameraType.GAMEPLAY_CAMERA);
        Assert.Same(context.MainCamera, Camera.Main);
        // The gameplay rig has to be off at load, or two cameras would be active at once.
        Assert.False(gameplay.SceneObject.ActiveInHierarchy);

        manager.SetCamera(CameraType.GAMEPLAY_CAMERA);
        // Read without a step: the switch is complete when SetCamera returns.
        Assert.Same(gameplay, Camera.Main);
        Assert.False(context.MainCamera.SceneObject.ActiveSelf);
        // Both rigs share a clear colour, so the background does not change at the switch.
        Assert.Equal(context.MainCamera.ClearColor, gameplay.ClearColor);
    }

    [Fact]
    public void Asking_for_a_type_that_no_rig_has_leaves_every_rig_as_it_was()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var context = HeroStage.Context();
        var manager = CameraContent.Build(context, HeroStage.Hero(s_start));
        manager.SetCamera(CameraType.GAMEPLAY_CAMERA);
        game.Step();

        // A value outside the named types. The gameplay rig must stay on, as switching everything
        // off first would leave the game without a camera.
        manager.SetCamera((CameraType)7);
        Assert.False(context.MainCamera.SceneObject.ActiveSelf);
        Assert.True(manager.cameras[1].cameraObject!.ActiveSelf);

        // Now the type is a valid one, but its rig is gone from the list. The draw rig must not
        // come back on as a substitute.
        manager.cameras.RemoveAt(1);
        manager.SetCamera(CameraType.GAMEPLAY_CAMERA);
        Assert.False(context.MainCamera.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_two_rigs_of_one_type_only_the_first_is_switched_on()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var manager = new SceneObject("Camera Manager").AddComponent<CameraManager>();
        var draw = new SceneObject("Draw Rig");
        var first = new SceneObject("First Gameplay Rig");
        var second = new SceneObject("Second Gameplay Rig");
        // The two gameplay rigs stand on either side of the draw rig in the list, so the result
        // depends on list order and not on the rigs being neighbours.
        manager.cameras.Add(new CameraPack { cameraType = CameraType.GAMEPLAY_CAMERA, cameraObject = first });
        manager.cameras.Add(new CameraPack { cameraType = CameraType.DRAW_CAMERA, cameraObject = draw });
        manager.cameras.Add(new CameraPack { cameraType = CameraType.GAMEPLAY_CAMERA, cameraObject = second });

        manager.SetCamera(CameraType.GAMEPLAY_CAMERA);
        Assert.True(first.ActiveSelf);
        Assert.False(draw.ActiveSelf);
        // A rig of the right type that is not the first match is switched off like those of other
        // types.
        Assert.False(second.ActiveSelf);

        manager.SetCamera(CameraType.DRAW_CAMERA);
        Assert.True(draw.ActiveSelf);
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
    }

    [Fact]
    public void Asking_for_the_rig_that_is_on_keeps_it_on_and_the_other_off()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var context = HeroStage.Context();
        var manager = CameraContent.Build(context, HeroStage.Hero(s_start));
        game.Step();

        manager.SetCamera(CameraType.DRAW_CAMERA);
        Assert.Same(context.MainCamera, Camera.Main);
        Assert.False(manager.cameras[1].cameraObject!.ActiveSelf);

        manager.SetCamera(CameraType.GAMEPLAY_CAMERA);
        // Taken after the first switch: asking again must not move the rig, even after a step.
        var placed = Camera.Main!.Transform.Position;
        manager.SetCamera(CameraType.GAMEPLAY_CAMERA);
        game.Step();
        Assert.Same(Rig(manager, CameraType.GAMEPLAY_CAMERA), Camera.Main);
        Assert.Equal(placed, Camera.Main!.Transform.Position);
    }

    [Fact]
    public void The_gameplay_rig_takes_its_place_at_once_when_switched_on_even_if_the_hero_is_placed_afterwards()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        // The hero is inactive and at the origin, so the rig's first place is the bare offset.
        var hero = HeroStage.Hero(Vector3.Zero, active: false);
        var manager = CameraContent.Build(HeroStage.Context(), hero);
        game.Step();

        manager.SetCamera(CameraType.GAMEPLAY_CAMERA);
        var rig = Rig(manager, CameraType.GAMEPLAY_CAMERA);
        var follow = rig.SceneObject.GetComponent<CameraFollow>()!;
        Assert.Equal(follow.offset, rig.Transform.Position);

        // The combat phase switches the camera first and then shows the hero where the level starts it.
        var start = new Vector3(3f, 0f, -9f);
        hero.Transform.Position = start;
        hero.SceneObject.SetActive(true);
        // A single step has to be enough. A rig that glided from its old place would still be on
        // its way and fail the check.
        game.Step();
        AssertPlaced(follow, start);

        // Standing still, it stays exactly there.
        game.Step(30);
        AssertPlaced(follow, start);
    }

    [Fact]
    public void Behind_a_hero_walking_at_constant_speed_the_rig_moves_by_the_same_step_every_frame()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(new Vector3(0f, 0f, -15f));
        var manager = CameraContent.Build(HeroStage.Context(), hero);
        manager.SetCamera(CameraType.GAMEPLAY_CAMERA);
        game.Step();
        var rig = Rig(manager, CameraType.GAMEPLAY_CAMERA).Transform;

        // (0.6, 0, 0.8) has length 1, since 0.36 + 0.64 = 1, so the hero moves at exactly its
        // walking speed, and on both axes.
        var velocity = new Vector3(0.6f, 0f, 0.8f) * HeroContent.MovementSpeed;
        var previous = rig.Position;
        var previousStep = Vector3.Zero;
        var expected = velocity * GameHarness.Frame;
        for (var frame = 0; frame < 150; frame++)
        {
            // The hero is moved before the step, so the rig sees the new place in the same frame.
            hero.Transform.Position += expected;
            game.Step();
            var step = rig.Position - previous;
            previous = rig.Position;

            // Starting off, each step is a little longer than the last, never a jump.
            Assert.True((step - previousStep).Length() < 0.2f * expected.Length(), $"frame {frame}: the step changed from {previousStep} to {step}");
            // The first 60 frames are for catching up, where the step may still grow by less than
            // a fifth of the hero's per frame. From then on the rig must match the hero's step.
            if (frame >= 60)
            {
                Assert.True((step - previousStep).Length() < 1e-4f, $"frame {frame}: the step changed from {previousStep} to {step}");
                Assert.True((step - expected).Length() < 1e-3f, $"frame {frame}: the rig stepped {step}, the hero {expected}");
            }

            previousStep = step;
        }
    }

    [Fact]
    public void The_rig_follows_the_hero_walked_by_the_keys_smoothly_and_keeps_it_in_view()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(s_start);
        var manager = CameraContent.Build(HeroStage.Context(), hero);
        HeroStage.Controls(game, hero);
        manager.SetCamera(CameraType.GAMEPLAY_CAMERA);
        game.Step();
        var rig = Rig(manager, CameraType.GAMEPLAY_CAMERA).Transform;

        game.Input.KeyDown(Key.W);
        // Gives the hero time to reach its speed and the rig time to settle behind it before the
        // steps are compared.
        game.Step(40);
        var previous = rig.Position;
        var previousStep = Vector3.Zero;
        for (var frame = 0; frame < 60; frame++)
        {
            game.Step();
            var step = rig.Position - previous;
            previous = rig.Position;
            // Frame 0 has no earlier step to compare with; previousStep is still zero there.
            if (frame > 0)
            {
                Assert.True((step - previousStep).Length() < 1e-3f, $"frame {frame}: the step changed from {previousStep} to {step}");
            }

            previousStep = step;
            AssertInLowerPart(game, hero.Transform.Position);
        }

        // Guards against an empty success: with a hero that never moved, the smoothness checks
        // above would pass as well.
        Assert.True(hero.Transform.Position.Z > s_start.Z + 4f, $"the hero walked to {hero.Transform.Position}");
    }

    /// <summary>
    /// The level is 28 by 56 metres around the origin, so its edges lie at 14 and 28. The corner
    /// cases stand half a metre and one metre inside them.
    /// </summary>
    [Theory]
    [InlineData(0f, -24f)]
    [InlineData(0f, 27f)]
    [InlineData(-13.5f, 27f)]
    [InlineData(13.5f, 27f)]
    [InlineData(-13.5f, -27f)]
    [InlineData(13.5f, -27f)]
    public void The_hero_shows_in_the_lower_part_of_the_window_anywhere_on_the_largest_level(float x, float z)
    {
        using var game = GameHarness.WithLevels([GameHarness.Level("Largest", width: 28f, depth: 56f)]).Start();
        var hero = HeroStage.Hero(s_start);
        var manager = CameraContent.Build(HeroStage.Context(), hero);
        manager.SetCamera(CameraType.GAMEPLAY_CAMERA);
        game.Step();

        var target = new Vector3(x, 0f, z);
        // One frame's walk towards the target at the hero's speed.
        var stride = Vector3.Normalize(target - s_start) * (HeroContent.MovementSpeed * GameHarness.Frame);
        // Stops within one stride of the target, so the hero cannot step past it and walk on for
        // ever; the rest is set directly below.
        while (Vector3.Distance(hero.Transform.Position, target) > stride.Length())
        {
            hero.Transform.Position += stride;
            game.Step();
            AssertInLowerPart(game, hero.Transform.Position);
        }

        hero.Transform.Position = target;
        game.Step(60);
        AssertInLowerPart(game, target);
        // The top of the body is checked too, as it shows higher in the window than the feet.
        AssertInLowerPart(game, target + new Vector3(0f, HeroContent.BodyHeight, 0f));
    }

    [Fact]
    public void The_rig_never_goes_below_its_lowest_height_over_the_ground()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(s_start);
        var manager = CameraContent.Build(HeroStage.Context(), hero);
        manager.SetCamera(CameraType.GAMEPLAY_CAMERA);
        game.Step();
        var rig = Rig(manager, CameraType.GAMEPLAY_CAMERA).Transform;
        var follow = rig.SceneObject.GetComponent<CameraFollow>()!;
        var floor = follow.groundHeight + follow.minHeight;
        // A floor above the near distance keeps the ground under the camera from being cut away by
        // the near plane.
        Assert.True(floor > Camera.Main!.Near);

        // A hero knocked far below the ground, and back.
        hero.Transform.Position = new Vector3(0f, -40f, -11f);
        for (var frame = 0; frame < 60; frame++)
        {
            game.Step();
            // Checked in each frame of the drop, because a rig could dip below the floor on the
            // way and still end up on it.
            Assert.True(rig.Position.Y >= floor, $"frame {frame}: the rig went down to {rig.Position.Y}");
        }

        Assert.Equal(floor, rig.Position.Y, 4);
        hero.Transform.Position = s_start;
        game.Step(90);
        // Back on level ground the rig returns to its full offset, so being held at the floor
        // leaves no lasting change.
        Assert.Equal(s_start.Y + follow.offset.Y, rig.Position.Y, 3);

        // An offset set too low is held at the floor too.
        follow.offset = new Vector3(0f, 0.5f, -6f);
        game.Step(60);
        // The offset of 0.5 would put the rig under the floor, so the floor wins over the setting.
        Assert.Equal(floor, rig.Position.Y, 4);
        AssertInLowerPart(game, s_start);
    }

    /// <summary>
    /// Takes the first pack of the type, the same one that SetCamera would switch on. It expects a
    /// match and fails with a null reference if there is none.
    /// </summary>
    private static Camera Rig(CameraManager manager, CameraType type)
        => manager.cameras.Find(pack => pack.cameraType == type)!.cameraObject!.GetComponent<Camera>()!;

    private static void AssertPlaced(CameraFollow follow, Vector3 hero)
    {
        var rig = follow.Transform;
        Assert.True(Vector3.Distance(hero + follow.offset, rig.Position) < 1e-4f, $"the rig is at {rig.Position}, its place at {hero + follow.offset}");
        // The rig looks at a point lookAhead metres from the hero along the world's Z axis,
        // whichever way the hero faces.
        var towards = Vector3.Normalize(hero + new Vector3(0f, 0f, follow.lookAhead) - rig.Position);
        // The dot product of two unit vectors is the cosine of the angle between them; 0.99999
        // allows about a quarter of a degree.
        Assert.True(Vector3.Dot(towards, rig.Forward) > 0.99999f, $"the rig looks along {rig.Forward}, not at the point ahead of the hero");
    }

    /// <summary>The point is drawn inside the window, in front of the camera, and below the window's middle.</summary>
    private static void AssertInLowerPart(GameHarness game, Vector3 point)
    {
        // Z is the depth in front of the camera. It has to be checked because a point behind the
        // camera can still give X and Y inside the window. Y counts up from the bottom, and the
        // limit of 0.55 leaves a little room over the middle: up to 550 in a window 1000 high.
        var screen = Camera.Main!.WorldToScreenPoint(point);
        var width = game.World.Screen.Width;
        var height = game.World.Screen.Height;
        Assert.True(screen.Z > 0f && screen.X > 0f && screen.X < width && screen.Y > 0f && screen.Y < 0.55f * height,
            $"{point} shows at {screen} in a {width}×{height} window");
    }
}
