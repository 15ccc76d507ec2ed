using System.Numerics;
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
/// candidates only; a unit dead when the grid is filled is left out until it lives again, and one whose object has
/// gone keeps its cell until it dies but is never an answer.
/// Teams and extra ranges are read when the grid is filled; a unit keeps its team for life, and its extra range
/// is set with its content, before it fights.
/// A unit at a position the grid cannot place (not a number, infinite, or too far out) or without a transform
/// yet makes every search walk every entry until it is gone or placeable, so such a scene keeps its answers.
/// A fill costs one health and one position read per registered unit (the game's own records read field by field);
/// a search costs the cells around the origin out to its answer, within the columns and rows each other team's
/// units occupy, and a search within reach the cells that reach, widened by the largest extra range, can touch.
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

    // How many entries a fill reads ahead at once: the records of the batch after next, the transforms of the next.
    private const int ReachBatch = 32;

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
    private int _lastTeam;
    private int _lastSlot = -1;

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
        if (!_filled || !Routine.InResumePass || Time.FrameCount != _filledFrame || registered.Count < _indexedCount)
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
        if (_filled && inPass && frame == _filledFrame && registered.Count >= _indexedCount)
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
        _lastSlot = -1;
        _lastTeam = 0;
        _unplaceable = 0;
        var minX = float.PositiveInfinity;
        var minZ = float.PositiveInfinity;
        var maxX = float.NegativeInfinity;
        var maxZ = float.NegativeInfinity;
        var maxExtraRange = float.NegativeInfinity;
        var entries = CollectionsMarshal.AsSpan(records)[..count];
        TakeKinds(records, entries);
        var own = _own.AsSpan(0, count);
        var keys = _keys;
        var positions = _positions;
        var reached = ReachRecords(own, 0) + ReachRecords(own, ReachBatch) + ReachTransforms(own, 0);
        for (var i = 0; i < entries.Length; i++)
        {
            if (i % ReachBatch == 0)
            {
                reached += ReachRecords(own, i + (2 * ReachBatch)) + ReachTransforms(own, i + ReachBatch);
            }

            keys[i] = -1;
            Vector3 position;
            int team;
            float extraRange;

            // The game's own record is read field by field; any other kind of record through its interface.
            if (own[i] is { } record)
            {
                // Presence is not asked here: a living unit whose object has gone is rare, and no search answers with it.
                if (record.currentHealth <= 0)
                {
                    continue;
                }

                var transform = record.damageableTransform;
                if (transform is null)
                {
                    _unplaceable++;
                    continue;
                }

                position = PositionOf(transform);
                team = record.team;
                extraRange = record.extraDetectionRange;
            }
            else
            {
                var data = entries[i];
                if (data.GetHealth() <= 0f)
                {
                    continue;
                }

                position = data.GetTransform().Position;
                team = data.GetTeam();
                extraRange = data.GetExtraDetectionRange();
            }

            if (!IsPlaceable(position))
            {
                _unplaceable++;
                continue;
            }

            positions[i] = position;
            _extraRanges[i] = extraRange;
            keys[i] = _lastSlot >= 0 && team == _lastTeam ? _lastSlot : SlotOf(team);
            minX = MathF.Min(minX, position.X);
            minZ = MathF.Min(minZ, position.Z);
            maxX = MathF.Max(maxX, position.X);
            maxZ = MathF.Max(maxZ, position.Z);
            maxExtraRange = MathF.Max(maxExtraRange, extraRange);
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
    /// Where <paramref name="transform"/> stands in the world, the same value its own position gives. Under a parent
    /// that only moves its children (the parent's world matrix holds no rotation or scale), the child's world
    /// position is its local one plus the parent's, with every other term of the matrix product an exact zero; a
    /// unit moved since the last frame then costs no matrix of its own. Any other parent, or a rotation or scale that
    /// is not finite, is left to the transform.
    /// </summary>
    private Vector3 PositionOf(Transform transform)
    {
        var parent = transform.Parent;
        if (parent is null)
        {
            return transform.LocalPosition;
        }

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
    /// Starts the cache misses of the batch of records from <paramref name="first"/> on, in a loop short enough that
    /// many of them are under way at once; the game's own records only, as the fill reads them field by field.
    /// </summary>
    private static float ReachRecords(ReadOnlySpan<CombatDamageableDataImplementation?> own, int first)
    {
        var end = Math.Min(first + ReachBatch, own.Length);
        var reached = 0f;
        for (var i = first; i < end; i++)
        {
            if (own[i] is { } record)
            {
                reached += record.currentHealth;
            }
        }

        return reached;
    }

    /// <summary>
    /// Starts the cache misses of the transforms of the batch of records from <paramref name="first"/> on, whose
    /// records were reached a batch before: the parent and the local values a fill reads.
    /// </summary>
    private static float ReachTransforms(ReadOnlySpan<CombatDamageableDataImplementation?> own, int first)
    {
        var end = Math.Min(first + ReachBatch, own.Length);
        var reached = 0f;
        for (var i = first; i < end; i++)
        {
            if (own[i] is { currentHealth: > 0, damageableTransform: { } transform })
            {
                reached += transform.LocalPosition.X + transform.LocalScale.Z + (transform.Parent is null ? 0f : 1f);
            }
        }

        return reached;
    }

    // Entries are only ever appended to the registry, so each entry's kind is taken once, when the fill first meets it.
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
            _own[i] = entries[i] as CombatDamageableDataImplementation;
        }

        _ownCount = entries.Length;
    }

    // A counting sort by team and cell that keeps registration order inside each cell.
    private void Sort(int count)
    {
        var cellsPerTeam = _cellsX * _cellsZ;
        var cells = Math.Max(_teamIds.Count, 1) * cellsPerTeam;
        // Sized for the largest grid at once, so that a crowd spreading out never grows it again.
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[(Math.Max(_teamIds.Count, 1) * (MaxCellsPerSide + 1) * (MaxCellsPerSide + 1)) + 1];
        }

        Array.Clear(_cellStart, 0, cells + 1);
        ResetTeamBounds();
        for (var i = 0; i < count; i++)
        {
            var slot = _keys[i];
            if (slot < 0)
            {
                continue;
            }

            var x = CellOf(_positions[i].X, _minX);
            var z = CellOf(_positions[i].Z, _minZ);
            _teamLowX[slot] = Math.Min(_teamLowX[slot], x);
            _teamHighX[slot] = Math.Max(_teamHighX[slot], x);
            _teamLowZ[slot] = Math.Min(_teamLowZ[slot], z);
            _teamHighZ[slot] = Math.Max(_teamHighZ[slot], z);
            _keys[i] = (slot * cellsPerTeam) + (z * _cellsX) + x;
            _cellStart[_keys[i] + 1]++;
        }

        for (var c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }

        // _cellStart[c] is now where cell c begins; it is used as the cursor and then shifted back.
        for (var i = 0; i < count; i++)
        {
            if (_keys[i] >= 0)
            {
                var at = _cellStart[_keys[i]]++;
                _sorted[at] = i;
                _sortedPositions[at] = _positions[i];
                _sortedExtraRanges[at] = _extraRanges[i];
            }
        }

        for (var c = cells; c > 0; c--)
        {
            _cellStart[c] = _cellStart[c - 1];
        }

        _cellStart[0] = 0;
    }

    // Remembers the answer, since units of one team are mostly registered together.
    private int SlotOf(int team)
    {
        _lastTeam = team;
        for (var slot = 0; slot < _teamIds.Count; slot++)
        {
            if (_teamIds[slot] == team)
            {
                _lastSlot = slot;
                return slot;
            }
        }

        _teamIds.Add(team);
        _lastSlot = _teamIds.Count - 1;
        return _lastSlot;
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
        _extraRanges = new float[size];
        _sortedExtraRanges = new float[size];
    }
}
