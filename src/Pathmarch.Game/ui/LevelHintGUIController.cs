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
/// <remarks>
/// The panel sits <see cref="topDepth"/> below the top of the screen, or under the lowest of <see cref="keepUnder"/>
/// and the save notice that shows as it appears, and stays there until it hides. The place is taken at the end of
/// the frame the draw phase starts in, once the phase has shown its own overlays (the draw tutorial).
/// </remarks>
public sealed class LevelHintGUIController : Behaviour
{
    /// <summary>Room left between the panel and what it sits under, in reference units.</summary>
    public const float Gap = 16f;

    public GameplayPhase? drawPhase;

    /// <summary>The panel that shows and hides, anchored to the top of the screen.</summary>
    public SceneObject? hint;

    /// <summary>The panel's label, filled from the level's hint key.</summary>
    public AutoLocalizedText? message;

    /// <summary>How far below the top of the screen the panel's top edge sits when nothing it keeps under shows, in reference units.</summary>
    public float topDepth;

    /// <summary>Elements near the top of the screen that the panel keeps under while they show.</summary>
    public List<RectTransform> keepUnder = new();

    private ScalePop? _pop;
    private bool _placing;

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
        _placing = true;
    }

    /// <summary>Switches the panel off at once.</summary>
    public void HideHint()
    {
        _placing = false;
        Pop.Hide();
    }

    protected override void OnStart()
    {
        var phase = drawPhase ?? throw new InvalidOperationException($"The level hint on '{Name}' has no draw phase to follow.");
        phase.OnPhaseStartEvent.AddListener(ShowHint);
        HideHint();
        phase.OndPhaseEndEvent.AddListener(HideHint);
        GameManager.get?.OnGameEnd.AddListener(_ => HideHint());
    }

    protected override void OnLateUpdate()
    {
        if (_placing)
        {
            _placing = false;
            Place();
        }
    }

    private void Place()
    {
        var panel = Panel.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"The level hint panel of '{Name}' has no rect.");
        var canvas = Panel.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"The level hint panel of '{Name}' is on no canvas.");
        var scale = canvas.ScaleFactor;
        var depth = topDepth;
        for (var i = 0; i < keepUnder.Count; i++)
        {
            if (keepUnder[i].Exists() && keepUnder[i].SceneObject.ActiveInHierarchy)
            {
                depth = MathF.Max(depth, BottomDepth(keepUnder[i], scale) + Gap);
            }
        }

        if (World.Current.FindFirst<SaveNotice>() is { IsShown: true, notice: { } notice } && notice.GetComponent<RectTransform>() is { } strip)
        {
            depth = MathF.Max(depth, BottomDepth(strip, scale) + Gap);
        }

        panel.AnchoredPosition = panel.AnchoredPosition with { Y = -(depth + (panel.SizeDelta.Y * 0.5f)) };
    }

    /// <summary>How far below the top of the screen the bottom edge of <paramref name="element"/> lies, in reference units.</summary>
    private float BottomDepth(RectTransform element, float scale) => (Screen.Height - element.GetScreenRect().Y) / scale;

    private SceneObject Panel => hint ?? throw new InvalidOperationException($"The level hint on '{Name}' has no panel.");

    private AutoLocalizedText Message => message ?? throw new InvalidOperationException($"The level hint on '{Name}' has no label.");

    private ScalePop Pop => _pop ??= new ScalePop(Panel);
}
