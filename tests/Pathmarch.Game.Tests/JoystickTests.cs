/*
 * Checks how the stick, the keys and direct values move the hero, and when the joystick shows
 * itself and takes input. A test starts a plain level, puts a hero at a fixed spot, builds the
 * controls and steps the game frame by frame, comparing positions before and after. Input needs
 * frames to arrive, so distances are measured only after a few settling steps. They are worked out
 * at 60 frames a second, so 30 frames cover half of HeroContent.MovementSpeed.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Hero;

namespace Pathmarch.Game.Tests;

public sealed class JoystickTests
{
    private static readonly Vector3 s_start = new(0f, 0f, -8f);

    /// <summary>
    /// Steering time adds up over separate pushes, and the event needs more than 60 steered frames.
    /// 36 + 24 makes exactly 60, so nothing fires, which the last column marks with 0. 36 + 25, 30
    /// + 31 and 1 + 60 reach the 61st, and the last column is its place within the second push.
    /// </summary>
    [Theory]
    [InlineData(36, 30, 25)]
    [InlineData(36, 24, 0)]
    [InlineData(30, 31, 31)]
    [InlineData(1, 60, 60)]
    public void The_started_controlling_event_fires_once_in_the_first_frame_in_which_steering_has_lasted_longer_than_a_second(
        int firstFrames, int secondFrames, int firingFrameOfSecond)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(s_start);
        var controls = HeroStage.Controls(game, hero);
        var fired = new List<int>();
        controls.OnPlayerStartedControlling.AddListener(() => fired.Add(Time.FrameCount));

        HeroStage.Steer(game, new Vector2(0f, 1f), firstFrames);
        // The idle frames neither reset nor extend the total: movedTime below equals the two
        // pushes alone.
        game.Step(10);
        var beforeSecond = Time.FrameCount;
        HeroStage.Steer(game, new Vector2(-1f, 0.3f), secondFrames);

        // Time goes on counting after the event: 36 + 30 frames give 1.1 seconds although it fired
        // at the 61st.
        Assert.Equal((firstFrames + secondFrames) / 60f, controls.movedTime, 4);
        if (firingFrameOfSecond == 0)
        {
            Assert.Empty(fired);
            Assert.False(controls.playerStartedControlling);
            return;
        }

        // The press frame comes before the first steered one.
        Assert.Equal([beforeSecond + 1 + firingFrameOfSecond], fired);
        Assert.True(controls.playerStartedControlling);
        // These 90 frames alone last longer than a second, so a count that started over would fire
        // again.
        HeroStage.Steer(game, new Vector2(1f, 0f), 90);
        Assert.Single(fired);
    }

    [Fact]
    public void A_listener_that_switches_the_controls_off_when_steering_starts_keeps_the_hero_from_that_frame_s_step()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(s_start);
        var controls = HeroStage.Controls(game, hero);
        var before = Vector3.Zero;
        controls.OnPlayerStartedControlling.AddListener(() =>
        {
            // Read inside the listener, so a step taken later in this same frame, or in the five
            // after it, would show as a difference.
            before = hero.Transform.Position;
            controls.DeactivatePlayerControls();
        });

        HeroStage.PushStick(game, new Vector2(0f, 1f));
        game.StepUntil(() => controls.playerStartedControlling, maxFrames: 90);
        game.Step(5);

        Assert.Equal(before, hero.Transform.Position);
        Assert.False(hero.currentAnimatorController!.GetBool(HeroCharacterController.RunningParameter));
    }

    [Fact]
    public void With_inverted_controls_pushing_up_walks_the_hero_towards_the_camera_and_turns_it_that_way()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(s_start);
        var controls = HeroStage.Controls(game, hero);
        controls.invertControls = true;

        HeroStage.PushStick(game, new Vector2(0f, 1f));
        // Lets the push arrive and the walk begin, so that all 30 measured frames are full ones.
        game.Step(2);
        var z = hero.Transform.Position.Z;
        game.Step(30);

        Assert.Equal(z - (30f * HeroContent.MovementSpeed / 60f), hero.Transform.Position.Z, 3);
        Assert.Equal(s_start.X, hero.Transform.Position.X, 5);
        AssertVector(-Vector3.UnitZ, hero.Transform.Forward);
    }

    [Fact]
    public void A_stick_value_held_when_the_controls_go_off_is_applied_again_when_they_come_back_on()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(s_start);
        var controls = HeroStage.Controls(game, hero);
        var stick = controls.repositionableJoystick!;

        HeroStage.PushStick(game, new Vector2(1f, 0f));
        game.Step(10);
        controls.DeactivatePlayerControls();
        game.Step();
        Assert.False(stick.IsHeld);
        var stopped = hero.Transform.Position;
        game.Step(10);
        Assert.Equal(stopped, hero.Transform.Position);
        Assert.False(stick.SceneObject.ActiveSelf);

        // No new push is sent, and the pointer has not been released. A distance of exactly 12
        // frames means the hero walks from the first frame after switching on.
        controls.ActivatePlayerControls();
        game.Step(12);

        Assert.True(stick.SceneObject.ActiveSelf);
        Assert.Equal(stopped.X + (12f * HeroContent.MovementSpeed / 60f), hero.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_shows_the_joystick_and_the_release_hides_it_and_puts_its_container_back_at_rest_whether_or_not_the_controls_are_on(bool on)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(s_start);
        var controls = HeroStage.Controls(game, hero, on);
        var group = controls.joystickCanvas!;
        var container = controls.jsContainer!.SceneObject.GetComponent<RectTransform>()!;
        var rest = new Vector2(0f, ControlsContent.DefaultPosHeight);
        // Moved off its resting place first; otherwise the last check could pass without the
        // release doing anything.
        container.AnchoredPosition = new Vector2(120f, 300f);
        game.Step();
        Assert.Equal(0f, group.Alpha);

        var press = HeroStage.StickPoint + new Vector2(-60f, 40f);
        game.Input.Press(press);
        game.Step();
        Assert.Equal(1f, group.Alpha);
        if (on)
        {
            var centre = container.GetScreenRect().Center;
            Assert.True(Vector2.Distance(press, centre) < 0.01f, $"the container is centred at {centre}, not under the finger at {press}");
        }

        game.Input.Release();
        game.Step();
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(rest, container.AnchoredPosition);
    }

    [Fact]
    public void The_joystick_takes_a_press_only_once_the_game_has_started_and_while_the_controls_are_on()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(s_start);
        // Built directly, then taken through game start and activation one at a time, so each
        // condition shows alone: first the whole input layer is inactive, then only the stick
        // object, and steering still moves nothing.
        var controls = ControlsContent.Build(HeroStage.Context(), hero);
        game.Step();
        var stick = controls.repositionableJoystick!;
        var layer = game.Find<PlayerControlsGUIController>().tCKInput!;
        Assert.False(layer.ActiveSelf);

        HeroStage.StartGame(game);
        Assert.True(layer.ActiveSelf);
        Assert.False(stick.SceneObject.ActiveSelf);
        HeroStage.Steer(game, new Vector2(0f, 1f), 10);
        Assert.Equal(s_start, hero.Transform.Position);

        controls.ActivatePlayerControls();
        HeroStage.PushStick(game, new Vector2(0f, 1f));
        game.Step(2);
        Assert.True(stick.IsHeld);
        Assert.True(hero.currentAnimatorController!.GetBool(HeroCharacterController.RunningParameter));
        Assert.True(hero.Transform.Position.Z > s_start.Z);
    }

    /// <summary>
    /// Key names parted by a space, then the stick deflection they must match, x to the right and y
    /// up. Some diagonals pair a letter with an arrow, so the two sets must also work together.
    /// </summary>
    public static TheoryData<string, float, float> EightDirections => new()
    {
        { "W", 0f, 1f },
        { "W D", 1f, 1f },
        { "Right", 1f, 0f },
        { "S Right", 1f, -1f },
        { "Down", 0f, -1f },
        { "A S", -1f, -1f },
        { "A", -1f, 0f },
        { "Up Left", -1f, 1f },
    };

    [Theory]
    [MemberData(nameof(EightDirections))]
    public void The_keys_walk_the_hero_as_the_stick_does_at_full_deflection_diagonals_included(string keys, float x, float y)
    {
        var byKeys = Stride(game => Press(game, keys));
        var byStick = Stride(game => HeroStage.PushStick(game, new Vector2(x, y)));

        // Normalized because a diagonal must be no faster than a straight walk: W with D covers
        // about 0.707 of the straight distance on each axis.
        var expected = Vector3.Normalize(new Vector3(x, 0f, y)) * (30f * HeroContent.MovementSpeed / 60f);
        AssertVector(expected, byKeys);
        AssertVector(byStick, byKeys);
    }

    [Fact]
    public void Letting_go_of_the_keys_stops_the_hero_and_resting_keys_leave_the_stick_in_charge()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(s_start);
        var controls = HeroStage.Controls(game, hero);
        var fired = 0;
        controls.OnPlayerStartedControlling.AddListener(() => fired++);

        game.Input.KeyDown(Key.W);
        // 70 frames pass the one-second mark, so steering by keys must count towards the event
        // too.
        game.Step(70);
        Assert.Equal(1, fired);
        game.Input.KeyUp(Key.W);
        game.Step();
        var stopped = hero.Transform.Position;
        game.Step(10);
        Assert.Equal(stopped, hero.Transform.Position);

        // A held key has nothing new to say: the stick steers over it, and its release stops the hero.
        game.Input.KeyDown(Key.D);
        game.Step(5);
        HeroStage.PushStick(game, new Vector2(0f, -1f));
        // Gives the stick time to take over from D before x is read; after that, sideways movement
        // would mean the key still steers.
        game.Step(2);
        var x = hero.Transform.Position.X;
        game.Step(10);
        Assert.Equal(x, hero.Transform.Position.X, 5);
        Assert.True(hero.Transform.Position.Z < stopped.Z);
        game.Input.Release();
        game.Step();
        var held = hero.Transform.Position;
        game.Step(10);
        Assert.Equal(held, hero.Transform.Position);
    }

    /// <summary>
    /// Move applies the value at its full length, unlike a diagonal from the keys or the stick: (1,
    /// 1) is 1.414 long, and the hero covers 1.414 times the straight distance.
    /// </summary>
    [Fact]
    public void A_diagonal_value_of_one_on_each_axis_walks_the_square_root_of_two_faster_than_a_straight_one()
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(s_start);
        var controls = HeroStage.Controls(game, hero);

        var straight = Walk(game, hero, controls, new Vector2(1f, 0f));
        var diagonal = Walk(game, hero, controls, new Vector2(1f, 1f));

        Assert.Equal(30f * HeroContent.MovementSpeed / 60f, straight, 3);
        Assert.Equal(MathF.Sqrt(2f), diagonal / straight, 4);
    }

    /// <summary>How far the hero walks in 30 frames once the input queued by <paramref name="steer"/> has arrived.</summary>
    private static Vector3 Stride(Action<GameHarness> steer)
    {
        using var game = GameHarness.WithPlainLevel().Start();
        var hero = HeroStage.Hero(s_start);
        HeroStage.Controls(game, hero);
        steer(game);
        game.StepThroughInput();
        // One more frame after the input has arrived keeps the start of the walk out of the
        // measurement.
        game.Step();
        var from = hero.Transform.Position;
        game.Step(30);
        return hero.Transform.Position - from;
    }

    /// <summary>
    /// Sets the value once and relies on it staying in force: one frame lets it take effect, then
    /// 30 are measured. The result is a length, so it says nothing about direction.
    /// </summary>
    private static float Walk(GameHarness game, HeroCharacterController hero, PlayerControlsManager controls, Vector2 value)
    {
        controls.Move(value);
        game.Step();
        var from = hero.Transform.Position;
        game.Step(30);
        return Vector3.Distance(from, hero.Transform.Position);
    }

    /// <summary>
    /// Leaves the keys held and does not step the game, so the caller must. Enum.Parse throws on a
    /// name that Key lacks, so a mistyped row fails instead of pressing nothing.
    /// </summary>
    private static void Press(GameHarness game, string keys)
    {
        foreach (var key in keys.Split(' '))
        {
            game.Input.KeyDown(Enum.Parse<Key>(key));
        }
    }

    /// <summary>
    /// Allows a distance below 0.001 between the two points, since normalized directions and
    /// positions summed over frames carry rounding errors.
    /// </summary>
    private static void AssertVector(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
