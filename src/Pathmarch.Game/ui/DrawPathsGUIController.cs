using Pathmarch.Engine;
using Pathmarch.Game.Battalions;

namespace Pathmarch.Game.UI;

/// <summary>The undo button of the draw phase: it pops in with the draw overlay and takes back the most recent path.</summary>
public sealed class DrawPathsGUIController : Behaviour
{
    public Button? undoButton;

    public DrawPathsManager? drawPathsManager;

    private ScalePop? _undoPop;

    /// <summary>Pops the undo button in.</summary>
    public void Show() => UndoPop.PopIn();

    /// <summary>Switches the undo button off at once.</summary>
    internal void Hide() => UndoPop.Hide();

    protected override void OnStart()
    {
        var drawing = drawPathsManager ?? throw new InvalidOperationException($"The undo button controller on '{Name}' has no path drawing to undo.");
        UndoButton.OnClick.AddListener(drawing.UndoPath);
    }

    private Button UndoButton => undoButton ?? throw new InvalidOperationException($"The undo button controller on '{Name}' has no undo button.");

    private ScalePop UndoPop => _undoPop ??= new ScalePop(UndoButton.SceneObject);
}
