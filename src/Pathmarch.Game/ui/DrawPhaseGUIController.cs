using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.UI;

/// <summary>
/// The draw phase's buttons: the play button, its grey twin shown in its place while no battalion has a path,
/// and the undo button. They pop in when the draw phase starts and vanish at once when it ends; pressing the
/// live play button ends the draw phase. Once a battalion has a path the play button pulses.
/// </summary>
/// <remarks>
/// The grey button must be active when the scene loads: the first highlight is what takes it away, and a
/// highlight finds it gone when a pulse is already running or the buttons are hidden.
/// </remarks>
public sealed class DrawPhaseGUIController : Behaviour
{
    private const float PulseGrowth = 0.12f;
    private const float PulseLegSeconds = 0.5f;

    public GameplayPhase? drawPhase;

    public Button? playButton;

    /// <summary>Shown in the live button's place while no battalion has a path; it has no action.</summary>
    public Button? grayPlayButton;

    /// <summary>The container of both play buttons.</summary>
    public Transform? playButtons;

    public DrawPathsGUIController? drawPathsGUIController;

    /// <summary>The running pulse of the play button, if any.</summary>
    public Tween? highlightAnimation;

    /// <summary>The play button's scale before the pulse.</summary>
    public Vector3 playButtonOriginalScale = Vector3.One;

    private ScalePop? _playButtonsPop;

    /// <summary>Pops the undo button and the play buttons in.</summary>
    public void ShowDrawPhaseGUI()
    {
        UndoController.Show();
        PlayButtonsPop.PopIn();
    }

    /// <summary>Switches the play buttons and the undo button off at once.</summary>
    public void HideDrawPhaseGUI()
    {
        PlayButtonsPop.Hide();
        UndoController.Hide();
    }

    /// <summary>Reveals the live play button and starts its pulse; nothing happens while a pulse runs or the buttons are hidden.</summary>
    public void HightlightPlayButton()
    {
        var gray = GrayPlayButton.SceneObject;
        if (!gray.ActiveInHierarchy)
        {
            return;
        }

        gray.SetActive(false);
        var play = PlayButton.Transform;
        if (!play.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        playButtonOriginalScale = play.LocalScale;
        highlightAnimation = play.TweenScaleBy(new Vector3(PulseGrowth), PulseLegSeconds).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Shows the grey button again and stops the pulse, giving the play button back its scale from before the pulse.</summary>
    public void StopHightlightPlayButton()
    {
        GrayPlayButton.SceneObject.SetActive(true);
        var pulse = highlightAnimation;
        if (pulse is null)
        {
            return;
        }

        highlightAnimation = null;
        pulse.Kill(complete: true);
        PlayButton.Transform.LocalScale = playButtonOriginalScale;
    }

    protected override void OnStart()
    {
        var phase = DrawPhase;
        phase.OnPhaseStartEvent.AddListener(ShowDrawPhaseGUI);
        PlayButton.OnClick.AddListener(phase.EndPhase);
        HideDrawPhaseGUI();
        phase.OndPhaseEndEvent.AddListener(HideDrawPhaseGUI);
    }

    private GameplayPhase DrawPhase => drawPhase ?? throw new InvalidOperationException($"The draw phase interface on '{Name}' has no draw phase to follow.");

    private Button PlayButton => playButton ?? throw new InvalidOperationException($"The draw phase interface on '{Name}' has no play button.");

    private Button GrayPlayButton => grayPlayButton ?? throw new InvalidOperationException($"The draw phase interface on '{Name}' has no grey play button.");

    private DrawPathsGUIController UndoController
        => drawPathsGUIController ?? throw new InvalidOperationException($"The draw phase interface on '{Name}' has no undo button controller.");

    private ScalePop PlayButtonsPop
        => _playButtonsPop ??= new ScalePop((playButtons ?? throw new InvalidOperationException($"The draw phase interface on '{Name}' has no play buttons container.")).SceneObject);
}
