namespace Pathmarch.Engine;

/// <summary>
/// A component whose look is worked out from the game time rather than stepped every frame: it writes its
/// transforms only when <see cref="DrawTimePoses.PoseAll"/> runs, just before a frame is drawn.
/// </summary>
public interface IDrawTimePose
{
    /// <summary>The place in <see cref="DrawTimePoses"/>, or −1 while not in it; kept by the list.</summary>
    int DrawPoseSlot { get; set; }

    /// <summary>Writes the pose for the current game time; false when the pose is at rest and needs no more posing.</summary>
    bool PoseForDraw();
}
