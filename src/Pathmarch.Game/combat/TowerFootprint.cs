using Pathmarch.Engine;

namespace Pathmarch.Game.Combat;

/// <summary>
/// The ground a tower keeps units off, given back when the tower has fallen: as the fallen tower is switched
/// off, every walkable surface of the scene is baked again without the tower's obstacle, so that the units it
/// has just released stand on walkable ground and units can walk where it stood. A standing tower that
/// something else switches off keeps its ground until the surfaces bake for another reason.
/// </summary>
public sealed class TowerFootprint : Behaviour
{
    /// <summary>The tower whose ground this is.</summary>
    public TowerController? tower;

    private readonly List<NavSurface> _surfaces = new();

    protected override void OnDisable()
    {
        if (tower is not { combatDamageableData.isDead: true })
        {
            return;
        }

        // The obstacle is on the switched-off tower, so a bake now leaves it out. Waiting for the surfaces to
        // notice would be too late: the released units take their first step in this very frame.
        World.Current.FindAll(_surfaces);
        for (var i = 0; i < _surfaces.Count; i++)
        {
            _surfaces[i].Bake();
        }

        _surfaces.Clear();
    }
}
