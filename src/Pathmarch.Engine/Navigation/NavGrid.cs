using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// The walkable cells of one baked surface: a flat, axis-aligned grid in the XZ plane. A cell is walkable when
/// its centre lies inside the surface (kept the agent radius from its edges) and outside every inflated obstacle.
/// Points are XZ pairs (<see cref="Vector2.X"/> is world X, <see cref="Vector2.Y"/> is world Z).
/// </summary>
internal sealed class NavGrid
{
    private const float CornerTieTolerance = 1e-6f;

    private bool[] _walkable = Array.Empty<bool>();

    public int Columns { get; private set; }

    public int Rows { get; private set; }

    public float CellSize { get; private set; }

    public float MinX { get; private set; }

    public float MinZ { get; private set; }

    public int CellCount => Columns * Rows;

    public int WalkableCount { get; private set; }

    /// <summary>Sizes the grid and marks the cells whose centres lie at least <paramref name="margin"/> inside the bounds walkable.</summary>
    public void Reset(float minX, float minZ, float width, float depth, float cellSize, float margin)
    {
        MinX = minX;
        MinZ = minZ;
        CellSize = cellSize;
        Columns = Math.Max(1, (int)MathF.Ceiling(width / cellSize - 1e-4f));
        Rows = Math.Max(1, (int)MathF.Ceiling(depth / cellSize - 1e-4f));
        var count = Columns * Rows;
        if (_walkable.Length != count)
        {
            _walkable = new bool[count];
        }

        var maxX = minX + width - margin;
        var maxZ = minZ + depth - margin;
        for (var row = 0; row < Rows; row++)
        {
            var z = minZ + (row + 0.5f) * cellSize;
            var rowInside = z >= minZ + margin && z <= maxZ;
            for (var column = 0; column < Columns; column++)
            {
                var x = minX + (column + 0.5f) * cellSize;
                _walkable[row * Columns + column] = rowInside && x >= minX + margin && x <= maxX;
            }
        }

        CountWalkable();
    }

    /// <summary>Blocks the cells whose centres are closer than <paramref name="inflate"/> to a rectangle (unit axes, half extents).</summary>
    public void BlockRectangle(Vector2 center, Vector2 axisU, float halfU, Vector2 axisW, float halfW, float inflate)
    {
        var extentX = MathF.Abs(axisU.X) * halfU + MathF.Abs(axisW.X) * halfW + inflate;
        var extentZ = MathF.Abs(axisU.Y) * halfU + MathF.Abs(axisW.Y) * halfW + inflate;
        CellRange(center, extentX, extentZ, out var c0, out var r0, out var c1, out var r1);
        var inflateSquared = inflate * inflate;
        for (var row = r0; row <= r1; row++)
        {
            for (var column = c0; column <= c1; column++)
            {
                var offset = CellCenter(column, row) - center;
                var outU = MathF.Max(MathF.Abs(Vector2.Dot(offset, axisU)) - halfU, 0f);
                var outW = MathF.Max(MathF.Abs(Vector2.Dot(offset, axisW)) - halfW, 0f);
                var distanceSquared = outU * outU + outW * outW;
                if (distanceSquared < inflateSquared || (outU == 0f && outW == 0f))
                {
                    _walkable[row * Columns + column] = false;
                }
            }
        }
    }

    /// <summary>Blocks the cells whose centres lie inside a disc.</summary>
    public void BlockDisc(Vector2 center, float radius)
    {
        CellRange(center, radius, radius, out var c0, out var r0, out var c1, out var r1);
        var radiusSquared = radius * radius;
        for (var row = r0; row <= r1; row++)
        {
            for (var column = c0; column <= c1; column++)
            {
                if (Vector2.DistanceSquared(CellCenter(column, row), center) < radiusSquared)
                {
                    _walkable[row * Columns + column] = false;
                }
            }
        }
    }

    public void CountWalkable()
    {
        var count = 0;
        for (var i = 0; i < _walkable.Length; i++)
        {
            if (_walkable[i])
            {
                count++;
            }
        }

        WalkableCount = count;
    }

    public bool Contains(Vector2 point)
        => point.X >= MinX && point.Y >= MinZ && point.X < MinX + Columns * CellSize && point.Y < MinZ + Rows * CellSize;

    public bool IsWalkable(int column, int row)
        => (uint)column < (uint)Columns && (uint)row < (uint)Rows && _walkable[row * Columns + column];

    public bool IsWalkable(Vector2 point)
    {
        var column = (int)MathF.Floor((point.X - MinX) / CellSize);
        var row = (int)MathF.Floor((point.Y - MinZ) / CellSize);
        return IsWalkable(column, row);
    }

    public int CellOf(Vector2 point)
    {
        var column = Math.Clamp((int)MathF.Floor((point.X - MinX) / CellSize), 0, Columns - 1);
        var row = Math.Clamp((int)MathF.Floor((point.Y - MinZ) / CellSize), 0, Rows - 1);
        return row * Columns + column;
    }

    public Vector2 CellCenter(int column, int row) => new(MinX + (column + 0.5f) * CellSize, MinZ + (row + 0.5f) * CellSize);

    public Vector2 CellCenter(int cell) => CellCenter(cell % Columns, cell / Columns);

