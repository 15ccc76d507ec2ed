using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Agents binned into the square cells of a dense grid laid over the crowd's bounding box, with one empty cell of
/// margin all round, numbered row by row. Each build sorts the agents by cell into one contiguous array (a counting
/// sort, O(n)), lowest index first within a cell, so the agents of a run of neighbouring cells in one row are one run
/// of slots. The grid never has more than a few cells per agent: for a crowd spread far apart the cells grow instead,
/// which only adds candidates to each scan.
/// </summary>
internal sealed class AgentCellGrid
{
    private const int CellsPerAgent = 4;
    private const int MinCellBudget = 1024;

    private int[] _starts = new int[MinCellBudget + 1];
    private int[] _cellOf = new int[64];
    private int[] _slotOf = new int[64];
    private int[] _agents = new int[64];
    private int _columns;
    private int _rows;
    private float _minX;
    private float _minY;
    private float _inverseCell = 1f;

    /// <summary>Cells per row, margin included: the step from a cell to the one below it.</summary>
    public int Columns => _columns;

    /// <summary>Cells in all, margin included.</summary>
    public int CellCount => _columns * _rows;

    /// <summary>The most cells a build over up to <paramref name="count"/> agents lays.</summary>
    public static int MostCells(int count) => Math.Max(MinCellBudget, count * CellsPerAgent);

    public void Build(Vector2[] positions, int count, float cellSize)
    {
        if (_agents.Length < count)
        {
            var size = Math.Max(count, _agents.Length * 2);
            _cellOf = new int[size];
            _slotOf = new int[size];
            _agents = new int[size];
        }

        Lay(positions, count, cellSize);
        var cells = _columns * _rows;
        var starts = _starts;
        var cellOf = _cellOf;
        Array.Clear(starts, 0, cells + 1);
        for (var i = 0; i < count; i++)
        {
            var cell = CellOf(positions[i]);
            cellOf[i] = cell;
            starts[cell]++;
        }

        // Each cell's entry becomes the slot after its last agent; filling from the last agent back turns it into the
        // cell's first slot and keeps the lowest index first.
        for (var c = 1; c <= cells; c++)
        {
            starts[c] += starts[c - 1];
        }

        var agents = _agents;
        var slotOf = _slotOf;
        for (var i = count - 1; i >= 0; i--)
        {
            var slot = --starts[cellOf[i]];
            agents[slot] = i;
            slotOf[i] = slot;
        }
    }

    /// <summary>The cell a point falls in; points outside the grid count as in its nearest cell.</summary>
    public int CellOf(Vector2 position)
    {
        var column = Math.Clamp((int)((position.X - _minX) * _inverseCell), 0, _columns - 3) + 1;
        var row = Math.Clamp((int)((position.Y - _minY) * _inverseCell), 0, _rows - 3) + 1;
        return row * _columns + column;
    }

    /// <summary>The cell an agent was binned in at the last build.</summary>
    public int CellOfAgent(int agent) => _cellOf[agent];

    /// <summary>The slot an agent was sorted into at the last build.</summary>
    public int SlotOf(int agent) => _slotOf[agent];

    /// <summary>The first slot of a cell; slots of the cells after it in its row follow on.</summary>
    public int Start(int cell) => _starts[cell];

    /// <summary>The slot after the last one of a cell.</summary>
    public int End(int cell) => _starts[cell + 1];

    /// <summary>The agent in a slot.</summary>
    public int AgentAt(int slot) => _agents[slot];

    /// <summary>Fits the grid over the crowd at the given cell size, or at a larger one when that would need too many cells.</summary>
    private void Lay(Vector2[] positions, int count, float cellSize)
    {
        var minX = float.PositiveInfinity;
        var minY = float.PositiveInfinity;
        var maxX = float.NegativeInfinity;
        var maxY = float.NegativeInfinity;
        for (var i = 0; i < count; i++)
        {
            var p = positions[i];
            if (float.IsFinite(p.X) && float.IsFinite(p.Y))
            {
                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }
        }

        if (minX > maxX)
        {
            minX = minY = maxX = maxY = 0f;
        }

        var budget = MostCells(count);
        var width = (double)maxX - minX;
        var depth = (double)maxY - minY;
        double cell = cellSize;
        while (((Math.Floor(width / cell) + 3) * (Math.Floor(depth / cell) + 3)) > budget)
        {
            cell *= 1.5;
        }

        _inverseCell = (float)(1.0 / cell);
        _minX = minX;
        _minY = minY;
        _columns = (int)((maxX - minX) * _inverseCell) + 3;
        _rows = (int)((maxY - minY) * _inverseCell) + 3;
        while ((long)_columns * _rows > budget)
        {
            // Float rounding may add a column or row to what the double arithmetic promised.
            _inverseCell *= 0.9f;
            _columns = (int)((maxX - minX) * _inverseCell) + 3;
            _rows = (int)((maxY - minY) * _inverseCell) + 3;
        }

        if (_starts.Length < budget + 1)
        {
            _starts = new int[budget + 1];
        }
    }
}
