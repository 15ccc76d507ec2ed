using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// A uniform grid over the ground plane (XZ) that answers "which shapes may be here" in time proportional
/// to the area asked about. Shapes are numbered by their index in the array the grid was built from.
/// Cells are hashed into a table that is built from scratch with a counting sort, so a build allocates nothing
/// once the arrays have grown. The cell size follows the typical shape width; shapes that would cover more than
/// <see cref="MaxCellsPerShape"/> cells (the ground, long walls) are kept on a short list that every query sees.
/// Between builds, a shape whose box changed is put on the moved list, which every query looks through by box,
/// so a few shapes leaving their boxes each frame cost a look each instead of a build.
/// </summary>
/// <remarks>
/// Each query gets a stamp, and gathering marks every shape it returns with it, so a shape spanning several
/// cells is returned once. Two cells may share a hash bucket, and a moved shape may still stand in the cells
/// of its old box, so callers always test candidates exactly.
/// </remarks>
internal sealed class BroadPhaseGrid
{
    public const int MaxCellsPerShape = 64;
    private const float MinCellSize = 0.5f;
    private const float MaxCellSize = 16f;
    private const float DefaultCellSize = 2f;
    private const float WidestTypicalShape = 8f;

    // Coordinates beyond this many cells from the origin would overflow the cell arithmetic.
    private const float MaxCellCoordinate = 1_000_000f;

    private readonly List<int> _oversized = new();
    private readonly List<int> _moved = new();
    private Bounds[] _bounds = Array.Empty<Bounds>();
    private bool[] _isMoved = Array.Empty<bool>();
    private int[] _entries = Array.Empty<int>();
    private int[] _bucketStart = new int[1];
    private int[] _cursor = Array.Empty<int>();
    private CellRange[] _ranges = Array.Empty<CellRange>();
    private int[] _stamps = Array.Empty<int>();
    private int _stamp;
    private int _count;
    private int _hashShift = 58;
    private float _cellSize = DefaultCellSize;
    private float _inverseCellSize = 1f / DefaultCellSize;
    private int _minCellX;
    private int _minCellZ;
    private int _maxCellX = -1;
    private int _maxCellZ = -1;

    public float CellSize => _cellSize;

    /// <summary>How many shapes have been moved since the last build.</summary>
    public int MovedCount => _moved.Count;

    private bool HasCells => _maxCellX >= _minCellX;

    /// <summary>Indexes the first <paramref name="count"/> bounding boxes.</summary>
    public void Build(Bounds[] bounds, int count)
    {
        _count = count;
        _bounds = bounds;
        _oversized.Clear();
        for (var i = 0; i < _moved.Count; i++)
        {
            _isMoved[_moved[i]] = false;
        }

        _moved.Clear();
        ChooseCellSize(bounds, count);

        // Two buckets per shape keep unrelated cells from sharing a bucket most of the time.
        var tableSize = 64;
        _hashShift = 58;
        while (tableSize < count * 2)
        {
            tableSize <<= 1;
            _hashShift--;
        }

        if (_bucketStart.Length < tableSize + 1)
        {
            _bucketStart = new int[tableSize + 1];
            _cursor = new int[tableSize];
        }

        if (_ranges.Length < count)
        {
            _ranges = new CellRange[Math.Max(count, _ranges.Length * 2)];
            _stamps = new int[_ranges.Length];
            _isMoved = new bool[_ranges.Length];
            _stamp = 0;
        }

        Array.Clear(_bucketStart, 0, tableSize + 1);
        _minCellX = int.MaxValue;
        _minCellZ = int.MaxValue;
        _maxCellX = int.MinValue;
        _maxCellZ = int.MinValue;

        // Pass 1: each shape's cells, and the entry count of every bucket (shifted by one, so that the
        // prefix sum below leaves each bucket's start).
        for (var i = 0; i < count; i++)
        {
            ref var range = ref _ranges[i];
            if (!TryCellRange(bounds[i].Min, bounds[i].Max, out range) || range.CellCount > MaxCellsPerShape)
            {
                range = CellRange.Empty;
                _oversized.Add(i);
                continue;
            }

            _minCellX = Math.Min(_minCellX, range.X0);
            _minCellZ = Math.Min(_minCellZ, range.Z0);
            _maxCellX = Math.Max(_maxCellX, range.X1);
            _maxCellZ = Math.Max(_maxCellZ, range.Z1);
            for (var x = range.X0; x <= range.X1; x++)
            {
                for (var z = range.Z0; z <= range.Z1; z++)
                {
                    _bucketStart[Hash(x, z) + 1]++;
                }
            }
        }

        for (var b = 1; b <= tableSize; b++)
        {
            _bucketStart[b] += _bucketStart[b - 1];
        }

        var total = _bucketStart[tableSize];
        if (_entries.Length < total)
        {
            _entries = new int[Math.Max(total, _entries.Length * 2)];
        }

        Array.Copy(_bucketStart, _cursor, tableSize);

        // Pass 2: place every shape in each bucket it covers.
        for (var i = 0; i < count; i++)
        {
            var range = _ranges[i];
            for (var x = range.X0; x <= range.X1; x++)
            {
                for (var z = range.Z0; z <= range.Z1; z++)
                {
                    _entries[_cursor[Hash(x, z)]++] = i;
                }
            }
        }
    }

