using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.Hero;

namespace Pathmarch.Game.Tests;

/// <summary>
/// Builds the game's hero and its controls into the running game scene, as the game scene builds them, and
/// works the real joystick with the scripted pointer.
/// </summary>
public static class HeroStage
{
    /// <summary>A point in the middle of the joystick's area (the lower half of the default 540×960 window).</summary>
    public static readonly Vector2 StickPoint = new(270f, 240f);

    /// <summary>The screen pixels of a full deflection: the stick's range at the default window's canvas scale of 0.5.</summary>
    public const float StickRangePixels = ControlsContent.JoystickRange * 0.5f;

    /// <summary>The game's hero, standing at <paramref name="position"/>, revealed or still switched off.</summary>
    public static HeroCharacterController Hero(Vector3 position, bool active = true)
    {
        var hero = HeroContent.Build(Context());
        hero.Transform.Position = position;
        hero.SceneObject.SetActive(active);
        return hero;
    }

    /// <summary>
    /// The game's controls of <paramref name="hero"/> after their start-up, with the game started so that the
    /// touch-input layer shows, and switched on unless <paramref name="on"/> is false.
    /// </summary>
    public static PlayerControlsManager Controls(GameHarness game, HeroCharacterController hero, bool on = true)
    {
        var controls = ControlsContent.Build(Context(), hero);
        game.Step();
        StartGame(game);
        if (on)
        {
            controls.ActivatePlayerControls();
        }

        return controls;
    }

    /// <summary>Starts the game now (the touch-input layer shows on its start) unless it has started itself already.</summary>
    public static void StartGame(GameHarness game)
    {
        if (GameManager.get.CurrentGameState == GameState.Landing)
        {
            GameManager.get.GameStart();
        }
    }

    /// <summary>Queues a press in the joystick's area and a move to a full deflection along <paramref name="direction"/>.</summary>
    public static void PushStick(GameHarness game, Vector2 direction)
    {
        game.Input.Press(StickPoint);
        game.Input.Move(StickPoint + (Vector2.Normalize(direction) * StickRangePixels));
    }

    /// <summary>Pushes the stick along <paramref name="direction"/> for exactly <paramref name="frames"/> frames of steering, then lets go.</summary>
    public static void Steer(GameHarness game, Vector2 direction, int frames)
    {
        PushStick(game, direction);

        // The press frame reports nothing; the move frame is the first one steered.
        game.Step(1 + frames);
        game.Input.Release();
        game.Step();
    }

    /// <summary>Degrees between two headings.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
        => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * MathUtil.Rad2Deg;

    /// <summary>What the game scene's builder hands its parts: the main camera and the screen canvas of the running scene.</summary>
    public static GameSceneContext Context()
    {
        var camera = Camera.Main ?? throw new Xunit.Sdk.XunitException("The scene has no main camera.");
        var canvas = World.Current.FindAll<Canvas>().Find(static canvas => !canvas.WorldSpace)
            ?? throw new Xunit.Sdk.XunitException("The scene has no screen canvas.");
        return new GameSceneContext(camera, canvas, Array.Empty<LevelView>());
    }
}
