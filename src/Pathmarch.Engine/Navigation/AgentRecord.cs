using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// What the navigation keeps of one agent from frame to frame, side by side with the records of the others: enough
/// to move an agent that stands still (no path, or held by its owner) without visiting its object, as long as
/// nothing but the crowd has moved it since (see <see cref="Still"/>), and how far the crowd moved it last frame.
/// </summary>
internal struct AgentRecord
{
    public Transform Body;
    public SceneObject Owner;

    /// <summary>The surface the agent stood on at its last full frame, at bake <see cref="Bake"/>.</summary>
    public NavSurface? Surface;

    /// <summary>The world position the crowd left the agent's object at: a different one means something else moved it.</summary>
    public Vector3 Committed;

    /// <summary>The parent of the agent's object at its last commit, if any, and that parent's world revision then.</summary>
    public Transform? Parent;

    public long ParentRevision;

    /// <summary>Where the agent's path ends (XZ), when <see cref="HasPath"/>.</summary>
    public Vector2 End;

    /// <summary>How fast and where the agent moved in its last frame, pushes included, in metres per second.</summary>
    public Vector2 Moved;

    public float Radius;
    public int Bake;

    /// <summary>The agent's arrival watch (see <see cref="NavAgent.WatchArrival"/>), for a still agent's pushes.</summary>
    public Signal? Arrival;

    public Vector3 ArrivalPoint;
    public float ArrivalReach;

    /// <summary>
    /// True while the agent neither walks nor waits for a plan, stands on a walkable cell of <see cref="Surface"/> and
    /// nothing about it was changed since its last full frame: as long as its <see cref="Parent"/>, if any, has not
    /// moved since, its next frame needs only this record (see <see cref="NavigationSystem"/>).
    /// </summary>
    public bool Still;

    /// <summary>
    /// True while nothing but the crowd changed the agent or its object since its last commit: the agent is enabled,
    /// its object active and, as long as its <see cref="Parent"/> has not moved since (its world revision tells), standing
    /// at <see cref="Committed"/>, so its next frame needs no look at the object (see <see cref="NavAgent.Prepare"/>).
    /// </summary>
    public bool Fresh;

    public bool HasPath;

    /// <summary>Arrived or gathered at the end of its path.</summary>
    public bool Settled;

    public bool Stopped;

    /// <summary>Whether the agent waited behind someone last frame (see <see cref="AgentCrowd"/>).</summary>
    public bool Waited;
}
