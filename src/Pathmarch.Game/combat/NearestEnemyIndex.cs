using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pathmarch.Engine;

namespace Pathmarch.Game.Combat;

/// <summary>
/// A uniform grid over the ground plane holding the registry's living units, one grid per team, that answers the
/// nearest-enemy search with exactly the unit a walk over every entry would return: straight 3D distance, another
/// team, alive, present, and on a tie the unit registered first. It also narrows a search for the units within a
/// reach of a point down to the cells that reach can touch.
/// </summary>
/// <remarks>
/// The grid keeps the positions it read when it was last filled. It is filled again at the first search of every
/// pass of timed sequences, and at every search made anywhere else (an update, an event, a test between frames),
/// so a search never sees a position older than the code that ran before it: inside one pass only timed sequences
/// run, and none of them moves a registered unit. Units registered since the grid was filled are searched one by
/// one, at their current positions, until the next fill. Health and presence are read at the search, on the
/// candidates only, so a unit the grid holds is never an answer unless it lives and is present; one whose object
/// has gone keeps its cell until it dies.
/// A record of the game's own kind is read once, when its entry is first filled: its transform, team and extra
/// range are kept in the grid's own arrays, and from then on a fill reads that unit's transform alone. A unit is
/// left out from the fill after it is heard dead (the registry tells of the deaths of the teams it follows, and a
/// search of each unit it finds dead) or is read dead, and its record is not read again until some record comes
/// back to life. Whenever any record's team, extra range or transform changes, or any record comes back to life
/// (<see cref="CombatDamageableDataImplementation.PlacementChanges"/>), every entry is read through its record
/// again at the next search; other kinds of record, and a record registered at more than one entry, are read
/// through the record at every fill.
/// A unit at a position the grid cannot place (not a number, infinite, or too far out) or without a transform
/// yet makes every search walk every entry until it is gone or placeable, so such a scene keeps its answers.
/// A fill costs one transform read per living unit; a search costs the cells around the origin out to its
/// answer, within the columns and rows each other team's units occupy, and a search within reach the cells that
/// reach, widened by the largest extra range, can touch.
/// </remarks>
public sealed class NearestEnemyIndex
{
    /// <summary>The side of a cell when the units spread over less than <see cref="MaxCellsPerSide"/> of them.</summary>
    public const float BaseCellSize = 4f;

    /// <summary>The most cells along either side of the grid; a wider spread makes the cells larger instead.</summary>
    public const int MaxCellsPerSide = 128;

    // Beyond this the cell arithmetic loses the precision the search's stopping bound relies on.
    private const float MaxCoordinate = 100_000f;

    // Far more than rounding can move a cell's edge at MaxCoordinate (about 0.02).
    private const float RoundingSlack = 0.25f;

    // How many entries a fill reads ahead at once, the batch after next.
    private const int ReachBatch = 32;

    // How a fill reads an entry: through its record until it is kept; a kept one from its transform alone; a dead one
    // by its record's health until it lives again; a shared one (a record met at an earlier entry too, or of another
    // kind than the game's own) through its record at every fill.
    private const byte Unread = 0;
    private const byte Kept = 1;
    private const byte Dead = 2;
    private const byte Shared = 3;

    private Vector3[] _positions = new Vector3[64];
    private int[] _keys = new int[64];
    private int[] _sorted = new int[64];
    private Vector3[] _sortedPositions = new Vector3[64];
    private float[] _extraRanges = new float[64];
    private float[] _sortedExtraRanges = new float[64];

    // The records of the game's own kind in the list they were taken from, one per entry, null for any other kind.
    private CombatDamageableDataImplementation?[] _own = new CombatDamageableDataImplementation?[64];
    private List<ICombatDamageableData>? _ownOf;
    private int _ownCount;
    private int[] _cellStart = new int[1];
    private readonly List<int> _teamIds = new();

    // Per entry, how a fill reads it, and for an entry read through its record what it read there: a kept entry is
    // alive, as far as the grid has heard, with the transform, team and extra range its record held when they were
    // read, none of which has changed since in any record.
    private byte[] _kinds = new byte[64];
    private Transform?[] _transforms = new Transform?[64];
    private int[] _teams = new int[64];
    private int _placementChanges;