    /// <summary>
    /// Follows the first <paramref name="count"/> boxes of <paramref name="bounds"/> (the array built from, or a copy
    /// that grew) without a build: shapes past the count are no longer returned, and shapes that came below it must
    /// be <see cref="Move"/>d. False when the grid has no room for that many.
    /// </summary>
    public bool TryResize(Bounds[] bounds, int count)
    {
        if (count > _stamps.Length)
        {
            return false;
        }

        _bounds = bounds;
        _count = count;
        return true;
    }

    /// <summary>The shape at <paramref name="index"/> has a new box in the array the grid was built from; queries find it there until the next build.</summary>
    public void Move(int index)
    {
        if (!_isMoved[index])
        {
            _isMoved[index] = true;
            _moved.Add(index);
        }
    }

    /// <summary>Starts a query: what the gathering calls return from now on is new to this query.</summary>
    public void BeginQuery()
    {
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 0;
        }

        _stamp++;
    }

    /// <summary>Starts a query and adds to <paramref name="into"/> every shape whose cells meet the box's XZ rectangle, each once.</summary>
    public void Gather(Vector3 min, Vector3 max, List<int> into)
    {
        BeginQuery();
        GatherOversized(into);
        for (var i = 0; i < _moved.Count; i++)
        {
            var index = _moved[i];
            ref readonly var box = ref _bounds[index];

            // Written so that a box holding a NaN is returned, as the oversized ones are.
            if (!(box.Max.X < min.X || box.Min.X > max.X || box.Max.Z < min.Z || box.Min.Z > max.Z))
            {
                Add(index, into);
            }
        }

        if (!HasCells)
        {
            return;
        }

        if (!TryCellRange(min, max, out var range))
        {
            GatherAll(into);
            return;
        }

        var x0 = Math.Max(range.X0, _minCellX);
        var z0 = Math.Max(range.Z0, _minCellZ);
        var x1 = Math.Min(range.X1, _maxCellX);
        var z1 = Math.Min(range.Z1, _maxCellZ);
        if (x0 > x1 || z0 > z1)
        {
            return;
        }

        // A rectangle with more cells than there are shapes is cheaper to answer with every shape.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > _count)
        {
            GatherAll(into);
            return;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                GatherCell(x, z, into);
            }
        }
    }

    /// <summary>Adds the shapes that every query sees, those too large for the grid, to the current query.</summary>
    public void GatherOversized(List<int> into)
    {
        for (var i = 0; i < _oversized.Count; i++)
        {
            Add(_oversized[i], into);
        }
    }

    /// <summary>Adds the shapes moved since the last build to the current query.</summary>
    public void GatherMoved(List<int> into)
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            Add(_moved[i], into);
        }
    }

    /// <summary>Adds the shapes in one cell to the current query.</summary>
    public void GatherCell(int x, int z, List<int> into)
    {
        var bucket = Hash(x, z);
        var end = _bucketStart[bucket + 1];
        for (var i = _bucketStart[bucket]; i < end; i++)
        {
            Add(_entries[i], into);
        }
    }

    /// <summary>The cells a ray crosses, nearest first, from its origin up to <paramref name="maxDistance"/>.</summary>
    public RayWalk Walk(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (!HasCells)
        {
            return default;
        }

        var start = 0f;
        var end = maxDistance;
        if (!ClipSlab(origin.X, direction.X, _minCellX * _cellSize, (_maxCellX + 1) * _cellSize, ref start, ref end)
            || !ClipSlab(origin.Z, direction.Z, _minCellZ * _cellSize, (_maxCellZ + 1) * _cellSize, ref start, ref end))
        {
            return default;
        }

        var entry = origin + (direction * start);
        var cellX = Math.Clamp((int)MathF.Floor(entry.X * _inverseCellSize), _minCellX, _maxCellX);
        var cellZ = Math.Clamp((int)MathF.Floor(entry.Z * _inverseCellSize), _minCellZ, _maxCellZ);
        return new RayWalk(
            new RayWalk.Axis(origin.X, direction.X, cellX, _cellSize, _minCellX, _maxCellX),
            new RayWalk.Axis(origin.Z, direction.Z, cellZ, _cellSize, _minCellZ, _maxCellZ),
            start,
            end);
    }

    private static bool ClipSlab(float origin, float direction, float min, float max, ref float start, ref float end)
    {
        if (MathF.Abs(direction) < 1e-12f)
        {
            return origin >= min && origin <= max;
        }

        var t0 = (min - origin) / direction;
        var t1 = (max - origin) / direction;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        start = MathF.Max(start, t0);
        end = MathF.Min(end, t1);
        return start <= end;
    }

    private void Add(int index, List<int> into)
    {
        if (index < _count && _stamps[index] != _stamp)
        {
            _stamps[index] = _stamp;
            into.Add(index);
        }
    }

    private void GatherAll(List<int> into)
    {
        for (var i = 0; i < _count; i++)
        {
            Add(i, into);
        }
    }

    private void ChooseCellSize(Bounds[] bounds, int count)
    {
        var sum = 0f;
        var measured = 0;
        for (var i = 0; i < count; i++)
        {
            var width = MathF.Max(bounds[i].Max.X - bounds[i].Min.X, bounds[i].Max.Z - bounds[i].Min.Z);
            if (float.IsFinite(width))
            {
                sum += MathF.Min(width, WidestTypicalShape);
                measured++;
            }
        }

        _cellSize = measured == 0 ? DefaultCellSize : Math.Clamp(2f * sum / measured, MinCellSize, MaxCellSize);
        _inverseCellSize = 1f / _cellSize;
    }

    private bool TryCellRange(Vector3 min, Vector3 max, out CellRange range)
    {
        var x0 = MathF.Floor(min.X * _inverseCellSize);
        var z0 = MathF.Floor(min.Z * _inverseCellSize);
        var x1 = MathF.Floor(max.X * _inverseCellSize);
        var z1 = MathF.Floor(max.Z * _inverseCellSize);
        if (!(MathF.Abs(x0) < MaxCellCoordinate && MathF.Abs(z0) < MaxCellCoordinate
            && MathF.Abs(x1) < MaxCellCoordinate && MathF.Abs(z1) < MaxCellCoordinate))
        {
            range = CellRange.Empty;
            return false;
        }

        range = new CellRange((int)x0, (int)z0, (int)x1, (int)z1);
        return true;
    }

    /// <summary>Fibonacci hashing of the packed cell coordinates: the top bits of the product mix both coordinates well.</summary>
    private int Hash(int x, int z) => (int)((((ulong)(uint)z << 32) | (uint)x) * 0x9E3779B97F4A7C15ul >> _hashShift);

    /// <summary>The cells a shape covers, corners included; <see cref="Empty"/> covers none.</summary>
    private readonly record struct CellRange(int X0, int Z0, int X1, int Z1)
    {
        public static readonly CellRange Empty = new(0, 0, -1, -1);

        public long CellCount => (long)(X1 - X0 + 1) * (Z1 - Z0 + 1);
    }
}
