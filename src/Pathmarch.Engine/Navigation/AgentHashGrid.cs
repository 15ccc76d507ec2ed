using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Agents binned into square cells, the cells hashed into a table about twice as large as the crowd, so finding the
/// agents near a point costs the same however large the level is. A bucket may also hold agents of other cells that
/// share its hash; <see cref="IsIn"/> tells them apart. A bucket lists its agents from the highest index down.
/// </summary>
internal sealed class AgentHashGrid
{
    private int[] _heads = new int[128];
    private int[] _next = new int[64];
    private int[] _columns = new int[64];
    private int[] _rows = new int[64];
    private int _mask;
    private float _inverseCell = 1f;

    public void Build(Vector2[] positions, int count, float cellSize)
    {
        var tableSize = 128;
        while (tableSize < count * 2)
        {
            tableSize *= 2;
        }

        if (_heads.Length < tableSize)
        {
            _heads = new int[tableSize];
        }

        if (_next.Length < count)
        {
            var size = Math.Max(count, _next.Length * 2);
            _next = new int[size];
            _columns = new int[size];
            _rows = new int[size];
        }

        _mask = tableSize - 1;
        _inverseCell = 1f / cellSize;
        Array.Fill(_heads, -1, 0, tableSize);
        for (var i = 0; i < count; i++)
        {
            var column = Cell(positions[i].X);
            var row = Cell(positions[i].Y);
            var bucket = Bucket(column, row);
            _columns[i] = column;
            _rows[i] = row;
            _next[i] = _heads[bucket];
            _heads[bucket] = i;
        }
    }

    /// <summary>The cell a coordinate falls in, along either axis.</summary>
    public int Cell(float coordinate) => (int)MathF.Floor(coordinate * _inverseCell);

    /// <summary>The first agent in the bucket of a cell, or -1; walk on with <see cref="Next"/>.</summary>
    public int First(int column, int row) => _heads[Bucket(column, row)];

    /// <summary>The agent after <paramref name="index"/> in its bucket, or -1.</summary>
    public int Next(int index) => _next[index];

    /// <summary>True when agent <paramref name="index"/> really is in the given cell (not just in its bucket).</summary>
    public bool IsIn(int index, int column, int row) => _columns[index] == column && _rows[index] == row;

    private int Bucket(int column, int row) => unchecked((column * 73856093) ^ (row * 19349663)) & _mask;
}
