using Pathmarch.Engine;

namespace Pathmarch.Game.Combat;

/// <summary>Marks an energy tower, the pylon that energy links join; it has no behaviour of its own (its object's <see cref="TowerController"/> takes the hits).</summary>
public sealed class EnergyTowerController : Behaviour
{
}