    // Per team slot, the cells its units occupy lie within these columns and rows.
    private int[] _teamLowX = new int[4];
    private int[] _teamHighX = new int[4];
    private int[] _teamLowZ = new int[4];
    private int[] _teamHighZ = new int[4];
    private int _indexedCount;
    private int _unplaceable;
    private float _minX;
    private float _minZ;
    private float _cellSize = BaseCellSize;
    private int _cellsX;
    private int _cellsZ;
    private float _maxExtraRange = float.NegativeInfinity;
    private int _filledFrame = -1;
    private bool _filled;
    private long _generation;
    private bool _checkEach;

    // The bound of the search under way: nobody farther can be its answer.
    private float _bound = float.PositiveInfinity;

    // The parent a fill last met, and what it adds to its children's positions when it only moves them.
    private Transform? _lastParent;
    private Vector3? _lastParentOffset;
    private float _searchExtraRange;

    // The meaningless sum of what a fill read ahead, kept so that those reads are not dropped.
    private float _reached;

    /// <summary>
    /// A token of the state searches read now, or -1 when the next search would read the positions anew: within one
    /// pass, two searches from the same place under the same token give the same answer while that answer lives.
    /// </summary>
    public long Stamp(List<ICombatDamageable> registered)
    {
        if (!_filled || !Routine.InResumePass || Time.FrameCount != _filledFrame || registered.Count < _indexedCount
            || _placementChanges != CombatDamageableDataImplementation.PlacementChanges)
        {
            return -1;
        }

        return (_generation << 32) | (uint)registered.Count;
    }

    /// <summary>Forgets every unit, so that the next search fills the grid from the start.</summary>
    public void Clear()
    {
        _filled = false;
        _indexedCount = 0;
        _ownCount = 0;
    }

    /// <summary>
    /// The nearest living unit of <paramref name="registered"/> (with <paramref name="records"/>, one per entry in
    /// the same order) of another team than <paramref name="team"/>, seen from <paramref name="origin"/>; on a tie
    /// the one registered first; none when no such unit is left.
    /// </summary>
    public ICombatDamageable? Nearest(List<ICombatDamageable> registered, List<ICombatDamageableData> records, Vector3 origin, int team)
        => Answer(registered, NearestEntry(registered, records, origin, team, float.PositiveInfinity, out _));

    /// <summary>
    /// The answer of <see cref="Nearest"/> whenever it may be within <paramref name="reach"/> of
    /// <paramref name="origin"/> once its extra range is taken off its distance; otherwise none (or, where the grid
    /// cannot place a unit or the origin, that answer all the same). Only the cells out to the reach widened by the
    /// largest extra range are searched.
    /// </summary>
    public ICombatDamageable? NearestWithinReach(
        List<ICombatDamageable> registered, List<ICombatDamageableData> records, Vector3 origin, int team, float reach)
        => Answer(registered, NearestEntry(registered, records, origin, team, reach, out _));

    /// <summary>
    /// The entry of the answer of <see cref="NearestWithinReach"/> (of <see cref="Nearest"/> when the reach is
    /// infinite), or -1 for none, with its distance to <paramref name="origin"/> measured as a walk over every entry
    /// measures it.
    /// </summary>
    public int NearestEntry(
        List<ICombatDamageable> registered, List<ICombatDamageableData> records, Vector3 origin, int team, float reach,
        out float distance)
    {
        EnsureFresh(registered, records);
        if (_unplaceable > 0 || !IsPlaceable(origin))
        {
            return CombatManager.ScanNearest(registered, records, origin, team, out distance);
        }

        // Candidates from the grid are first weighed by distance alone, which reads no unit's object; the answer is
        // then asked whether it still lives and is present, and only if not is the search made again asking each.
        var best = Search(registered, records, origin, team, reach, out var bestDistance, checkEach: false);
        if (best >= 0 && best < _indexedCount && !IsAnswer(registered, records, best))
        {
            if (records[best].GetHealth() <= 0f)
            {
                MarkDead(best);
            }

            best = Search(registered, records, origin, team, reach, out bestDistance, checkEach: true);
        }

        distance = bestDistance;
        return best < 0 || bestDistance > Bound(reach, _searchExtraRange) ? -1 : best;
    }

    private static ICombatDamageable? Answer(List<ICombatDamageable> registered, int entry) => entry < 0 ? null : registered[entry];

