/*
 * Run is stepped once a frame and chooses between Press, Hold and Release from the button state
 * and _pressActive. Press finds the object that receives the pointer and stores its button,
 * triggers and joystick in fields; Hold and Release work from those fields, so a press stays tied
 * to the object it began on wherever the pointer goes. Release empties them again. Listeners are
 * called through the Raise methods, which catch and log, so one failure cannot cut a step short.
 */
using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Frame step 4: turns the primary pointer into button clicks, pointer-down and pointer-up triggers and
/// joystick holds. Only the press frame and the release frame search the canvases; a held frame updates
/// the pressed button and the held joystick. The raw pointer is never consumed: game code reads the
/// same <see cref="Input"/> afterwards. A listener that throws is logged as an error naming its
/// component, and routing goes on.
/// </summary>
internal sealed class UiPointerRouter
{
    private readonly World _world;
    private readonly UiRaycaster _raycaster;
    /// <summary>
    /// Filled by Press and emptied by Release, so pointer-up goes to the triggers that got
    /// pointer-down, even if the pointer has left them.
    /// </summary>
    private readonly List<PointerTrigger> _pressedTriggers = new();
    private Button? _pressedButton;
    private Joystick? _joystick;
    /// <summary>
    /// True from Press to Release even when the press hit nothing, so that dragging onto a button
    /// with the pointer already down does not press it.
    /// </summary>
    private bool _pressActive;

    public UiPointerRouter(World world, UiRaycaster raycaster)
    {
        _world = world;
        _raycaster = raycaster;
    }

    /// <summary>Whether the current (or most recent) press landed on a UI target.</summary>
    public bool PressStartedOverUi { get; private set; }

    public void Run()
    {
        var input = _world.Input;
        var pointer = input.MousePosition;
        if (input.GetMouseButtonDown(0))
        {
            // A new press while one is active means no frame saw the release between them. The old
            // press is ended first, or its triggers would stay in the list and its button and
            // joystick would be overwritten while still held.
            if (_pressActive)
            {
                Release(pointer);
            }

            Press(pointer);
        }
        else if (_pressActive)
        {
            if (input.GetMouseButton(0))
            {
                Hold(pointer);
            }
            else
            {
                Release(pointer);
            }
        }
    }

    private static bool CanClick(Button button) => button.Exists() && button.IsActiveAndEnabled && button.IsInteractable;

    /// <summary>
    /// Measures the component's own frame without the pressed scale, so a button that shrinks when
    /// pressed does not flicker at its edge. Elements covering it are not considered here; only the
    /// raycast in Release does that.
    /// </summary>
    private static bool IsOver(Component component, Vector2 pointer)
        => UiLayout.TryFrameOf(component.Transform, out var frame, out var canvas)
           && !canvas.WorldSpace
           && frame.ToRect(canvas.ScaleFactor).Contains(pointer);

