namespace Pathmarch.Engine;

/// <summary>
/// The agents a pair scan pairs one agent with: those sorted after it in its own cell and every agent of the cell to
/// its right (one run of slots), then every agent of the three cells below those (another run); the other four
/// neighbour cells see the pair from the other side, so each pair of neighbours is seen exactly once over all agents.
/// Cells are the ones the agents were binned in at the grid's last build. A value to walk with <c>foreach</c>,
/// allocating nothing.
/// </summary>
internal ref struct AgentPairScan
{
    private readonly AgentCellGrid _grid;
    private readonly int _secondStart;
    private readonly int _secondEnd;
    private int _slot;
    private int _end;
    private bool _onSecond;

    /// <summary>A scan for <paramref name="agent"/> from the cell it was binned in.</summary>
    public AgentPairScan(AgentCellGrid grid, int agent)
    {
        _grid = grid;
        var cell = grid.CellOfAgent(agent);
        var below = cell + grid.Columns;
        _slot = grid.SlotOf(agent) + 1;
        _end = grid.End(cell + 1);
        _secondStart = grid.Start(below - 1);
        _secondEnd = grid.End(below + 1);
        _onSecond = false;
        Current = -1;
    }

    public int Current { get; private set; }

    public readonly AgentPairScan GetEnumerator() => this;

    public bool MoveNext()
    {
        if (_slot >= _end)
        {
            if (_onSecond)
            {
                return false;
            }

            _onSecond = true;
            _slot = _secondStart;
            _end = _secondEnd;
            if (_slot >= _end)
            {
                return false;
            }
        }

        Current = _grid.AgentAt(_slot++);
        return true;
    }
}