    private int Search(
        List<ICombatDamageable> registered, List<ICombatDamageableData> records, Vector3 origin, int team, float reach,
        out float bestDistance, bool checkEach)
    {
        _checkEach = checkEach;
        var best = -1;
        bestDistance = float.PositiveInfinity;
        var maxExtraRange = _maxExtraRange;
        for (var i = _indexedCount; i < registered.Count; i++)
        {
            var data = records[i];
            if (data.GetTeam() != team && data.GetHealth() > 0f)
            {
                maxExtraRange = MathF.Max(maxExtraRange, data.GetExtraDetectionRange());
                ConsiderChecked(registered, records, i, data.GetTransform().Position, origin, ref best, ref bestDistance);
            }
        }

        _searchExtraRange = maxExtraRange;
        var bound = Bound(reach, maxExtraRange);
        _bound = bound;

        var originX = CellOf(origin.X, _minX);
        var originZ = CellOf(origin.Z, _minZ);
        for (var slot = 0; slot < _teamIds.Count; slot++)
        {
            if (_teamIds[slot] != team)
            {
                SearchTeam(registered, records, slot, originX, originZ, origin, bound, ref best, ref bestDistance);
            }
        }

        return best;
    }

    private static float Bound(float reach, float maxExtraRange)
    {
        var bound = reach + maxExtraRange + RoundingSlack;
        return bound < MaxCoordinate ? bound : float.PositiveInfinity;
    }

    private static bool IsAnswer(List<ICombatDamageable> registered, List<ICombatDamageableData> records, int index)
        => records[index].GetHealth() > 0f && registered[index].Exists();

    /// <summary>
    /// Fills <paramref name="found"/>, in registration order, with the entries of <paramref name="registered"/> of
    /// another team than <paramref name="team"/> whose distance to <paramref name="origin"/>, less their extra range,
    /// is strictly below <paramref name="range"/>, measured as a walk over every entry measures it; their health and
    /// presence are left to the caller. False, with <paramref name="found"/> empty, where the grid cannot answer so
    /// (a unit or the origin it cannot place, units registered since it was filled, a range out of its scale).
    /// </summary>
    public bool TryGatherInRange(
        List<ICombatDamageable> registered, List<ICombatDamageableData> records, Vector3 origin, int team, float range,
        List<int> found)
    {
        EnsureFresh(registered, records);
        found.Clear();
        var radius = range + _maxExtraRange + RoundingSlack;
        if (_unplaceable > 0 || registered.Count > _indexedCount || !IsPlaceable(origin) || !(radius <= MaxCoordinate))
        {
            return false;
        }

        if (!CellsWithin(origin, radius, out var xLow, out var xHigh, out var zLow, out var zHigh))
        {
            return true;
        }

        var cellsPerTeam = _cellsX * _cellsZ;
        for (var slot = 0; slot < _teamIds.Count; slot++)
        {
            if (_teamIds[slot] == team)
            {
                continue;
            }

            for (var z = zLow; z <= zHigh; z++)
            {
                var row = (slot * cellsPerTeam) + (z * _cellsX);
                var end = _cellStart[row + xHigh + 1];
                for (var k = _cellStart[row + xLow]; k < end; k++)
                {
                    if (Vector3.Distance(_sortedPositions[k], origin) - _sortedExtraRanges[k] < range)
                    {
                        found.Add(_sorted[k]);
                    }
                }
            }
        }

        found.Sort();
        return true;
    }

    // The cells a unit within the radius of the origin along X and along Z can lie in; false when none of the grid's.
    private bool CellsWithin(Vector3 origin, float radius, out int xLow, out int xHigh, out int zLow, out int zHigh)
    {
        xLow = Math.Max(CellOf(origin.X - radius, _minX), 0);
        xHigh = Math.Min(CellOf(origin.X + radius, _minX), _cellsX - 1);
        zLow = Math.Max(CellOf(origin.Z - radius, _minZ), 0);
        zHigh = Math.Min(CellOf(origin.Z + radius, _minZ), _cellsZ - 1);
        return radius >= 0f && xLow <= xHigh && zLow <= zHigh;
    }