    /// <summary>
    /// Walks the cells the segment crosses (both side cells where it passes exactly through a corner) and
    /// returns true with the entry point of the first non-walkable one, or false when the whole segment is walkable.
    /// </summary>
    public bool Raycast(Vector2 from, Vector2 to, out Vector2 hit)
    {
        var ax = (from.X - MinX) / CellSize;
        var az = (from.Y - MinZ) / CellSize;
        var column = (int)MathF.Floor(ax);
        var row = (int)MathF.Floor(az);
        if (!IsWalkable(column, row))
        {
            hit = from;
            return true;
        }

        // Most segments a crowd tests (a step, a push) end in the cell they start in; a point that is not finite never does.
        if (MathF.Floor((to.X - MinX) / CellSize) == column && MathF.Floor((to.Y - MinZ) / CellSize) == row)
        {
            hit = to;
            return false;
        }

        var dx = (to.X - from.X) / CellSize;
        var dz = (to.Y - from.Y) / CellSize;
        if (!float.IsFinite(dx) || !float.IsFinite(dz))
        {
            hit = from;
            return true;
        }

        var stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        var stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        var deltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var deltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var nextX = stepX > 0 ? (column + 1 - ax) * deltaX : stepX < 0 ? (ax - column) * deltaX : float.PositiveInfinity;
        var nextZ = stepZ > 0 ? (row + 1 - az) * deltaZ : stepZ < 0 ? (az - row) * deltaZ : float.PositiveInfinity;
        while (true)
        {
            var t = MathF.Min(nextX, nextZ);
            if (t > 1f)
            {
                hit = to;
                return false;
            }

            if (MathF.Abs(nextX - nextZ) <= CornerTieTolerance)
            {
                // Through a corner: squeezing between two blocked diagonal cells is not allowed.
                if (!IsWalkable(column + stepX, row) || !IsWalkable(column, row + stepZ))
                {
                    hit = from + (to - from) * t;
                    return true;
                }

                column += stepX;
                row += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                column += stepX;
                nextX += deltaX;
            }
            else
            {
                row += stepZ;
                nextZ += deltaZ;
            }

            if (!IsWalkable(column, row))
            {
                hit = from + (to - from) * t;
                return true;
            }
        }
    }

    /// <summary>The walkable point nearest to <paramref name="point"/>; false when no cell is walkable or the point is not finite.</summary>
    public bool TryClosestWalkable(Vector2 point, out Vector2 result)
    {
        if (IsWalkable(point))
        {
            result = point;
            return true;
        }

        result = point;
        if (WalkableCount == 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            return false;
        }

        var start = CellOf(point);
        var startColumn = start % Columns;
        var startRow = start / Columns;
        var bestSquared = float.PositiveInfinity;
        var maxRing = Math.Max(Columns, Rows);
        var outsideSquared = Vector2.DistanceSquared(point, Vector2.Clamp(point, new Vector2(MinX, MinZ), new Vector2(MinX + Columns * CellSize, MinZ + Rows * CellSize)));
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells from the point's projection onto the grid, and
            // the point is farther from any cell than its projection is (by Pythagoras, the grid being convex).
            var bound = MathF.Max(ring - 1, 0) * CellSize;
            if (outsideSquared + bound * bound > bestSquared)
            {
                break;
            }

            var r0 = startRow - ring;
            var r1 = startRow + ring;
            for (var row = Math.Max(r0, 0); row <= Math.Min(r1, Rows - 1); row++)
            {
                var edgeRow = row == r0 || row == r1;
                var stride = edgeRow ? 1 : 2 * ring;
                for (var column = startColumn - ring; column <= startColumn + ring; column += Math.Max(stride, 1))
                {
                    if (IsWalkable(column, row))
                    {
                        var candidate = ClosestPointInCell(point, column, row);
                        var distanceSquared = Vector2.DistanceSquared(candidate, point);
                        if (distanceSquared < bestSquared)
                        {
                            bestSquared = distanceSquared;
                            result = candidate;
                        }
                    }
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Moves from a walkable point towards <paramref name="to"/> without leaving walkable cells: the whole move
    /// when clear, otherwise the larger of its X-only and Z-only parts that is clear (sliding along walls), else none.
    /// </summary>
    public Vector2 MoveClamped(Vector2 from, Vector2 to)
    {
        if (!Raycast(from, to, out _))
        {
            return to;
        }

        var alongX = new Vector2(to.X, from.Y);
        var alongZ = new Vector2(from.X, to.Y);
        var xFirst = MathF.Abs(to.X - from.X) >= MathF.Abs(to.Y - from.Y);
        var first = xFirst ? alongX : alongZ;
        var second = xFirst ? alongZ : alongX;
        if (!Raycast(from, first, out _))
        {
            return first;
        }

        return Raycast(from, second, out _) ? from : second;
    }

    private Vector2 ClosestPointInCell(Vector2 point, int column, int row)
    {
        // Kept a hair inside the cell so that the result maps back to the same walkable cell.
        var inset = CellSize * 1e-3f;
        var minX = MinX + column * CellSize + inset;
        var minZ = MinZ + row * CellSize + inset;
        var maxX = minX + CellSize - 2f * inset;
        var maxZ = minZ + CellSize - 2f * inset;
        return new Vector2(Math.Clamp(point.X, minX, maxX), Math.Clamp(point.Y, minZ, maxZ));
    }

    private void CellRange(Vector2 center, float extentX, float extentZ, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = Math.Max(0, (int)MathF.Floor((center.X - extentX - MinX) / CellSize));
        r0 = Math.Max(0, (int)MathF.Floor((center.Y - extentZ - MinZ) / CellSize));
        c1 = Math.Min(Columns - 1, (int)MathF.Floor((center.X + extentX - MinX) / CellSize));
        r1 = Math.Min(Rows - 1, (int)MathF.Floor((center.Y + extentZ - MinZ) / CellSize));
    }
}
