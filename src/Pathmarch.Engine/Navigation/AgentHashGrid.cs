using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Agents binned into square cells, the cells hashed into a table about twice as large as the crowd, so finding the
/// agents near a point costs the same however large the level is. Each build sorts the agents by bucket into one
/// contiguous array (a counting sort, O(n)), so a scan over a bucket reads memory in order. A bucket may also hold
/// agents of other cells that share its hash; <see cref="IsIn"/> tells them apart. A bucket lists its agents from the
/// highest index down.
/// </summary>
internal sealed class AgentHashGrid
{
    private int[] _starts = new int[129];
    private int[] _fill = new int[128];
    private int[] _buckets = new int[64];
    private int[] _agents = new int[64];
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

        if (_fill.Length < tableSize)
        {
            _starts = new int[tableSize + 1];
            _fill = new int[tableSize];
        }

        if (_agents.Length < count)
        {
            var size = Math.Max(count, _agents.Length * 2);
            _buckets = new int[size];
            _agents = new int[size];
            _columns = new int[size];
            _rows = new int[size];
        }

        _mask = tableSize - 1;
        _inverseCell = 1f / cellSize;
        Array.Clear(_starts, 0, tableSize + 1);
        for (var i = 0; i < count; i++)
        {
            var bucket = Bucket(Cell(positions[i].X), Cell(positions[i].Y));
            _buckets[i] = bucket;
            _starts[bucket + 1]++;
        }

        for (var b = 0; b < tableSize; b++)
        {
            _starts[b + 1] += _starts[b];
            _fill[b] = _starts[b];
        }

        for (var i = count - 1; i >= 0; i--)
        {
            var slot = _fill[_buckets[i]]++;
            _agents[slot] = i;
            _columns[slot] = Cell(positions[i].X);
            _rows[slot] = Cell(positions[i].Y);
        }
    }

    /// <summary>The cell a coordinate falls in, along either axis.</summary>
    public int Cell(float coordinate) => (int)MathF.Floor(coordinate * _inverseCell);

    /// <summary>The first slot of the bucket of a cell; its slots run up to <see cref="End"/>.</summary>
    public int Start(int column, int row) => _starts[Bucket(column, row)];

    /// <summary>The slot after the last one of the bucket of a cell.</summary>
    public int End(int column, int row) => _starts[Bucket(column, row) + 1];

    /// <summary>The agent in a slot.</summary>
    public int AgentAt(int slot) => _agents[slot];

    /// <summary>True when the agent in <paramref name="slot"/> really is in the given cell (not just in its bucket).</summary>
    public bool IsIn(int slot, int column, int row) => _columns[slot] == column && _rows[slot] == row;

    private int Bucket(int column, int row) => unchecked((column * 73856093) ^ (row * 19349663)) & _mask;
}
