using Pathmarch.Engine;

namespace Pathmarch.Game.UI;

/// <summary>The banner that announces the fight: it pops in when the combat starts and shrinks out shortly after.</summary>
public sealed class CombatPhaseGUIController : Behaviour
{
    public SceneObject? combatText;

    private ScalePop? _combatTextPop;

    /// <summary>Pops the banner in.</summary>
    public void ShowCombatText() => CombatTextPop.PopIn();

    /// <summary>Shrinks the banner out and switches it off, back at its full scale for a later pop-in.</summary>
    public void HideCombatText() => CombatTextPop.ShrinkOut();

    private ScalePop CombatTextPop
        => _combatTextPop ??= new ScalePop(combatText ?? throw new InvalidOperationException($"The combat banner controller on '{Name}' has no banner."));
}
