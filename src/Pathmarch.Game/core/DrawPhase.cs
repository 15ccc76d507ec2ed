using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Core;

/// <summary>
/// The first phase of a level: selection and drawing are on, the draw tutorial shows on the first level the
/// player sees, and the play button pulses while at least one battalion has a path. The live play button ends it.
/// </summary>
public sealed class DrawPhase : GameplayPhase
{
    public const string StartedMessage = "Start draw phase";

    public DrawPathsManager? drawPathsManager;

    public BattalionSelectionManager? battalionSelectorManager;

    public TutorialManager? tutorialManager;

    public DrawPhaseGUIController? drawPhaseGUIController;

    public override void OnPhaseStart()
    {
        Log.Info(StartedMessage);
        Drawing.isDrawingEnabled = true;
        Selection.activatedTeamSelection = true;
        TryShowTutorial();
        ConfigurePlayButtonHightlight();
    }

    public override void OnPhaseEnd()
    {
        Drawing.isDrawingEnabled = false;
        Selection.activatedTeamSelection = false;
        Tutorial.HideTutorial();
    }

    private DrawPathsManager Drawing => drawPathsManager ?? throw Missing(nameof(drawPathsManager));

    private BattalionSelectionManager Selection => battalionSelectorManager ?? throw Missing(nameof(battalionSelectorManager));

    private TutorialManager Tutorial => tutorialManager ?? throw Missing(nameof(tutorialManager));

    private DrawPhaseGUIController Gui => drawPhaseGUIController ?? throw Missing(nameof(drawPhaseGUIController));

    /// <summary>Only the first level the player is shown (shown level 1) teaches drawing; its first stroke hides the lesson.</summary>
    private void TryShowTutorial()
    {
        if (GameManager.get.GetCurrentFakeLevel() != 1)
        {
            return;
        }

        var tutorial = Tutorial;
        tutorial.ShowTutorial();
        Drawing.OnStartDrawingEvent.AddListener(tutorial.HideTutorial);
    }

    private void ConfigurePlayButtonHightlight()
    {
        var gui = Gui;
        var selection = Selection;
        selection.OnOneBattalionHasPath.AddListener(gui.HightlightPlayButton);
        Drawing.OnUndoEvent.AddListener(() =>
        {
            if (selection.BattalionsWithPath() <= 0)
            {
                gui.StopHightlightPlayButton();
            }
        });
    }

    private InvalidOperationException Missing(string field) => new($"The draw phase on '{Name}' has no {field}.");
}
