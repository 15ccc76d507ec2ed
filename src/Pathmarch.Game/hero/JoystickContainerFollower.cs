using Pathmarch.Engine;

namespace Pathmarch.Game.Hero;

/// <summary>
/// Keeps the joystick's container image centred under the stick's base while the stick is held, the way a
/// touch-controls package carries its container to where the finger landed. When the stick is let go the
/// container stays where it is; the controls put it back at its resting place.
/// </summary>
public sealed class JoystickContainerFollower : Behaviour
{
    public Joystick? joystick;

    public RectTransform? container;

    protected override void OnLateUpdate()
    {
        if (joystick is null || container is null || !joystick.IsHeld)
        {
            return;
        }

        var canvas = container.Canvas;
        if (canvas is null || canvas.WorldSpace)
        {
            return;
        }

        var offset = joystick.BasePosition - container.GetScreenRect().Center;
        container.AnchoredPosition += offset / canvas.ScaleFactor;
    }
}
