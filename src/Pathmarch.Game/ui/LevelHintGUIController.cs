using Pathmarch.Engine;
using Pathmarch.Game.Core;
using PebbleGames;

namespace Pathmarch.Game.UI;

/// <summary>
/// What the level teaches, in a panel near the top of the screen: it pops in with the level's hint, in the user's
/// language, when the draw phase starts, and goes at once when the draw phase ends (or the level ends while paths
/// are still being drawn). A level without a hint shows nothing. The panel takes no touch, so a path can be
/// drawn over the ground beneath it.
/// </summary>
public sealed class LevelHintGUIController : Behaviour
{
    public GameplayPhase? drawPhase;

    /// <summary>The panel that shows and hides.</summary>
    public SceneObject? hint;

    /// <summary>The panel's label, filled from the level's hint key.</summary>
    public AutoLocalizedText? message;

    private ScalePop? _pop;

    public bool IsShown => hint.Exists() && hint.ActiveSelf;

    /// <summary>Pops the panel in with the current level's hint; does nothing for a level without one.</summary>
    public void ShowHint()
    {
        var level = GameManager.get?.GetLevelInstance();
        if (level is null || level.hintKey.Length == 0)
        {
            return;
        }

        var label = Message.textComponent ?? throw new InvalidOperationException($"The level hint on '{Name}' has no label beside its localised text.");
        label.Value = level.hintText;
        Message.localizedKey = level.hintKey;
        Pop.PopIn();
    }

    /// <summary>Switches the panel off at once.</summary>
    public void HideHint() => Pop.Hide();

    protected override void OnStart()
    {
        var phase = drawPhase ?? throw new InvalidOperationException($"The level hint on '{Name}' has no draw phase to follow.");
        phase.OnPhaseStartEvent.AddListener(ShowHint);
        HideHint();
        phase.OndPhaseEndEvent.AddListener(HideHint);
        GameManager.get?.OnGameEnd.AddListener(_ => HideHint());
    }

    private AutoLocalizedText Message => message ?? throw new InvalidOperationException($"The level hint on '{Name}' has no label.");

    private ScalePop Pop => _pop ??= new ScalePop(hint ?? throw new InvalidOperationException($"The level hint on '{Name}' has no panel."));
}
