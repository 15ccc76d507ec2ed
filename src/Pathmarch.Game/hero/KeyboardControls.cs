using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Hero;

/// <summary>
/// Steering from the keyboard on the desktop: W, A, S, D and the arrow keys give a direction of length 1
/// (diagonals included) that goes to the controls exactly as a stick value does. It reports only when the
/// keys' direction changes, zero once when every key is let go, so that it never overrides the joystick
/// while the keys rest.
/// </summary>
/// <remarks>
/// Put it before <see cref="PlayerControlsManager"/> in the scene, so that a key's value reaches the controls
/// before they move the character in the same frame, as the joystick's does.
/// </remarks>
public sealed class KeyboardControls : Behaviour
{
    public PlayerControlsManager? playerControlsManager;

    private Vector2 _reported;

    protected override void OnUpdate()
    {
        var controls = playerControlsManager;

        // A value the controls would drop while they are off is offered again once they take it.
        if (controls is null || !controls.characterCanMove)
        {
            return;
        }

        var direction = new Vector2(
            Axis(Key.D, Key.Right) - Axis(Key.A, Key.Left),
            Axis(Key.W, Key.Up) - Axis(Key.S, Key.Down));
        if (direction != Vector2.Zero)
        {
            direction = Vector2.Normalize(direction);
        }

        if (direction == _reported)
        {
            return;
        }

        _reported = direction;
        controls.Move(direction);
    }

    private static float Axis(Key key, Key arrow) => Input.GetKey(key) || Input.GetKey(arrow) ? 1f : 0f;
}
