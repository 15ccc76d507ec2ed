namespace Pathmarch.Engine;

/// <summary>
/// Fades and gates a whole subtree of UI: <see cref="Alpha"/> multiplies into the drawn opacity of every
/// element at and below this object (at 0 they are not drawn and not hit), <see cref="Interactable"/> false
/// makes buttons and joysticks below ignore the pointer, and <see cref="BlocksRaycasts"/> false lets the
/// pointer pass through the subtree to whatever lies beneath.
/// </summary>
public sealed class CanvasGroup : Component, IFadeable
{
    public bool Interactable = true;

    public bool BlocksRaycasts = true;

    [Authored]
    private float _alpha = 1f;

    /// <summary>The group's opacity, 0 to 1 (clamped).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the pointer can hit this subtree at all.</summary>
    internal bool PassesPointer => BlocksRaycasts && _alpha > 0f;
}
