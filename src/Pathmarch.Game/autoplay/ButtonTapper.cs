using Pathmarch.Engine;

namespace Pathmarch.Game.Autoplay;

/// <summary>Taps buttons as a finger would: a press and a release in the middle of the button's rectangle on screen.</summary>
internal static class ButtonTapper
{
    /// <summary>True when <paramref name="button"/> is on screen and can take a tap.</summary>
    public static bool IsLive(Button? button)
        => button.Exists() && button.SceneObject.ActiveInHierarchy && button.IsActiveAndEnabled && button.IsInteractable;

    public static void Tap(ScriptedInputDriver input, Button button)
    {
        var centre = button.SceneObject.GetComponent<RectTransform>()!.GetScreenRect().Center;
        input.Press(centre);
        input.Release(centre);
    }
}
