using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using Pathmarch.Engine;
using Pathmarch.Game.Core;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Combat;

/// <summary>
/// The level's combat registry: every damageable and attacker of the level, the two tracked team lists, the
/// targeting queries of every attack cycle, standard damage, units spawned during combat, and the reports that a
/// team has been eliminated. Its lists exist from its first active frame on.
/// </summary>
/// <remarks>
/// Entries of <see cref="damageableComponents"/> are never removed: a dead unit stays listed after its object is
/// gone, and the search skips it on its health, which its record keeps readable. The enemy team's elimination is
/// checked 0.3 seconds and one frame after each kill, and reported once per check that finds no enemy left;
/// the ally team's is reported within the killing hit. A nearest-enemy search goes through a grid of the units
/// (<see cref="NearestEnemyIndex"/>): it costs the cells around the attacker out to its answer, and the grid
/// costs one transform read per living unit at the first search of each frame's pass of timed sequences; the
/// registry tells it of each death it hears of, so that it can leave the dead out unread. The
/// searches within an attacker's range go through the same grid and test only the units of the cells it can reach.
/// </remarks>
public sealed class CombatManager : Singleton<CombatManager>
{
    private const float EnemyCheckDelay = 0.3f;

    /// <summary>Elimination checks made ahead beyond one for every tracked enemy, for the units that registering does not track.</summary>
    private const int PreparedEnemyChecks = 64;

    /// <summary>Every damageable registered in this level, in registration order; null until the registry has started.</summary>
    public List<ICombatDamageable>? damageableComponents;

    /// <summary>Registered damageables of <see cref="enemyTeam"/> that are still alive.</summary>
    public List<ICombatDamageable> enemies = new();

    /// <summary>Registered damageables of <see cref="allyTeam"/> that are still alive.</summary>
    public List<ICombatDamageable> allies = new();

    /// <summary>The attackers found when the registry started.</summary>
    public List<ICombatAttacker> attackers = new();

    public int allyTeam;

    public int enemyTeam = 1;

    public GameEvent OnEnemyTeamEliminated = new();

    public GameEvent OnAllyTeamEliminated = new();

    private readonly WaitSeconds _enemyCheckWait = new(EnemyCheckDelay);
    private readonly Action<ICombatDamageableData> _allyDied;
    private readonly Action<ICombatDamageableData> _enemyDied;
    private readonly List<ICombatDamageableData> _records = new();
    private readonly NearestEnemyIndex _index = new();
    private readonly List<int> _candidates = new();
    private readonly Stack<EnemyCheck> _idleChecks = new();
    private int _checksMade;

    public CombatManager()
    {
        _allyDied = data =>
        {
            _index.Died(data);
            OnAllyKilled(data.GetDamageable());
        };
        _enemyDied = data =>
        {
            _index.Died(data);
            OnEnemyKilled(data.GetDamageable());
        };
    }

    /// <summary>Strikes <paramref name="targetEnemy"/> with the attacker's power; no range or team test.</summary>
    public static void StandardAttack(ICombatDamageable targetEnemy, ICombatAttacker attacker)
    {
        ArgumentNullException.ThrowIfNull(targetEnemy);
        ArgumentNullException.ThrowIfNull(attacker);
        targetEnemy.GetCombatDamageableData().ModifyHealth(attacker.GetCombatAttackerData().GetAttackPower());
    }

    /// <summary>True when the distance between the two, less the target's extra range, is strictly below the attacker's attack range.</summary>
    public static bool IsOnRange(ICombatDamageable target, ICombatAttacker attacker)
    {
        var attackerData = attacker.GetCombatAttackerData();
        return IsOnRange(ReachDistance(target, attackerData), attackerData);
    }

    /// <summary>True when the distance between the two, less the target's extra range, is strictly below the attacker's detection range.</summary>
    public static bool IsOnDetectionRange(ICombatDamageable target, ICombatAttacker attacker)
    {
        var attackerData = attacker.GetCombatAttackerData();
        return IsOnDetectionRange(ReachDistance(target, attackerData), attackerData);
    }

    /// <summary>
    /// <see cref="IsOnRange(ICombatDamageable, ICombatAttacker)"/> for a target whose distance less its extra range is
    /// already known, as <see cref="GetNearestEnemyFrom"/> gives it.
    /// </summary>
    public static bool IsOnRange(float reachDistance, ICombatAttackerData attackerData) => reachDistance < attackerData.GetAttackRange();