    private void Press(Vector2 pointer)
    {
        _pressActive = true;
        var hit = _raycaster.Raycast(pointer, out var canvas);
        PressStartedOverUi = hit is not null;
        var receiver = UiRaycaster.ReceiverOf(hit);
        // A hit without a receiver, such as a plain image, still counts as a press over UI but
        // leaves nothing to hold or click.
        if (receiver is null)
        {
            return;
        }

        // The handlers are gathered before any listener runs, since a listener may change the object.
        Button? button = null;
        Joystick? joystick = null;
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // Only the first active button and the first active joystick in component order
                // are taken, but every active trigger is.
                case Button { IsActiveAndEnabled: true } found when button is null:
                    button = found;
                    break;
                case PointerTrigger { IsActiveAndEnabled: true } trigger:
                    _pressedTriggers.Add(trigger);
                    break;
                case Joystick { IsActiveAndEnabled: true } found when joystick is null:
                    joystick = found;
                    break;
            }
        }

        if (button is not null && button.IsInteractable)
        {
            _pressedButton = button;
            button.IsPressed = true;
        }

        // A receiver exists only when the raycast hit something, so canvas is not null here. The
        // joystick is kept only if it accepts the hold.
        if (joystick is not null && UiGroups.AllowInteraction(receiver) && joystick.BeginHold(pointer, canvas!.ScaleFactor))
        {
            _joystick = joystick;
        }

        // Raised last, when the press is fully recorded, so whatever a listener changes is met by
        // the checks in Hold and Release.
        for (var i = 0; i < _pressedTriggers.Count; i++)
        {
            Raise(_pressedTriggers[i], _pressedTriggers[i].OnPointerDown, nameof(PointerTrigger.OnPointerDown));
        }
    }

    private void Hold(Vector2 pointer)
    {
        var button = _pressedButton;
        if (button is not null)
        {
            if (CanClick(button))
            {
                // Sliding off only drops the pressed look; the button is kept, so sliding back
                // shows it pressed again.
                button.IsPressed = IsOver(button, pointer);
            }
            else
            {
                button.IsPressed = false;
                // Forgetting the button makes this final: one that is disabled for a single held
                // frame does not click, even if it is enabled again before the release.
                _pressedButton = null;
            }
        }

        var joystick = _joystick;
        if (joystick is not null)
        {
            if (joystick.Exists() && joystick.IsActiveAndEnabled)
            {
                if (joystick.Track(pointer))
                {
                    Raise(joystick, joystick.OnValueChanged, joystick.Value);
                }
            }
            else
            {
                ReleaseJoystick();
            }
        }
    }

    private void Release(Vector2 pointer)
    {
        _pressActive = false;
        for (var i = 0; i < _pressedTriggers.Count; i++)
        {
            var trigger = _pressedTriggers[i];
            if (trigger.Exists() && trigger.IsActiveAndEnabled)
            {
                Raise(trigger, trigger.OnPointerUp, nameof(PointerTrigger.OnPointerUp));
            }
        }

        _pressedTriggers.Clear();

        var button = _pressedButton;
        // Cleared before the click listeners run, so the router no longer holds the button while
        // they do.
        _pressedButton = null;
        if (button is not null)
        {
            button.IsPressed = false;
            // Checked after the pointer-up listeners, which may have disabled or destroyed the
            // button. The release must resolve to the same object: letting go over the button's
            // label clicks, letting go over another handler lying on top does not.
            if (CanClick(button) && ReferenceEquals(UiRaycaster.ReceiverOf(_raycaster.Raycast(pointer, out _)), button.SceneObject))
            {
                Raise(button, button.OnClick, nameof(Button.OnClick));
                // OnClick has its own catch, so this is raised even when an OnClick listener
                // throws.
                RaiseAnyClick(button);
            }
        }

        ReleaseJoystick();
    }

    private void ReleaseJoystick()
    {
        var joystick = _joystick;
        _joystick = null;
        // The zero value is reported only when EndHold returns true.
        if (joystick is not null && joystick.EndHold())
        {
            Raise(joystick, joystick.OnValueChanged, Vector2.Zero);
        }
    }

    private void Raise(Component owner, GameEvent gameEvent, string name)
    {
        try
        {
            gameEvent.Invoke();
        }
        catch (Exception exception)
        {
            _world.Log.Error(ExceptionText.Describe(owner, name, exception));
        }
    }

    private void RaiseAnyClick(Button button)
    {
        try
        {
            Button.OnAnyClick.Invoke();
        }
        catch (Exception exception)
        {
            _world.Log.Error(ExceptionText.Describe(button, nameof(Button.OnAnyClick), exception));
        }
    }

    private void Raise(Joystick owner, GameEvent<Vector2> gameEvent, Vector2 value)
    {
        try
        {
            gameEvent.Invoke(value);
        }
        catch (Exception exception)
        {
            _world.Log.Error(ExceptionText.Describe(owner, nameof(Joystick.OnValueChanged), exception));
        }
    }
}
