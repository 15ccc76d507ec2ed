namespace Pathmarch.Game.Core;

/// <summary>The role a camera rig plays: the fixed view over the field while paths are drawn, or the view that follows the hero in combat.</summary>
public enum CameraType
{
    DRAW_CAMERA = 0,
    GAMEPLAY_CAMERA = 1,
}