    /// <summary>
    /// Fills <paramref name="candidates"/> with the entries of <paramref name="registered"/> that may be units of
    /// another team than <paramref name="team"/> nearer to <paramref name="origin"/> than <paramref name="reach"/>
    /// plus their extra range, in registration order: every such living unit is among them, and others may be.
    /// Where the grid cannot place a unit or the origin, or the reach is out of its scale, that is every entry.
    /// </summary>
    public void GatherInReach(
        List<ICombatDamageable> registered, List<ICombatDamageableData> records, Vector3 origin, int team, float reach,
        List<int> candidates)
    {
        EnsureFresh(registered, records);
        candidates.Clear();
        var radius = reach + _maxExtraRange + RoundingSlack;
        if (_unplaceable > 0 || !IsPlaceable(origin) || !(radius <= MaxCoordinate))
        {
            for (var i = 0; i < registered.Count; i++)
            {
                candidates.Add(i);
            }

            return;
        }

        // A unit within reach lies within the radius along X and along Z, so inside these cells.
        var touchesGrid = CellsWithin(origin, radius, out var xLow, out var xHigh, out var zLow, out var zHigh);
        var cellsPerTeam = _cellsX * _cellsZ;
        for (var slot = 0; slot < _teamIds.Count && touchesGrid; slot++)
        {
            if (_teamIds[slot] == team)
            {
                continue;
            }

            for (var z = zLow; z <= zHigh; z++)
            {
                var row = (slot * cellsPerTeam) + (z * _cellsX);
                var end = _cellStart[row + xHigh + 1];
                for (var k = _cellStart[row + xLow]; k < end; k++)
                {
                    candidates.Add(_sorted[k]);
                }
            }
        }

        candidates.Sort();
        for (var i = _indexedCount; i < registered.Count; i++)
        {
            candidates.Add(i);
        }
    }

    private void SearchTeam(
        List<ICombatDamageable> registered, List<ICombatDamageableData> records, int slot, int originX, int originZ,
        Vector3 origin, float bound, ref int best, ref float bestDistance)
    {
        var lowX = _teamLowX[slot];
        var highX = _teamHighX[slot];
        var lowZ = _teamLowZ[slot];
        var highZ = _teamHighZ[slot];
        if (lowX > highX)
        {
            return;
        }

        // Rings of cells around the origin's cell, from the first that touches the team's cells to the last; the
        // cells of a ring outside the columns and rows the team occupies hold none of its units and are passed over.
        var teamBase = slot * _cellsX * _cellsZ;
        var first = Math.Max(Math.Max(lowX - originX, originX - highX), Math.Max(lowZ - originZ, originZ - highZ));
        first = Math.Max(first, 0);
        var last = Math.Max(Math.Max(originX - lowX, highX - originX), Math.Max(originZ - lowZ, highZ - originZ));
        for (var ring = first; ring <= last; ring++)
        {
            // Every point of a cell in this ring lies at least ring - 1 cells away along X or Z, less what rounding
            // in the cell arithmetic can shift a cell's edge. Equal distances go on, for the earlier-registered tie.
            // Rings wholly beyond the bound hold nobody the caller could want.
            var nearestInRing = ((ring - 1) * _cellSize) - RoundingSlack;
            if ((best >= 0 && nearestInRing > bestDistance) || nearestInRing > bound)
            {
                return;
            }

            var zLow = originZ - ring;
            var zHigh = originZ + ring;
            var xLow = Math.Max(originX - ring, lowX);
            var xHigh = Math.Min(originX + ring, highX);
            if (zLow >= lowZ && zLow <= highZ)
            {
                SearchRow(registered, records, teamBase, zLow, xLow, xHigh, origin, ref best, ref bestDistance);
            }

            if (ring > 0 && zHigh <= highZ && zHigh >= lowZ)
            {
                SearchRow(registered, records, teamBase, zHigh, xLow, xHigh, origin, ref best, ref bestDistance);
            }

            if (ring == 0)
            {
                continue;
            }

            var zFrom = Math.Max(zLow + 1, lowZ);
            var zTo = Math.Min(zHigh - 1, highZ);
            var left = originX - ring;
            var right = originX + ring;
            var searchLeft = left >= lowX && left <= highX;
            var searchRight = right <= highX && right >= lowX;
            for (var z = zFrom; z <= zTo && (searchLeft || searchRight); z++)
            {
                if (searchLeft)
                {
                    SearchCell(registered, records, teamBase, left, z, origin, ref best, ref bestDistance);
                }

                if (searchRight)
                {
                    SearchCell(registered, records, teamBase, right, z, origin, ref best, ref bestDistance);
                }
            }
        }
    }

