using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Hero;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the player's controls of the hero: the touch-input layer with its joystick over the lower half of
/// the screen (a press anywhere there takes the stick), the keyboard's steering, and the controls that turn
/// both into the hero's walk.
/// </summary>
/// <remarks>
/// The touch-input layer is a canvas of its own under the screen canvas, drawn and hit below every other
/// screen element, so that no button is ever covered by the joystick's area. The renderer draws the stick's
/// base and knob where the finger is; the container image under them is a dark rim that shows them against
/// the ground. The rim's canvas group is the controls' show-and-hide switch; it lies below the stick's own
/// area, so that a hidden rim never keeps a press from reaching the stick.
/// </remarks>
public static class ControlsContent
{
    /// <summary>The share of the screen's height, from the bottom, in which a press takes the stick.</summary>
    public const float JoystickAreaHeight = 0.5f;

    /// <summary>The finger's travel, in canvas units, that gives a full deflection.</summary>
    public const float JoystickRange = 130f;

    /// <summary>How far the container's rim shows beyond the stick's range, in canvas units.</summary>
    public const float RimWidth = 18f;

    public const float DefaultPosHeight = 6f;

    private static readonly Color s_rimColor = Color.FromHex("#14264A66");

    /// <summary>The controls steering <paramref name="hero"/>, on the scene's screen canvas; switched off until the combat phase.</summary>
    public static PlayerControlsManager Build(GameSceneContext context, HeroCharacterController hero)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(hero);

        var touchInput = new SceneObject("TCK Input", context.ScreenCanvas.Transform);
        touchInput.AddComponent<Canvas>().SortOrder = context.ScreenCanvas.SortOrder - 1;

        var stick = new SceneObject("Joystick", touchInput.Transform);
        var area = stick.AddComponent<RectTransform>();
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = new Vector2(1f, JoystickAreaHeight);
        area.SizeDelta = Vector2.Zero;
        var joystick = stick.AddComponent<Joystick>();
        joystick.Range = JoystickRange;
        joystick.HandleVisibleOnlyWhileHeld = true;

        var group = Container(stick.Transform, joystick, out var container);

        var controls = new SceneObject("Player Controls");

        // The keys come first, so that their value reaches the controls before the controls move the hero.
        var keyboard = controls.AddComponent<KeyboardControls>();
        var manager = controls.AddComponent<PlayerControlsManager>();
        keyboard.playerControlsManager = manager;
        manager.currentControlledCharacter = hero.SceneObject;
        manager.repositionableJoystick = joystick;
        manager.moveByTransform = false;
        manager.defaultPosHeight = DefaultPosHeight;
        manager.jsContainer = container;
        manager.joystickCanvas = group;

        controls.AddComponent<PlayerControlsGUIController>().tCKInput = touchInput;
        return manager;
    }

    /// <summary>The hidden group over the area and, in it, the container resting at the bottom middle of the area.</summary>
    private static CanvasGroup Container(Transform stick, Joystick joystick, out Image container)
    {
        var look = new SceneObject("Joystick Look", stick);
        var lookRect = look.AddComponent<RectTransform>();
        lookRect.AnchorMin = Vector2.Zero;
        lookRect.AnchorMax = Vector2.One;
        lookRect.SizeDelta = Vector2.Zero;
        var group = look.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var containerObject = new SceneObject("Joystick Container", look.Transform);
        var rect = containerObject.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, DefaultPosHeight);
        rect.SizeDelta = new Vector2(2f * (JoystickRange + RimWidth));
        container = containerObject.AddComponent<Image>();
        container.Shape = ImageShape.Circle;
        container.Color = s_rimColor;
        container.RaycastTarget = false;

        var follower = containerObject.AddComponent<JoystickContainerFollower>();
        follower.joystick = joystick;
        follower.container = rect;
        return group;
    }
}
