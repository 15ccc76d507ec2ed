using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Weighted A* over a <see cref="NavGrid"/> (8-neighbour moves that never cut a blocked corner, octile heuristic)
/// followed by line-of-sight smoothing into a few corners. Its buffers are sized to the grid once and reused,
/// so planning allocates nothing in steady state.
/// </summary>
internal sealed class GridPathfinder
{
    private const float Diagonal = 1.41421356f;

    // An inflated heuristic opens far fewer cells; grid paths come out at most 30% too long, and after smoothing
    // about 1% longer than the shortest on a level with scattered obstacles.
    private const float HeuristicWeight = 1.3f;

    private static readonly int[] s_stepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] s_stepZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly List<int> _cells = new();
    private float[] _cost = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private OpenEntry[] _open = new OpenEntry[256];
    private int _openCount;
    private int _search;

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="goal"/> (both walkable) and writes the corners,
    /// start and end included, at <paramref name="height"/>. Returns false when the goal cannot be reached;
    /// the corners then lead to the reachable cell nearest to it.
    /// </summary>
    public bool FindPath(NavGrid grid, Vector2 start, Vector2 goal, float height, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(new Vector3(start.X, height, start.Y));
        if (!grid.Raycast(start, goal, out _))
        {
            corners.Add(new Vector3(goal.X, height, goal.Y));
            return true;
        }

        var startCell = grid.CellOf(start);
        var goalCell = grid.CellOf(goal);
        var reached = Search(grid, startCell, goalCell, out var endCell);
        CollectCells(endCell);
        var end = reached ? goal : grid.CellCenter(endCell);
        Smooth(grid, start, end, height, corners);
        return reached;
    }

    private bool Search(NavGrid grid, int startCell, int goalCell, out int endCell)
    {
        EnsureCapacity(grid.CellCount);
        _search++;
        _openCount = 0;
        var columns = grid.Columns;
        var goalColumn = goalCell % columns;
        var goalRow = goalCell / columns;

        _seen[startCell] = _search;
        _cost[startCell] = 0f;
        _parent[startCell] = -1;
        var bestCell = startCell;
        var bestHeuristic = Heuristic(startCell % columns, startCell / columns, goalColumn, goalRow);
        Push(startCell, bestHeuristic);

        while (_openCount > 0)
        {
            var cell = Pop();
            if (_closed[cell] == _search)
            {
                continue;
            }

            _closed[cell] = _search;
            if (cell == goalCell)
            {
                endCell = cell;
                return true;
            }

            var column = cell % columns;
            var row = cell / columns;
            var heuristic = Heuristic(column, row, goalColumn, goalRow);
            if (heuristic < bestHeuristic)
            {
                bestHeuristic = heuristic;
                bestCell = cell;
            }

            var cost = _cost[cell];
            for (var i = 0; i < 8; i++)
            {
                var nextColumn = column + s_stepX[i];
                var nextRow = row + s_stepZ[i];
                if (!grid.IsWalkable(nextColumn, nextRow))
                {
                    continue;
                }

                var diagonal = i >= 4;
                if (diagonal && (!grid.IsWalkable(nextColumn, row) || !grid.IsWalkable(column, nextRow)))
                {
                    continue;
                }

                var next = nextRow * columns + nextColumn;
                if (_closed[next] == _search)
                {
                    continue;
                }

                var nextCost = cost + (diagonal ? Diagonal : 1f);
                if (_seen[next] == _search && _cost[next] <= nextCost)
                {
                    continue;
                }

                _seen[next] = _search;
                _cost[next] = nextCost;
                _parent[next] = cell;
                Push(next, nextCost + HeuristicWeight * Heuristic(nextColumn, nextRow, goalColumn, goalRow));
            }
        }

        endCell = bestCell;
        return false;
    }

    private static float Heuristic(int column, int row, int goalColumn, int goalRow)
    {
        var dx = Math.Abs(column - goalColumn);
        var dz = Math.Abs(row - goalRow);
        return dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
    }

    private void CollectCells(int endCell)
    {
        _cells.Clear();
        for (var cell = endCell; cell >= 0; cell = _parent[cell])
        {
            _cells.Add(cell);
        }

        _cells.Reverse();
    }

    /// <summary>
    /// Keeps only the cells where the path turns, then pulls the string: from each corner, the farthest turn
    /// still in sight becomes the next corner. Consecutive turn cells are joined by a straight run of cells, so
    /// one is always in sight of the previous.
    /// </summary>
    private void Smooth(NavGrid grid, Vector2 start, Vector2 end, float height, List<Vector3> corners)
    {
        var anchor = start;
        var lastVisible = start;
        var count = _cells.Count;
        for (var i = 0; i <= count; i++)
        {
            Vector2 candidate;
            if (i == count)
            {
                candidate = end;
            }
            else if (i == 0 || i == count - 1 || !IsStraight(grid.Columns, i))
            {
                candidate = grid.CellCenter(_cells[i]);
            }
            else
            {
                continue;
            }

            if (!grid.Raycast(anchor, candidate, out _))
            {
                lastVisible = candidate;
                continue;
            }

            corners.Add(new Vector3(lastVisible.X, height, lastVisible.Y));
            anchor = lastVisible;
            lastVisible = candidate;
        }

        corners.Add(new Vector3(end.X, height, end.Y));
    }

    private bool IsStraight(int columns, int i)
    {
        var previous = _cells[i - 1];
        var cell = _cells[i];
        var next = _cells[i + 1];
        return cell - previous == next - cell && (cell % columns) - (previous % columns) == (next % columns) - (cell % columns);
    }

    private void EnsureCapacity(int cellCount)
    {
        if (_cost.Length >= cellCount)
        {
            return;
        }

        _cost = new float[cellCount];
        _parent = new int[cellCount];
        _seen = new int[cellCount];
        _closed = new int[cellCount];
        _search = 0;
    }

    private void Push(int cell, float priority)
    {
        if (_openCount == _open.Length)
        {
            Array.Resize(ref _open, _open.Length * 2);
        }

        var index = _openCount++;
        while (index > 0)
        {
            var parent = (index - 1) >> 1;
            if (_open[parent].Priority <= priority)
            {
                break;
            }

            _open[index] = _open[parent];
            index = parent;
        }

        _open[index] = new OpenEntry(cell, priority);
    }

    private int Pop()
    {
        var top = _open[0].Cell;
        var last = _open[--_openCount];
        var index = 0;
        while (true)
        {
            var child = 2 * index + 1;
            if (child >= _openCount)
            {
                break;
            }

            if (child + 1 < _openCount && _open[child + 1].Priority < _open[child].Priority)
            {
                child++;
            }

            if (_open[child].Priority >= last.Priority)
            {
                break;
            }

            _open[index] = _open[child];
            index = child;
        }

        if (_openCount > 0)
        {
            _open[index] = last;
        }

        return top;
    }

    private readonly record struct OpenEntry(int Cell, float Priority);
}