    private void SearchRow(
        List<ICombatDamageable> registered, List<ICombatDamageableData> records, int teamBase, int z, int xLow, int xHigh,
        Vector3 origin, ref int best, ref float bestDistance)
    {
        for (var x = xLow; x <= xHigh; x++)
        {
            SearchCell(registered, records, teamBase, x, z, origin, ref best, ref bestDistance);
        }
    }

    private void SearchCell(
        List<ICombatDamageable> registered, List<ICombatDamageableData> records, int teamBase, int x, int z, Vector3 origin,
        ref int best, ref float bestDistance)
    {
        var cell = teamBase + (z * _cellsX) + x;
        var start = _cellStart[cell];
        var end = _cellStart[cell + 1];

        // A cell whose nearest edge is farther than the best so far, or than the bound of the search, by more than rounding
        // can shift it, holds nobody nearer or as near, nor anybody the search could answer with.
        var limit = best >= 0 ? MathF.Min(bestDistance, _bound) : _bound;
        if (start == end || (limit < float.PositiveInfinity && GapToCell(x, z, origin) - RoundingSlack > limit))
        {
            return;
        }

        if (_checkEach)
        {
            for (var k = start; k < end; k++)
            {
                ConsiderChecked(registered, records, _sorted[k], _sortedPositions[k], origin, ref best, ref bestDistance);
            }

            return;
        }

        var sorted = _sorted;
        var positions = _sortedPositions;
        for (var k = start; k < end; k++)
        {
            // The same distance, in the same order of operands, as the walk over every entry, so ties fall identically.
            var distance = Vector3.Distance(positions[k], origin);
            var index = sorted[k];
            if (distance < bestDistance || (distance == bestDistance && (best < 0 || index < best)))
            {
                best = index;
                bestDistance = distance;
            }
        }
    }

    // How far the origin lies from the cell across the ground: no point in the cell is nearer in three dimensions.
    private float GapToCell(int x, int z, Vector3 origin)
    {
        var left = _minX + (x * _cellSize);
        var gapX = MathF.Max(MathF.Max(left - origin.X, origin.X - (left + _cellSize)), 0f);
        var bottom = _minZ + (z * _cellSize);
        var gapZ = MathF.Max(MathF.Max(bottom - origin.Z, origin.Z - (bottom + _cellSize)), 0f);
        return MathF.Sqrt((gapX * gapX) + (gapZ * gapZ));
    }

    private static void ConsiderChecked(
        List<ICombatDamageable> registered, List<ICombatDamageableData> records, int index, Vector3 position, Vector3 origin,
        ref int best, ref float bestDistance)
    {
        var distance = Vector3.Distance(position, origin);
        if (distance > bestDistance || (distance == bestDistance && index > best && best >= 0))
        {
            return;
        }

        if (records[index].GetHealth() <= 0f || !registered[index].Exists())
        {
            return;
        }

        best = index;
        bestDistance = distance;
    }

    private void EnsureFresh(List<ICombatDamageable> registered, List<ICombatDamageableData> records)
    {
        var inPass = Routine.InResumePass;
        var frame = Time.FrameCount;
        if (_filled && inPass && frame == _filledFrame && registered.Count >= _indexedCount
            && _placementChanges == CombatDamageableDataImplementation.PlacementChanges)
        {
            return;
        }

        Fill(registered, records);
        _filled = inPass;
        _filledFrame = frame;
    }

