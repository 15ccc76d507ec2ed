using Pathmarch.Engine;

namespace Pathmarch.Game.Core;

/// <summary>
/// Keeps exactly one of the scene's camera rigs switched on. The rig that is on when the scene loads is the
/// draw rig; the combat phase switches to the gameplay rig, and nothing switches back.
/// </summary>
public sealed class CameraManager : Behaviour
{
    public List<CameraPack> cameras = new();

    /// <summary>
    /// Switches every rig off and then the first rig of <paramref name="cameraType"/> on, so that asking for
    /// the rig that is already on leaves it on. A type that no rig has changes nothing.
    /// </summary>
    public void SetCamera(CameraType cameraType)
    {
        CameraPack? found = null;
        for (var i = 0; i < cameras.Count && found is null; i++)
        {
            if (cameras[i] is { } pack && pack.cameraType == cameraType)
            {
                found = pack;
            }
        }

        if (found is null)
        {
            return;
        }

        for (var i = 0; i < cameras.Count; i++)
        {
            cameras[i]?.cameraObject?.SetActive(false);
        }

        found.cameraObject?.SetActive(true);
    }
}
