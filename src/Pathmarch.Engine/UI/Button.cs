namespace Pathmarch.Engine;

/// <summary>
/// A clickable element: a press and a release over the same button raise <see cref="OnClick"/> once. The
/// button is hit through its own rectangle or any image below it in the hierarchy. A button that is not
/// interactable raises nothing but still blocks the pointer from what lies beneath.
/// </summary>
public sealed class Button : Behaviour
{
    public bool Interactable = true;

    /// <summary>The scale the renderer draws the button's subtree with while it is pressed (1 = no change). Hit-testing ignores it.</summary>
    public float PressedScale = 1f;

    /// <summary>Raised in the frame the pointer is released over the button it was pressed on.</summary>
    public GameEvent OnClick { get; } = new();

    /// <summary>Raised after the <see cref="OnClick"/> of any button of the current world: one place to hear every click.</summary>
    public static WorldEvent OnAnyClick { get; } = new();

    /// <summary>True while the pointer that pressed this button is held and over it: the renderer's pressed look.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary><see cref="Interactable"/>, and no <see cref="CanvasGroup"/> at or above the button turned interaction off.</summary>
    public bool IsInteractable => Interactable && UiGroups.AllowInteraction(SceneObject);
}
