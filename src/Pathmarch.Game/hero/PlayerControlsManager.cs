using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Hero;

/// <summary>
/// Turns the on-screen joystick's value into the steered character's walk: the stick's horizontal axis drives
/// world X and its vertical axis world Z, whatever the camera's heading. The combat phase switches the controls
/// on and off, and learns once per level, through <see cref="OnPlayerStartedControlling"/>, that the player has
/// really started steering.
/// </summary>
/// <remarks>
/// Every frame it first shows the joystick while the pointer is down and hides it (its container back at rest)
/// when the pointer lifts, whether the controls are on or not; then, while they are on, it turns the character
/// towards where the stick points and moves it by the stick's value as reported (no dead zone, no clamping).
/// The last accepted value is held until the next one: values reported while the controls are off are dropped,
/// so a value held from before is applied again when they come back on.
/// </remarks>
public sealed class PlayerControlsManager : Behaviour
{
    /// <summary>The object on which, or under which, the steered character sits.</summary>
    public SceneObject? currentControlledCharacter;

    /// <summary>The steered character, found at start-up.</summary>
    public IControllable? controlledCharacter;

    public Joystick? repositionableJoystick;

    /// <summary>Whether the controls are on; start-up switches them off.</summary>
    public bool characterCanMove = true;

    /// <summary>True: move the character's transform; false: ask its rigid body to move.</summary>
    public bool moveByTransform;

    private float _horizontalMovement;

    private float _verticalMovement;

    /// <summary>The world point the character is turned towards this frame.</summary>
    public Vector3 fixedLookPoint;

    /// <summary>Negates both stick axes.</summary>
    public bool invertControls;

    /// <summary>The resting height of the joystick's container, in canvas units.</summary>
    public float defaultPosHeight = 6f;

    public Image? jsContainer;

    /// <summary>Its opacity shows (1) or hides (0) the joystick.</summary>
    public CanvasGroup? joystickCanvas;

    /// <summary>Raised once, in the first frame in which the player has steered for longer than <see cref="maxMovedTime"/>.</summary>
    public GameEvent OnPlayerStartedControlling = new();

    public bool playerStartedControlling;

    /// <summary>Seconds of steering so far: frames with a non-zero stick value only.</summary>
    public float movedTime;

    public float maxMovedTime = 1f;

    private readonly Action<Vector2> _move;
    private RectTransform? _containerRect;

    public PlayerControlsManager() => _move = Move;

    private Joystick Stick
        => repositionableJoystick ?? throw new InvalidOperationException($"The player controls on '{Name}' have no joystick.");

    /// <summary>Controls on: the joystick can be used again.</summary>
    public void ActivatePlayerControls()
    {
        characterCanMove = true;
        Stick.SceneObject.SetActive(true);
    }

    /// <summary>Controls off: the character stands idle and the joystick is switched off.</summary>
    public void DeactivatePlayerControls()
    {
        characterCanMove = false;
        controlledCharacter?.SetCharacterIdle();
        Stick.SceneObject.SetActive(false);
    }

    /// <summary>Takes a stick value (horizontal, vertical) while the controls are on; it holds until the next one.</summary>
    public void Move(Vector2 newMovement)
    {
        if (!characterCanMove)
        {
            return;
        }

        var sign = invertControls ? -1f : 1f;
        _horizontalMovement = sign * newMovement.X;
        _verticalMovement = sign * newMovement.Y;
    }

    /// <summary>Does nothing: the joystick places itself where the finger lands.</summary>
    public void RepositionJoystick()
    {
    }

    protected override void OnStart()
    {
        controlledCharacter = currentControlledCharacter?.GetComponentInChildren<IControllable>(includeInactive: true);
        _containerRect = (jsContainer ?? throw new InvalidOperationException($"The player controls on '{Name}' have no joystick container."))
            .SceneObject.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"The joystick container '{jsContainer.Name}' has no rect transform.");
        if (joystickCanvas is null)
        {
            throw new InvalidOperationException($"The player controls on '{Name}' have no canvas group to show the joystick with.");
        }

        Stick.OnValueChanged.AddListener(_move);
        DeactivatePlayerControls();
    }

    protected override void OnUpdate()
    {
        UpdateJoystickAppearance();
        MoveCharacter();
    }

    private void UpdateJoystickAppearance()
    {
        if (Input.GetMouseButtonDown(0))
        {
            joystickCanvas!.Alpha = 1f;
        }

        if (Input.GetMouseButtonUp(0))
        {
            joystickCanvas!.Alpha = 0f;
            _containerRect!.AnchoredPosition = new Vector2(0f, defaultPosHeight);
        }
    }

    private void MoveCharacter()
    {
        var character = controlledCharacter;
        if (!character.Exists() || !characterCanMove)
        {
            return;
        }

        var movement = new Vector3(_horizontalMovement, 0f, _verticalMovement);
        var transform = character.GetTransform();
        fixedLookPoint = transform.Position + movement;
        if (movement.Length() > 0f)
        {
            character.SetCharacterWalking();
            movedTime += Time.DeltaTime;
            if (movedTime > maxMovedTime && !playerStartedControlling)
            {
                playerStartedControlling = true;
                OnPlayerStartedControlling.Invoke();
            }
        }
        else
        {
            character.SetCharacterIdle();
        }

        character.LookAtPosition(fixedLookPoint);
        var newPosition = transform.Position + (movement * character.GetCharacterSpeed() * Time.DeltaTime);

        // A listener of the started-controlling event may have switched the controls off.
        if (!characterCanMove)
        {
            return;
        }

        if (moveByTransform)
        {
            transform.Position = newPosition;
        }
        else
        {
            character.GetRigidbody().MovePosition(newPosition);
        }
    }
}
