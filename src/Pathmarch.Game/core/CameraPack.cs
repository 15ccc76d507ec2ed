using Pathmarch.Engine;

namespace Pathmarch.Game.Core;

/// <summary>One camera rig of the scene and the role it plays.</summary>
[Serializable]
public sealed class CameraPack
{
    public CameraType cameraType;

    /// <summary>The rig's object: its camera and whatever hangs under it.</summary>
    public SceneObject? cameraObject;
}
