using Pathmarch.Engine;

namespace Pathmarch.Game.Battalions;

/// <summary>
/// Names the battalion that a selection collider belongs to. It sits on the same object as a collider on the
/// selection layer; every collider on that layer carries one.
/// </summary>
public sealed class TeamSelectorCollider : Component
{
    public MinionBattalionController? minionTeamController;
}
