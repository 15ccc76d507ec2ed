namespace Pathmarch.Engine;

/// <summary>
/// Steps a ray through the cells of a <see cref="BroadPhaseGrid"/> in the order it crosses them (a 2D
/// digital differential analyser over XZ). <see cref="Next"/> yields each cell with the ray distance at which
/// the ray enters it, so a caller can stop once the nearest hit lies before the next cell.
/// </summary>
internal struct RayWalk
{
    private Axis _x;
    private Axis _z;
    private float _distance;
    private readonly float _end;
    private bool _active;

    public RayWalk(Axis x, Axis z, float start, float end)
    {
        _x = x;
        _z = z;
        _distance = start;
        _end = end;
        _active = true;
    }

    public int CellX { get; private set; }

    public int CellZ { get; private set; }

    /// <summary>Moves to the next cell; false once the ray has left the grid or passed its end.</summary>
    public bool Next(out float entryDistance)
    {
        entryDistance = _distance;
        if (!_active)
        {
            return false;
        }

        CellX = _x.Cell;
        CellZ = _z.Cell;
        var next = MathF.Min(_x.NextBoundary, _z.NextBoundary);
        // A ray parallel to both axes stays in one cell: there is no boundary to cross.
        if (!(next <= _end) || float.IsPositiveInfinity(next))
        {
            _active = false;
            return true;
        }

        _distance = next;
        if (_x.NextBoundary <= _z.NextBoundary)
        {
            _active &= _x.Advance();
        }
        else
        {
            _active &= _z.Advance();
        }

        return true;
    }

    /// <summary>The walk along one grid axis: the current cell and the ray distance of the next cell boundary.</summary>
    internal struct Axis
    {
        private readonly int _step;
        private readonly float _delta;
        private readonly int _min;
        private readonly int _max;

        public Axis(float origin, float direction, int cell, float cellSize, int min, int max)
        {
            Cell = cell;
            _min = min;
            _max = max;
            if (MathF.Abs(direction) < 1e-12f)
            {
                _step = 0;
                _delta = float.PositiveInfinity;
                NextBoundary = float.PositiveInfinity;
                return;
            }

            _step = direction > 0f ? 1 : -1;
            _delta = cellSize / MathF.Abs(direction);
            var boundary = (direction > 0f ? cell + 1 : cell) * cellSize;
            NextBoundary = (boundary - origin) / direction;
        }

        public int Cell { get; private set; }

        public float NextBoundary { get; private set; }

        /// <summary>Crosses into the neighbouring cell; false when that leaves the grid.</summary>
        public bool Advance()
        {
            Cell += _step;
            NextBoundary += _delta;
            return Cell >= _min && Cell <= _max;
        }
    }
}