    private void Fill(List<ICombatDamageable> registered, List<ICombatDamageableData> records)
    {
        var count = registered.Count;
        _generation++;
        _lastParent = null;
        Reserve(count);
        _teamIds.Clear();
        _unplaceable = 0;
        var entries = CollectionsMarshal.AsSpan(records)[..count];
        TakeKinds(records, entries);
        var changes = CombatDamageableDataImplementation.PlacementChanges;
        if (changes != _placementChanges)
        {
            _placementChanges = changes;
            ForgetKept();
        }

        var own = _own.AsSpan(0, count);
        var kinds = _kinds.AsSpan(0, count);
        var transforms = _transforms.AsSpan(0, count);
        var teams = _teams.AsSpan(0, count);
        var keys = _keys.AsSpan(0, count);
        var positions = _positions.AsSpan(0, count);
        var extraRanges = _extraRanges.AsSpan(0, count);
        var minX = float.PositiveInfinity;
        var minZ = float.PositiveInfinity;
        var maxX = float.NegativeInfinity;
        var maxZ = float.NegativeInfinity;
        var maxExtraRange = float.NegativeInfinity;
        var lastTeam = 0;
        var lastSlot = -1;
        var reached = Reach(own, kinds, transforms, 0) + Reach(own, kinds, transforms, ReachBatch);
        for (var i = 0; i < count; i++)
        {
            if ((i & (ReachBatch - 1)) == 0)
            {
                reached += Reach(own, kinds, transforms, i + (2 * ReachBatch));
            }

            keys[i] = -1;
            Vector3 position;

            // A kept entry is read from its transform alone; any other through its record, the game's own field by
            // field and any other kind through its interface.
            var kind = kinds[i];
            if (kind == Dead || (kind != Kept && !TryReadRecord(i, own[i], entries[i])))
            {
                continue;
            }

            var transform = transforms[i]!;
            position = transform.Parent is null ? transform.LocalPosition : PositionUnderParent(transform);
            if (!IsPlaceable(position))
            {
                _unplaceable++;
                continue;
            }

            positions[i] = position;
            var team = teams[i];
            if (team != lastTeam || lastSlot < 0)
            {
                lastSlot = SlotOf(team);
                lastTeam = team;
            }

            keys[i] = lastSlot;

            // Every placeable coordinate is finite, so plain comparisons find the same bounds as MathF.Min and Max.
            if (position.X < minX)
            {
                minX = position.X;
            }

            if (position.X > maxX)
            {
                maxX = position.X;
            }

            if (position.Z < minZ)
            {
                minZ = position.Z;
            }

            if (position.Z > maxZ)
            {
                maxZ = position.Z;
            }

            if (extraRanges[i] > maxExtraRange)
            {
                maxExtraRange = extraRanges[i];
            }
        }

        _reached += reached;
        _indexedCount = count;
        _maxExtraRange = maxExtraRange;
        if (minX > maxX)
        {
            minX = maxX = minZ = maxZ = 0f;
        }

        _minX = minX;
        _minZ = minZ;
        _cellSize = MathF.Max(BaseCellSize, MathF.Max(maxX - minX, maxZ - minZ) / (MaxCellsPerSide - 1));
        _cellsX = CellOf(maxX, minX) + 1;
        _cellsZ = CellOf(maxZ, minZ) + 1;
        Sort(count);
    }

    /// <summary>
    /// Reads entry <paramref name="entry"/> through its record into the kept transform, team and extra range; false
    /// when it is dead or has no transform yet. A living record of the game's own kind, met first at this entry and
    /// with a transform, is kept from then on; a dead one is only asked its health until it lives again.
    /// </summary>
    private bool TryReadRecord(int entry, CombatDamageableDataImplementation? record, ICombatDamageableData data)
    {
        var kind = _kinds[entry];
        if (record is null)
        {
            if (data.GetHealth() <= 0f)
            {
                return false;
            }

            Keep(entry, data.GetTransform(), data.GetTeam(), data.GetExtraDetectionRange());
            return true;
        }

        if (record.currentHealth <= 0)
        {
            if (kind != Shared)
            {
                _kinds[entry] = Dead;
            }

            return false;
        }

        var transform = record.damageableTransform;
        if (transform is null)
        {
            _unplaceable++;
            if (kind != Shared)
            {
                _kinds[entry] = Unread;
            }

            return false;
        }

        Keep(entry, transform, record.team, record.extraDetectionRange);
        if (kind != Shared)
        {
            _kinds[entry] = Kept;
        }

        return true;
    }

    private void Keep(int entry, Transform transform, int team, float extraRange)
    {
        if (!ReferenceEquals(_transforms[entry], transform))
        {
            _transforms[entry] = transform;
        }

        _teams[entry] = team;
        _extraRanges[entry] = extraRange;
    }

