using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// The agents a pair scan pairs one agent with: those of its own cell that the grid lists before it, then every
/// agent of four of its eight neighbour cells; the other four see the pair from the other side, so each pair of
/// neighbours is seen exactly once over all agents. A value to walk with <c>foreach</c>, allocating nothing.
/// </summary>
internal ref struct AgentPairScan
{
    private const int ForwardCells = 5;
    private static readonly int[] s_forwardColumn = { 0, 1, -1, 0, 1 };
    private static readonly int[] s_forwardRow = { 0, 0, 1, 1, 1 };

    private readonly AgentHashGrid _grid;
    private readonly int _agent;
    private readonly int _column;
    private readonly int _row;
    private int _cell;
    private int _c;
    private int _r;
    private int _slot;
    private int _end;

    /// <summary>A scan for <paramref name="agent"/> from the cell of <paramref name="position"/>, read once here.</summary>
    public AgentPairScan(AgentHashGrid grid, int agent, Vector2 position)
    {
        _grid = grid;
        _agent = agent;
        _column = grid.Cell(position.X);
        _row = grid.Cell(position.Y);
        _cell = -1;
        _c = 0;
        _r = 0;
        _slot = 0;
        _end = 0;
        Current = -1;
    }

    public int Current { get; private set; }

    public readonly AgentPairScan GetEnumerator() => this;

    public bool MoveNext()
    {
        while (true)
        {
            if (_slot < _end)
            {
                var slot = _slot++;
                var other = _grid.AgentAt(slot);
                if (_cell == 0 && other == _agent)
                {
                    _slot = _end;
                    continue;
                }

                if (_grid.IsIn(slot, _c, _r))
                {
                    Current = other;
                    return true;
                }

                continue;
            }

            if (++_cell >= ForwardCells)
            {
                return false;
            }

            _c = _column + s_forwardColumn[_cell];
            _r = _row + s_forwardRow[_cell];
            _slot = _grid.Start(_c, _r);
            _end = _grid.End(_c, _r);
        }
    }
}
