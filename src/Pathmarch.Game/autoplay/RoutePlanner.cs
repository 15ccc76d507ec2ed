/*
 * Builds a battalion's walking route as a list of ground points. Plan groups the enemy units,
 * takes the nearest group or tower as a provisional target, and uses it to judge which gate and
 * which pick-up lie close enough to the way. It adds those stops and then chains enemy stops from
 * the route's last point, with AddAvoiding bending the legs around pick-ups. The working lists are
 * fields reused between calls, so one Plan must finish before the next starts. The claimed gates
 * and pick-ups outlive a Plan call, which keeps battalions planned in turn from choosing the same
 * ones until Reset is called.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Autoplay;

/// <summary>
/// Chooses where a battalion should walk: through a gate on its way that no other battalion has taken, past
/// a class pick-up that makes it stronger (around the ones that do not), then on from each enemy group or tower to the
/// nearest one left, and back past the towers that release units.
/// </summary>
internal sealed class RoutePlanner
{
    /// <summary>
    /// The longest extra walk, in world units, that a gate or pick-up may cost compared with going
    /// straight to the target; exactly 7 is still accepted.
    /// </summary>
    private const float MaxDetour = 7f;
    private const float PickupClearance = 1.6f;
    private const float TowerStandOff = 1.2f;
    /// <summary>
    /// Caps the enemy stops chained in one route; gate, pick-up, avoiding corners and return stops
    /// do not count towards it.
    /// </summary>
    private const int MaxStops = 8;
    private const float GroupRadius = 3f;
    private const float ReturnDistance = 2f;

    private readonly List<MinionMultiplierPickable> _claimedGates = new();
    private readonly List<MinionClassPickable> _claimedPickups = new();
    /// <summary>
    /// Holds position sums while the units are being gathered and group centres afterwards.
    /// AddEnemyLeg then removes visited entries, so the indexes match the two lists below only
    /// inside FindEnemyGroups.
    /// </summary>
    private readonly List<Vector3> _groups = new();
    private readonly List<Vector3> _groupFirsts = new();
    private readonly List<int> _groupSizes = new();
    private readonly List<TowerController> _towers = new();
    private readonly List<TowerController> _releasing = new();
    private readonly List<Vector3> _stops = new();

    /// <summary>Forgets the gates and pick-ups handed out, for a new draw phase.</summary>
    public void Reset()
    {
        // Claims are otherwise never released, so planning the same battalion twice without a
        // reset denies it the gate it was given the first time.
        _claimedGates.Clear();
        _claimedPickups.Clear();
    }

    /// <summary>Fills <paramref name="route"/> with the corners of <paramref name="battalion"/>'s route, its centre first.</summary>
    public void Plan(SceneView view, MinionBattalionController battalion, List<Vector3> route)
    {
        route.Clear();
        var start = SceneView.Ground(battalion.GetBattalionCenter());
        route.Add(start);
        FindEnemyGroups(view);
        // Serves only to measure detours and to detect that no enemy is left; AddEnemyLeg picks
        // its own first stop from wherever the gate and pick-up have led. With no enemy the route
        // stays at the start point alone and nothing is claimed.
        var firstTarget = NearestGroupOrTower(view, start);
        if (firstTarget is not { } target)
        {
            return;
        }

        _stops.Clear();
        var gate = BestGate(view, start, target);
        if (gate is not null)
        {
            _claimedGates.Add(gate);
            _stops.Add(SceneView.Ground(gate.Transform.Position));
        }

        var pickup = BestPickup(view, battalion, start, target);
        if (pickup is not null)
        {
            _claimedPickups.Add(pickup);
            _stops.Add(SceneView.Ground(pickup.Transform.Position));
        }

        // Visits the nearer of gate and pick-up first, so the battalion does not walk past one and
        // turn back for it.
        _stops.Sort((a, b) => Vector3.DistanceSquared(start, a).CompareTo(Vector3.DistanceSquared(start, b)));
        foreach (var stop in _stops)
        {
            AddAvoiding(view, battalion, route, stop);
        }

        AddEnemyLeg(view, battalion, route);
    }

    private void AddEnemyLeg(SceneView view, MinionBattalionController battalion, List<Vector3> route)
    {
        _towers.Clear();
        // Works on a copy, because visited towers are removed below and the view's own list must
        // stay whole for its other readers.
        _towers.AddRange(view.EnemyTowers);
        _releasing.Clear();
        for (var visited = 0; visited < MaxStops; visited++)
        {
            var here = route[^1];
            var group = NearestGroup(here);
            var tower = NearestTower(_towers, here);
            if (group is null && tower is null)
            {
                return;
            }

            // Distances run to the tower's centre, although the stop is placed short of it, and a
            // tie goes to the group. The group cannot be null in this branch, since the check
            // above has ruled out both being null.
            if (tower is null || (group is { } near && Vector3.Distance(here, near) <= Vector3.Distance(here, SceneView.Ground(tower.Transform.Position))))
            {
                AddAvoiding(view, battalion, route, group!.Value);
                // Removal compares by value, which matches because NearestGroup returned an
                // unchanged copy of the entry. Without it the same group would stay nearest and
                // use up the remaining stops.
                _groups.Remove(group.Value);
                continue;
            }

            AddAvoiding(view, battalion, route, StandOff(tower, here));
            _towers.Remove(tower);
            if (tower.spawnOnDeath.Count > 0)
            {
                _releasing.Add(tower);
            }
        }

        AddReturnLeg(view, battalion, route);
    }

    /// <summary>
    /// Back past the towers that release units, the last one first: their units come out after the battalion has
    /// struck the tower down and walked on, and released units hold their ground, so somebody has to go to them.
    /// </summary>
    private void AddReturnLeg(SceneView view, MinionBattalionController battalion, List<Vector3> route)
    {
        for (var i = _releasing.Count - 1; i >= 0; i--)
        {
            var here = route[^1];
            var standOff = StandOff(_releasing[i], here);
            // The distance is taken from the route's current end, which moves with each point
            // added, so a tower the route already ends beside gets no second stop.
            if (Vector3.Distance(here, standOff) > ReturnDistance)
            {
                AddAvoiding(view, battalion, route, standOff);
            }
        }
    }

    /// <summary>The point short of <paramref name="tower"/>'s footprint on the side of <paramref name="from"/>, from where a unit can hit it.</summary>
    private static Vector3 StandOff(TowerController tower, Vector3 from)
    {
        var position = SceneView.Ground(tower.Transform.Position);
        var reach = tower.combatDamageableData.extraDetectionRange + TowerStandOff;
        var away = from - position;
        // With an extra range of 1, a tower at Z 20 approached from Z 0 gives a reach of 2.2 and a
        // stop at Z 17.8. Normalising a zero vector would give NaN, so a start on the tower's
        // centre falls back to its -Z side.
        return away.LengthSquared() > 1e-4f ? position + (Vector3.Normalize(away) * reach) : position - (Vector3.UnitZ * reach);
    }

    /// <summary>Adds <paramref name="point"/> to the route, first stepping around any pick-up the battalion should not take.</summary>
    private void AddAvoiding(SceneView view, MinionBattalionController battalion, List<Vector3> route, Vector3 point)
    {
        var from = route[^1];
        foreach (var pickup in view.Pickups)
        {
            // Only a pick-up that both suits and has been claimed may be walked over; a suitable
            // one that nobody claimed is stepped around too.
            if (Suits(battalion, pickup) && _claimedPickups.Contains(pickup))
            {
                continue;
            }

            var centre = SceneView.Ground(pickup.Transform.Position);
            // The leg ends on this very pick-up, so there is no way around it.
            if (Vector3.DistanceSquared(centre, point) < 1e-4f)
            {
                continue;
            }

            var closest = ClosestOnSegment(from, point, centre);
            if (Vector3.Distance(closest, centre) >= PickupClearance)
            {
                continue;
            }

            var side = closest - centre;
            // The leg runs through the pick-up's centre and gives no side to prefer, so the
            // perpendicular is used: walking towards +Z, it steps to -X. The leg has length here,
            // because a point equal to its start would have been skipped above.
            if (side.LengthSquared() < 1e-4f)
            {
                var along = Vector3.Normalize(point - from);
                side = new Vector3(-along.Z, 0f, along.X);
            }

            // The corner lies 2.2 from the centre, on the side where the leg already passed. Later
            // pick-ups are tested against the new leg from this corner.
            route.Add(centre + (Vector3.Normalize(side) * (PickupClearance + 0.6f)));
            from = route[^1];
        }

        route.Add(point);
    }

    private MinionMultiplierPickable? BestGate(SceneView view, Vector3 start, Vector3 target)
    {
        MinionMultiplierPickable? best = null;
        var bestScore = float.MaxValue;
        foreach (var gate in view.Gates)
        {
            if (_claimedGates.Contains(gate))
            {
                continue;
            }

            var position = SceneView.Ground(gate.Transform.Position);
            var detour = Detour(start, position, target);
            // Gates level with the battalion or behind it are left out, however short the detour.
            if (position.Z <= start.Z || detour > MaxDetour)
            {
                continue;
            }

            // Lowest score wins, and each step of the multiplier is worth two units of walking: a
            // 3 gate with detour 4 scores -2 and loses to a 2 gate with detour 1, which scores -3.
            var score = detour - (gate.multiplyNumber * 2f);
            if (score < bestScore)
            {
                best = gate;
                bestScore = score;
            }
        }

        return best;
    }

    private MinionClassPickable? BestPickup(SceneView view, MinionBattalionController battalion, Vector3 start, Vector3 target)
    {
        MinionClassPickable? best = null;
        var bestDetour = float.MaxValue;
        foreach (var pickup in view.Pickups)
        {
            if (_claimedPickups.Contains(pickup) || !Suits(battalion, pickup))
            {
                continue;
            }

            var position = SceneView.Ground(pickup.Transform.Position);
            var detour = Detour(start, position, target);
            // Among suitable pick-ups only the detour decides, so a nearer weaker class beats a
            // stronger one further off.
            if (position.Z > start.Z && detour <= MaxDetour && detour < bestDetour)
            {
                best = pickup;
                bestDetour = detour;
            }
        }

        return best;
    }

    /// <summary>A pick-up worth taking: the battalion's own class, or one stronger than it (neutral, melee, archer, giant, weakest first).</summary>
    private static bool Suits(MinionBattalionController battalion, MinionClassPickable pickup)
    {
        var offered = Strength(pickup.targetMinionClass?.Name);
        // An unknown or missing offer ranks -1 and is refused, while a battalion of unknown class
        // accepts any class that has a rank.
        return offered >= 0 && offered >= Strength(SceneView.ClassOf(battalion));
    }

    private static int Strength(string? minionClass) => minionClass switch
    {
        "Neutral" => 0,
        "Melee" => 1,
        "Archer" => 2,
        "Giant" => 3,
        _ => -1,
    };

    /// <summary>Gathers the enemy's units into groups: a unit joins the first group whose first unit stands near it.</summary>
    private void FindEnemyGroups(SceneView view)
    {
        _groups.Clear();
        _groupFirsts.Clear();
        _groupSizes.Clear();
        foreach (var minion in view.EnemyMinions)
        {
            var position = SceneView.Ground(minion.Transform.Position);
            var joined = false;
            for (var i = 0; i < _groupFirsts.Count && !joined; i++)
            {
                // Measured from the first unit and not the moving centre, so groups cannot creep
                // along a line: units at X 0, 2 and 4 give one group centred on 1 and another at
                // 4.
                if (Vector3.Distance(_groupFirsts[i], position) < GroupRadius)
                {
                    _groups[i] += position;
                    _groupSizes[i]++;
                    joined = true;
                }
            }

            if (!joined)
            {
                _groupFirsts.Add(position);
                _groups.Add(position);
                _groupSizes.Add(1);
            }
        }

        for (var i = 0; i < _groups.Count; i++)
        {
            _groups[i] /= _groupSizes[i];
        }
    }

    private Vector3? NearestGroupOrTower(SceneView view, Vector3 from)
    {
        var group = NearestGroup(from);
        var tower = NearestTower(view.EnemyTowers, from);
        if (tower is null)
        {
            return group;
        }

        var towerPosition = SceneView.Ground(tower.Transform.Position);
        return group is { } near && Vector3.Distance(from, near) <= Vector3.Distance(from, towerPosition) ? near : towerPosition;
    }

    private Vector3? NearestGroup(Vector3 from)
    {
        Vector3? best = null;
        foreach (var group in _groups)
        {
            if (best is null || Vector3.DistanceSquared(from, group) < Vector3.DistanceSquared(from, best.Value))
            {
                best = group;
            }
        }

        return best;
    }

    private static TowerController? NearestTower(List<TowerController> towers, Vector3 from)
    {
        TowerController? best = null;
        var bestDistance = float.MaxValue;
        foreach (var tower in towers)
        {
            var distance = Vector3.DistanceSquared(from, SceneView.Ground(tower.Transform.Position));
            if (distance < bestDistance)
            {
                best = tower;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>
    /// Zero when the point lies on the straight way. From Z 0 to Z 8 through X 3, Z 4 it is 5 + 5 -
    /// 8 = 2.
    /// </summary>
    private static float Detour(Vector3 start, Vector3 via, Vector3 target)
        => Vector3.Distance(start, via) + Vector3.Distance(via, target) - Vector3.Distance(start, target);

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        if (length < 1e-6f)
        {
            return a;
        }

        // The clamp keeps the result between the ends. For a leg from Z 0 to Z 10, a point at Z 4
        // gives t = 0.4, and one at Z 15 gives 1.5, cut to 1.
        var t = Math.Clamp(Vector3.Dot(point - a, ab) / length, 0f, 1f);
        return a + (ab * t);
    }
}