    // Some record's team, extra range or transform has changed, or some record has come back to life: every kept or
    // dead entry is read through its record again.
    private void ForgetKept()
    {
        var kinds = _kinds.AsSpan(0, _ownCount);
        for (var i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] is Kept or Dead)
            {
                kinds[i] = Unread;
            }
        }
    }

    /// <summary>
    /// Hears that <paramref name="data"/> has died, so that the next fill leaves its entry out unless it lives again
    /// by then. Not hearing of a death costs only time: a unit the grid holds is asked whether it lives before it is
    /// ever an answer.
    /// </summary>
    public void Died(ICombatDamageableData data)
    {
        if (data is CombatDamageableDataImplementation { indexEntry: var entry } record
            && entry >= 0 && entry < _ownCount && ReferenceEquals(_own[entry], record))
        {
            MarkDead(entry);
        }
    }

    private void MarkDead(int entry)
    {
        if (entry < _ownCount && _kinds[entry] == Kept)
        {
            _kinds[entry] = Dead;
        }
    }

    /// <summary>
    /// Where <paramref name="transform"/>, which has a parent, stands in the world: the same value its own position
    /// gives. Under a parent that only moves its children (the parent's world matrix holds no rotation or scale), the
    /// child's world position is its local one plus the parent's, with every other term of the matrix product an
    /// exact zero; a unit moved since the last frame then costs no matrix of its own. Any other parent, or a rotation
    /// or scale that is not finite, is left to the transform.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector3 PositionUnderParent(Transform transform)
    {
        var parent = transform.Parent!;
        if (!ReferenceEquals(parent, _lastParent))
        {
            _lastParent = parent;
            _lastParentOffset = OnlyMoves(parent.LocalToWorld, out var offset) ? offset : null;
        }

        var rotation = transform.LocalRotation;
        var scale = transform.LocalScale;
        var finite = float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W + scale.X + scale.Y + scale.Z);
        return _lastParentOffset is { } by && finite ? transform.LocalPosition + by : transform.Position;
    }

    private static bool OnlyMoves(in Matrix4x4 m, out Vector3 offset)
    {
        offset = m.Translation;
        return m.M11 == 1f && m.M12 == 0f && m.M13 == 0f && m.M14 == 0f
            && m.M21 == 0f && m.M22 == 1f && m.M23 == 0f && m.M24 == 0f
            && m.M31 == 0f && m.M32 == 0f && m.M33 == 1f && m.M34 == 0f
            && m.M44 == 1f && float.IsFinite(offset.X + offset.Y + offset.Z);
    }

    /// <summary>
    /// Starts the cache misses of the batch of entries from <paramref name="first"/> on, in a loop short enough that
    /// many of them are under way at once: of a kept entry its transform, the parent and the local values a fill
    /// reads; of any other entry of the game's own kind its record.
    /// </summary>
    private static float Reach(
        ReadOnlySpan<CombatDamageableDataImplementation?> own, ReadOnlySpan<byte> kinds, ReadOnlySpan<Transform?> transforms,
        int first)
    {
        var end = Math.Min(first + ReachBatch, own.Length);
        var reached = 0f;
        for (var i = first; i < end; i++)
        {
            if (kinds[i] == Kept)
            {
                Transform.FetchLocalValues(transforms[i]);
            }
            else if (kinds[i] != Dead && own[i] is { } record)
            {
                reached += record.currentHealth + (record.damageableTransform is null ? 0f : 1f);
            }
        }

        return reached;
    }

    // Entries are only ever appended to the registry, so each entry's kind is taken once, when the fill first meets
    // it; a record met again at a later entry is read through the record at that entry every time.
    private void TakeKinds(List<ICombatDamageableData> records, ReadOnlySpan<ICombatDamageableData> entries)
    {
        if (!ReferenceEquals(records, _ownOf) || entries.Length < _ownCount)
        {
            _ownOf = records;
            _ownCount = 0;
        }

        if (_own.Length < entries.Length)
        {
            Array.Resize(ref _own, Math.Max(entries.Length, _own.Length * 2));
        }

        for (var i = _ownCount; i < entries.Length; i++)
        {
            var record = entries[i] as CombatDamageableDataImplementation;
            _own[i] = record;
            _kinds[i] = Shared;
            if (record is not null)
            {
                var first = record.indexEntry;
                if (first >= 0 && first < i && ReferenceEquals(_own[first], record))
                {
                    continue;
                }

                record.indexEntry = i;
                _kinds[i] = Unread;
            }
        }

        _ownCount = entries.Length;
    }

    // A counting sort by team and cell that keeps registration order inside each cell.
    private void Sort(int count)
    {
        var cellsX = _cellsX;
        var cellsPerTeam = cellsX * _cellsZ;
        var cells = Math.Max(_teamIds.Count, 1) * cellsPerTeam;
        // Sized for the largest grid at once, so that a crowd spreading out never grows it again.
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[(Math.Max(_teamIds.Count, 1) * (MaxCellsPerSide + 1) * (MaxCellsPerSide + 1)) + 1];
        }

        var cellStart = _cellStart.AsSpan(0, cells + 1);
        cellStart.Clear();
        ResetTeamBounds();
        var keys = _keys.AsSpan(0, count);
        var positions = _positions.AsSpan(0, count);
        var lowX = _teamLowX;
        var highX = _teamHighX;
        var lowZ = _teamLowZ;
        var highZ = _teamHighZ;
        var minX = _minX;
        var minZ = _minZ;
        var cellSize = _cellSize;
        for (var i = 0; i < keys.Length; i++)
        {
            var slot = keys[i];
            if (slot < 0)
            {
                continue;
            }

            // Every indexed coordinate is at least the minimum, so the quotient is never negative and truncating it
            // gives the cell CellOf gives.
            var x = (int)((positions[i].X - minX) / cellSize);
            var z = (int)((positions[i].Z - minZ) / cellSize);
            lowX[slot] = Math.Min(lowX[slot], x);
            highX[slot] = Math.Max(highX[slot], x);
            lowZ[slot] = Math.Min(lowZ[slot], z);
            highZ[slot] = Math.Max(highZ[slot], z);
            var key = (slot * cellsPerTeam) + (z * cellsX) + x;
            keys[i] = key;
            cellStart[key + 1]++;
        }

        for (var c = 0; c < cells; c++)
        {
            cellStart[c + 1] += cellStart[c];
        }

        // cellStart[c] is now where cell c begins; it is used as the cursor and then shifted back.
        var sorted = _sorted;
        var sortedPositions = _sortedPositions;
        var sortedExtraRanges = _sortedExtraRanges;
        var extraRanges = _extraRanges.AsSpan(0, count);
        for (var i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            if (key >= 0)
            {
                var at = cellStart[key]++;
                sorted[at] = i;
                sortedPositions[at] = positions[i];
                sortedExtraRanges[at] = extraRanges[i];
            }
        }

        cellStart[..cells].CopyTo(cellStart[1..]);
        cellStart[0] = 0;
    }

    private int SlotOf(int team)
    {
        for (var slot = 0; slot < _teamIds.Count; slot++)
        {
            if (_teamIds[slot] == team)
            {
                return slot;
            }
        }

        _teamIds.Add(team);
        return _teamIds.Count - 1;
    }

    // Every team starts with no cells, so that a team whose units are all dead or unplaceable is never searched.
    private void ResetTeamBounds()
    {
        var teams = _teamIds.Count;
        if (_teamLowX.Length < teams)
        {
            var size = Math.Max(teams, _teamLowX.Length * 2);
            _teamLowX = new int[size];
            _teamHighX = new int[size];
            _teamLowZ = new int[size];
            _teamHighZ = new int[size];
        }

        for (var slot = 0; slot < teams; slot++)
        {
            _teamLowX[slot] = int.MaxValue;
            _teamHighX[slot] = int.MinValue;
            _teamLowZ[slot] = int.MaxValue;
            _teamHighZ[slot] = int.MinValue;
        }
    }

    private int CellOf(float coordinate, float min) => (int)MathF.Floor((coordinate - min) / _cellSize);

    private static bool IsPlaceable(Vector3 position)
        => MathF.Abs(position.X) <= MaxCoordinate && MathF.Abs(position.Y) <= MaxCoordinate && MathF.Abs(position.Z) <= MaxCoordinate;

    private void Reserve(int count)
    {
        if (_positions.Length >= count)
        {
            return;
        }

        var size = Math.Max(count, _positions.Length * 2);
        _positions = new Vector3[size];
        _keys = new int[size];
        _sorted = new int[size];
        _sortedPositions = new Vector3[size];
        _sortedExtraRanges = new float[size];

        // What is kept of each entry outlives a fill.
        Array.Resize(ref _extraRanges, size);
        Array.Resize(ref _kinds, size);
        Array.Resize(ref _transforms, size);
        Array.Resize(ref _teams, size);
    }
}
