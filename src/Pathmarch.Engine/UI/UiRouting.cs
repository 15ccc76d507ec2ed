using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// What the current world's UI makes of the pointer, for game code that wants to know. Routing never
/// consumes input: <see cref="Input"/> reports the pointer the same whether or not it is over the UI.
/// </summary>
public static class UiRouting
{
    /// <summary>Whether the pointer is over a target of a shown screen canvas now (costs one walk of the canvases).</summary>
    public static bool IsPointerOverUi => IsOverUi(Input.MousePosition);

    /// <summary>Whether the current (or most recent) press went down on a UI target.</summary>
    public static bool PressStartedOverUi => UiSystem.Of(World.Current).Router.PressStartedOverUi;

    /// <summary>Whether a screen point (pixels, origin bottom-left) is over a target of a shown screen canvas.</summary>
    public static bool IsOverUi(Vector2 screenPoint) => UiSystem.Of(World.Current).Raycaster.Raycast(screenPoint, out _) is not null;
}
