using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>A limb that swings forward and back about its own X axis with every stride of a walk.</summary>
[Serializable]
public sealed class SwingingLimb
{
    public Transform? limb;

    /// <summary>Degrees the limb swings to either side of its rest pose.</summary>
    public float swingAngle;

    /// <summary>Where in the stride the limb is furthest forward, as a fraction of a stride (0.5 swings opposite to 0).</summary>
    public float phase;
}