    /// <summary>
    /// <see cref="IsOnDetectionRange(ICombatDamageable, ICombatAttacker)"/> for a target whose distance less its extra
    /// range is already known, as <see cref="GetNearestEnemyFrom"/> gives it.
    /// </summary>
    public static bool IsOnDetectionRange(float reachDistance, ICombatAttackerData attackerData) => reachDistance < attackerData.GetDetectionRange();

    /// <summary>
    /// Copies <paramref name="modelMinion"/> (a template or a live minion) to the scene root at
    /// <paramref name="spawnPosition"/>, marks it as spawned, registers it and makes it start its attack loop one
    /// frame from now. Its own set-up runs later, on the engine's schedule; the caller finishes the rest.
    /// </summary>
    public static MinionController SpawnUnit(MinionController modelMinion, Vector3 spawnPosition)
    {
        ArgumentNullException.ThrowIfNull(modelMinion);
        var registry = get ?? throw new InvalidOperationException("Cannot spawn a unit: the scene has no active combat registry.");

        // The model may be a battalion's child: the copy takes its placement in the world, not its local one.
        var model = modelMinion.Transform;
        var copy = SceneObject.Instantiate(modelMinion, null, model.Position, model.Rotation);
        registry.StartRoutine(registry.DelayedActivateAttack(copy));
        copy.isMultipliedMinion = true;
        copy.Transform.Position = spawnPosition;
        registry.AddDamageable(copy);
        return copy;
    }

    /// <summary>Registers <paramref name="randomDamageable"/> unless it is listed already; ignored before the registry has started.</summary>
    public void CheckDamageableIn(ICombatDamageable randomDamageable)
    {
        ArgumentNullException.ThrowIfNull(randomDamageable);
        if (damageableComponents is not null && !damageableComponents.Contains(randomDamageable))
        {
            AddDamageable(randomDamageable);
        }
    }

    /// <summary>Registers <paramref name="damageable"/> (no duplicate test) and follows its death if it is of a tracked team.</summary>
    public void AddDamageable(ICombatDamageable damageable)
    {
        ArgumentNullException.ThrowIfNull(damageable);
        var registered = damageableComponents
            ?? throw new InvalidOperationException($"Cannot register '{damageable}': the combat registry has not started yet.");
        registered.Add(damageable);
        Track(damageable);
    }

    /// <summary>Starts the attack loop of every attacker found at start, in list order.</summary>
    public void ActivateAttack()
    {
        for (var i = 0; i < attackers.Count; i++)
        {
            // A unit that died and went before the combat began has nothing left to start.
            if (attackers[i].Exists())
            {
                attackers[i].ActivateAttack();
            }
        }
    }

    public void OnAllyKilled(ICombatDamageable ally)
    {
        RemoveUnit(allies, ally);
        if (allies.Count == 0)
        {
            OnAllyTeamEliminated.Invoke();
        }
    }

    public void OnEnemyKilled(ICombatDamageable enemy)
    {
        RemoveUnit(enemies, enemy);
        Routine.Run(this, DelayedEnemyCheck());
    }

    /// <summary>
    /// Reports the enemy team eliminated if no enemy is left 0.3 seconds and one frame from now. The checks are
    /// made as enemies are tracked, one each, and reused once they have reported, so a kill allocates none.
    /// </summary>
    public IEnumerator DelayedEnemyCheck()
    {
        if (_idleChecks.Count == 0)
        {
            PrepareChecks(_checksMade + 1);
        }

        return _idleChecks.Pop().Restart();
    }

    /// <summary>
    /// The nearest living damageable of another team than the attacker's, anywhere in the level, by straight 3D
    /// distance; on a tie the one registered first. None when no such unit is left. Answered by the registry's
    /// <see cref="NearestEnemyIndex"/>, with the same answer as <see cref="GetNearestEnemyDamageableByScan"/>.
    /// </summary>
    public ICombatDamageable? GetNearestEnemyDamageable(ICombatAttacker attacker)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        var registered = damageableComponents;
        if (registered is null)
        {
            return null;
        }

