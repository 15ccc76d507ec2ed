using Pathmarch.Engine;

namespace Pathmarch.Game.UI;

/// <summary>The hints for a new player: the draw tutorial, switched on and off at once, and the drag-to-move hint, which pops in and shrinks out.</summary>
public sealed class TutorialManager : Behaviour
{
    public SceneObject? tutorialPack;

    public SceneObject? dragToMove;

    private ScalePop? _dragToMovePop;

    public void ShowTutorial() => TutorialPack.SetActive(true);

    public void HideTutorial() => TutorialPack.SetActive(false);

    /// <summary>Pops the drag-to-move hint in.</summary>
    public void ShowDragToMove() => DragToMovePop.PopIn();

    /// <summary>Shrinks the drag-to-move hint out and switches it off; hiding a hidden hint leaves it hidden.</summary>
    public void HideDragToMove() => DragToMovePop.ShrinkOut();

    private SceneObject TutorialPack => tutorialPack ?? throw new InvalidOperationException($"The tutorial manager on '{Name}' has no draw tutorial.");

    private ScalePop DragToMovePop
        => _dragToMovePop ??= new ScalePop(dragToMove ?? throw new InvalidOperationException($"The tutorial manager on '{Name}' has no drag-to-move hint."));
}
