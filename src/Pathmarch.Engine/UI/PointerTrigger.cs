namespace Pathmarch.Engine;

/// <summary>
/// Reports the moment the pointer goes down over its element (a touch, not a click) and the release of
/// that same press, wherever it happens. Hit the same way as a <see cref="Button"/>.
/// </summary>
public sealed class PointerTrigger : Behaviour
{
    /// <summary>Raised in the frame the pointer goes down over this element.</summary>
    public GameEvent OnPointerDown { get; } = new();

    /// <summary>Raised when the press that went down over this element is released, if the trigger is still active and enabled.</summary>
    public GameEvent OnPointerUp { get; } = new();
}
