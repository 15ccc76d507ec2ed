namespace Pathmarch.Engine;

/// <summary>
/// The slots a pair scan pairs one agent with: those sorted after it in its own cell and every agent of the cell to
/// its right (the first run of slots), then every agent of the three cells below those (the second run); the other
/// four neighbour cells see the pair from the other side, so each pair of neighbours is seen exactly once over all
/// agents. Cells are the ones the agents were binned in at the grid's last build. Walk the first run, then the
/// second, each in slot order.
/// </summary>
internal readonly struct AgentPairScan
{
    /// <summary>The scan for the agent sorted into <paramref name="slot"/> of <paramref name="cell"/>.</summary>
    public AgentPairScan(AgentCellGrid grid, int cell, int slot)
    {
        var below = cell + grid.Columns;
        FirstStart = slot + 1;
        FirstEnd = grid.End(cell + 1);
        SecondStart = grid.Start(below - 1);
        SecondEnd = grid.End(below + 1);
    }

    public int FirstStart { get; }

    public int FirstEnd { get; }

    public int SecondStart { get; }

    public int SecondEnd { get; }
}