        var attackerData = attacker.GetCombatAttackerData();
        return _index.Nearest(registered, Records(registered), attackerData.GetTransform().Position, attackerData.GetTeam());
    }

    /// <summary>
    /// The answer of <see cref="GetNearestEnemyDamageable"/> whenever it may be within <paramref name="reach"/> of
    /// the attacker once its extra range is taken off its distance; otherwise none, or that answer all the same.
    /// For a question about reach the search stops where no enemy farther away could be within it.
    /// </summary>
    public ICombatDamageable? GetNearestEnemyWithinReach(ICombatAttacker attacker, float reach)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        var registered = damageableComponents;
        if (registered is null)
        {
            return null;
        }

        var attackerData = attacker.GetCombatAttackerData();
        return _index.NearestWithinReach(registered, Records(registered), attackerData.GetTransform().Position, attackerData.GetTeam(), reach);
    }

    /// <summary>
    /// A token of what nearest-enemy searches read now, or -1 when the next one reads every position anew. Within
    /// one pass of timed sequences units neither move nor come back to life, so a search from the same place under
    /// the same token would give the same answer as long as that answer is alive and present: new registrations
    /// change the token, deaths of other units cannot bring another unit nearer.
    /// </summary>
    public long NearestEnemyStamp() => damageableComponents is { } registered ? _index.Stamp(registered) : -1;

    /// <summary>
    /// The same search as <see cref="GetNearestEnemyDamageable"/> by a walk over every registered unit: the
    /// reference the index is held to, at a cost of the number of units registered.
    /// </summary>
    public ICombatDamageable? GetNearestEnemyDamageableByScan(ICombatAttacker attacker)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        var registered = damageableComponents;
        if (registered is null)
        {
            return null;
        }

        var attackerData = attacker.GetCombatAttackerData();
        return ScanNearest(registered, Records(registered), attackerData.GetTransform().Position, attackerData.GetTeam());
    }

    /// <summary>
    /// The nearest enemy of <paramref name="team"/> seen from <paramref name="origin"/>, the answer of
    /// <see cref="GetNearestEnemyWithinReach"/> (of <see cref="GetNearestEnemyDamageable"/> for an infinite reach) for
    /// an attacker standing there, with its distance less its extra range: what <see cref="IsOnRange"/> and
    /// <see cref="IsOnDetectionRange"/> compare with the attacker's ranges, found without reading it again.
    /// </summary>
    public ICombatDamageable? GetNearestEnemyFrom(Vector3 origin, int team, float reach, out float reachDistance)
    {
        reachDistance = float.PositiveInfinity;
        var registered = damageableComponents;
        if (registered is null)
        {
            return null;
        }

        var records = Records(registered);
        var entry = _index.NearestEntry(registered, records, origin, team, reach, out var distance);
        if (entry < 0)
        {
            return null;
        }

        reachDistance = distance - records[entry].GetExtraDetectionRange();
        return registered[entry];
    }

    /// <summary>The walk over every entry of <paramref name="registered"/> behind <see cref="GetNearestEnemyDamageableByScan"/>.</summary>
    internal static ICombatDamageable? ScanNearest(List<ICombatDamageable> registered, List<ICombatDamageableData> records, Vector3 origin, int team)
    {
        var entry = ScanNearest(registered, records, origin, team, out _);
        return entry < 0 ? null : registered[entry];
    }

    /// <summary>The entry the walk of <see cref="ScanNearest(List{ICombatDamageable}, List{ICombatDamageableData}, Vector3, int)"/> answers with, or -1, and its distance.</summary>
    internal static int ScanNearest(List<ICombatDamageable> registered, List<ICombatDamageableData> records, Vector3 origin, int team, out float distanceToNearest)
    {
        var nearest = -1;
        var nearestDistance = 0f;
        for (var i = 0; i < registered.Count; i++)
        {
            var data = records[i];
            if (data.GetTeam() == team || data.GetHealth() <= 0f)
            {
                continue;
            }

            var distance = Vector3.Distance(data.GetTransform().Position, origin);

            // Asked only of a unit that would be kept: a living unit whose object is gone is passed over.
            if ((nearest < 0 || distance < nearestDistance) && registered[i].Exists())
            {
                nearest = i;
                nearestDistance = distance;
            }
        }

        distanceToNearest = nearestDistance;
        return nearest;
    }

    /// <summary>
    /// The living damageable of another team than the attacker's nearest to it among those <see cref="IsOnRange"/>
    /// of it, by straight 3D distance; on a tie the one registered first; none when nobody is in range. Searched in
    /// the cells of <see cref="NearestEnemyIndex"/> that the range can reach, with the answer of
    /// <see cref="GetNearestEnemyInRangeByScan"/>.
    /// </summary>
    public ICombatDamageable? GetNearestEnemyInRange(ICombatAttacker attacker) => NearestInRange(attacker, byScan: false);

    /// <summary>The same search as <see cref="GetNearestEnemyInRange"/> by a walk over every registered unit.</summary>
    public ICombatDamageable? GetNearestEnemyInRangeByScan(ICombatAttacker attacker) => NearestInRange(attacker, byScan: true);

    /// <summary>
    /// Fills <paramref name="found"/> with every living damageable of another team than the attacker's that is
    /// <see cref="IsOnRange"/> of it, once each however often it is registered, in registration order. Searched in
    /// the cells of <see cref="NearestEnemyIndex"/> that the range can reach, with the answer of
    /// <see cref="GetEnemiesInRangeByScan"/>. The list is made room in for every registered unit, so that one kept
    /// for reuse never grows during a fight.
    /// </summary>
    public void GetEnemiesInRange(ICombatAttacker attacker, List<ICombatDamageable> found) => EnemiesInRange(attacker, found, byScan: false);

    /// <summary>The same search as <see cref="GetEnemiesInRange"/> by a walk over every registered unit.</summary>
    public void GetEnemiesInRangeByScan(ICombatAttacker attacker, List<ICombatDamageable> found) => EnemiesInRange(attacker, found, byScan: true);

    /// <summary>Makes <paramref name="minionController"/> (re)start its attack loop one frame from now.</summary>
    public void ActivateMinionAttack(MinionController minionController)
    {
        ArgumentNullException.ThrowIfNull(minionController);
        StartRoutine(DelayedActivateAttack(minionController));
    }

    /// <summary>Waits one frame, so that a unit spawned in this frame has set itself up, then starts its attack loop.</summary>
    public IEnumerator DelayedActivateAttack(MinionController minionController)
    {
        yield return null;
        if (minionController.Exists())
        {
            minionController.ActivateAttack();
        }
    }

    protected override void OnStart()
    {
        var world = World.Current;
        var found = new List<ICombatDamageable>();
        world.FindAll(found);
        damageableComponents = found;
        _records.Clear();
        _index.Clear();
        _checksMade = 0;
        PrepareChecks(PreparedEnemyChecks);
        attackers.Clear();
        world.FindAll(attackers);
        allies.Clear();
        enemies.Clear();
        for (var i = 0; i < found.Count; i++)
        {
            Track(found[i]);
        }
    }

    /// <summary>The records of the registered units, one per entry in the same order, kept so that a search need not ask each unit again.</summary>
    private List<ICombatDamageableData> Records(List<ICombatDamageable> registered)
    {
        // Entries are only ever appended; a list shortened from outside is read again from the start.
        if (_records.Count > registered.Count)
        {
            _records.Clear();
        }

        if (_records.Count < registered.Count)
        {
            for (var i = _records.Count; i < registered.Count; i++)
            {
                _records.Add(registered[i].GetCombatDamageableData());
            }

            // A search within range lists each entry once at most, so a list this long never grows in a fight.
            _candidates.EnsureCapacity(registered.Count);
        }

        return _records;
    }

    private ICombatDamageable? NearestInRange(ICombatAttacker attacker, bool byScan)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        var registered = damageableComponents;
        if (registered is null)
        {
            return null;
        }

        var attackerData = attacker.GetCombatAttackerData();
        var origin = attackerData.GetTransform().Position;
        var inRange = Gather(registered, attackerData, origin, byScan, out var records);
        var team = attackerData.GetTeam();
        var range = attackerData.GetAttackRange();
        ICombatDamageable? nearest = null;
        var nearestDistance = 0f;
        for (var c = 0; c < _candidates.Count; c++)
        {
            var i = _candidates[c];
            var data = records[i];
            if (inRange ? !IsPresent(registered[i], data) : !IsEnemyInRange(registered[i], data, team, origin, range))
            {
                continue;
            }

            var distance = Vector3.Distance(data.GetTransform().Position, origin);
            if (nearest is null || distance < nearestDistance)
            {
                nearest = registered[i];
                nearestDistance = distance;
            }
        }

        return nearest;
    }

    private void EnemiesInRange(ICombatAttacker attacker, List<ICombatDamageable> found, bool byScan)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        ArgumentNullException.ThrowIfNull(found);
        found.Clear();
        var registered = damageableComponents;
        if (registered is null)
        {
            return;
        }

        // Each unit is listed once at most, so a list once this long never grows in a fight.
        found.EnsureCapacity(registered.Count);
        var attackerData = attacker.GetCombatAttackerData();
        var origin = attackerData.GetTransform().Position;
        var inRange = Gather(registered, attackerData, origin, byScan, out var records);
        var team = attackerData.GetTeam();
        var range = attackerData.GetAttackRange();
        for (var c = 0; c < _candidates.Count; c++)
        {
            var i = _candidates[c];
            var unit = registered[i];
            var data = records[i];
            if ((inRange ? IsPresent(unit, data) : IsEnemyInRange(unit, data, team, origin, range)) && !found.Contains(unit))
            {
                found.Add(unit);
            }
        }
    }

    /// <summary>
    /// Puts into the candidate list, in registration order, the entries a search within range must test: all of them,
    /// or those the grid leaves; true when the grid has already found them of another team and within range, so that
    /// only their health and presence are left to test.
    /// </summary>
    private bool Gather(List<ICombatDamageable> registered, ICombatAttackerData attackerData, Vector3 origin, bool byScan, out List<ICombatDamageableData> records)
    {
        records = Records(registered);
        if (!byScan)
        {
            var team = attackerData.GetTeam();
            var range = attackerData.GetAttackRange();
            if (_index.TryGatherInRange(registered, records, origin, team, range, _candidates))
            {
                return true;
            }

            _index.GatherInReach(registered, records, origin, team, range, _candidates);
            return false;
        }

        _candidates.Clear();
        for (var i = 0; i < registered.Count; i++)
        {
            _candidates.Add(i);
        }

        return false;
    }

    private static bool IsPresent(ICombatDamageable unit, ICombatDamageableData data) => data.GetHealth() > 0f && unit.Exists();

    // The test of IsOnRange, with the attacker's values read once for the whole search.
    private static bool IsEnemyInRange(ICombatDamageable unit, ICombatDamageableData data, int team, Vector3 origin, float range)
        => data.GetTeam() != team && data.GetHealth() > 0f && unit.Exists()
            && Vector3.Distance(data.GetTransform().Position, origin) - data.GetExtraDetectionRange() < range;

    private static float ReachDistance(ICombatDamageable target, ICombatAttackerData attackerData)
    {
        var targetData = target.GetCombatDamageableData();
        return Vector3.Distance(targetData.GetTransform().Position, attackerData.GetTransform().Position) - targetData.GetExtraDetectionRange();
    }

    // The first entry that is this very unit, found by reference, which reads none of the units passed on the way.
    private static void RemoveUnit(List<ICombatDamageable> team, ICombatDamageable unit)
    {
        var units = CollectionsMarshal.AsSpan(team);
        for (var i = 0; i < units.Length; i++)
        {
            if (ReferenceEquals(units[i], unit))
            {
                team.RemoveAt(i);
                return;
            }
        }
    }

        private void Track(ICombatDamageable damageable)
    {
        var data = damageable.GetCombatDamageableData();
        var team = data.GetTeam();
        if (team == allyTeam)
        {
            allies.Add(damageable);
            data.GetOnDie().AddListener(_allyDied);
        }

        if (team == enemyTeam)
        {
            enemies.Add(damageable);
            data.GetOnDie().AddListener(_enemyDied);
        }

        // Any number of the tracked units may fall together: each death's clean-up and elimination check are made now.
        PrepareChecks(PreparedEnemyChecks + enemies.Count);
        Routine.Reserve(PreparedEnemyChecks + allies.Count + (2 * enemies.Count));
        Routine.Reserve(this, PreparedEnemyChecks + enemies.Count);
    }

    private void PrepareChecks(int count)
    {
        while (_checksMade < count)
        {
            _idleChecks.Push(new EnemyCheck(this));
            _checksMade++;
        }
    }

    /// <summary>One elimination check: the wait, one frame more, then the report if no enemy is left.</summary>
    private sealed class EnemyCheck(CombatManager owner) : ReusableSequence
    {
        private const int OneFrameMore = 1;
        private const int Check = 2;

        protected override int Step(int step, out object? wait)
        {
            wait = null;
            switch (step)
            {
                case 0:
                    wait = owner._enemyCheckWait;
                    return OneFrameMore;
                case OneFrameMore:
                    return Check;
                case Check:
                    owner._idleChecks.Push(this);
                    if (owner.enemies.Count == 0)
                    {
                        owner.OnEnemyTeamEliminated.Invoke();
                    }

                    return End;
                default:
                    return End;
            }
        }
    }
}
