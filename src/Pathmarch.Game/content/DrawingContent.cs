using Pathmarch.Engine;
using Pathmarch.Game.Battalions;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the game scene's battalion selection, path drawing and battalion markers. The draw camera is the
/// scene's main camera; drawing and selection are on from the start, as the draw phase leaves them.
/// </summary>
public static class DrawingContent
{
    public static DrawingManagers Build(GameSceneContext context)
    {
        // The selection is built first, so that it runs first each frame: a drag then starts in the frame of the selection.
        var selection = new SceneObject("Battalion Selection Manager").AddComponent<BattalionSelectionManager>();
        selection.layerMask = LayerMask.GetMask(Layers.BattalionSelection);
        selection.mainCamera = context.MainCamera;

        var drawing = new SceneObject("Draw Paths Manager").AddComponent<DrawPathsManager>();
        drawing.teamSelector = selection;
        drawing.layerMask = LayerMask.GetMask(Layers.DrawableGround);
        drawing.mainCamera = context.MainCamera;
        drawing.pathTemplate = PathContent.GetTemplate();

        var battalions = new SceneObject("Battalions Manager").AddComponent<BattalionsManager>();
        battalions.battalionMarkerTemplate = BattalionContent.GetMarkerTemplate();
        return new DrawingManagers(selection, drawing, battalions);
    }
}
