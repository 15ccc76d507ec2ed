using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// The corners an agent walks through and which one it heads for. Its lists are sized for the paths of a busy level
/// up front and reused, so planning again does not allocate. The corner headed for, the length after it and the end
/// are kept in fields as well, so the agent's per-frame questions are answered without reaching into the lists. A
/// value kept in its agent (never copied), so those fields are read with the agent's own.
/// </summary>
internal struct AgentPath
{
    // Corners closer than this count as passed; see Passed for the others.
    private const float CornerReach = 0.1f;
    private const float PassRange = 2f;

    private readonly List<Vector3> _corners = new(16);
    private readonly List<float> _lengthAfter = new(16);
    private int _index;
    private int _last = -1;
    private Vector2 _target;
    private float _lengthAfterTarget;
    private Vector3 _end;

    public AgentPath()
    {
    }

    public readonly bool IsEmpty => _last < 0;

    public readonly Vector3 End => _end;

    public readonly bool HeadsForEnd => _index == _last;

    public readonly Vector2 Target => _target;

    public void Clear()
    {
        _corners.Clear();
        _lengthAfter.Clear();
        _last = -1;
        _index = 0;
    }

    /// <summary>Plans from <paramref name="from"/> to the walkable point nearest to <paramref name="to"/>; false when nothing is walkable.</summary>
    public bool Plan(NavSurface surface, Vector2 from, Vector3 to)
    {
        surface.FindPath(new Vector3(from.X, surface.Height, from.Y), to, _corners);
        _lengthAfter.Clear();
        for (var i = 0; i < _corners.Count; i++)
        {
            _lengthAfter.Add(0f);
        }

        for (var i = _corners.Count - 2; i >= 0; i--)
        {
            _lengthAfter[i] = _lengthAfter[i + 1] + Vector3.Distance(_corners[i], _corners[i + 1]);
        }

        _last = _corners.Count - 1;
        if (_last < 0)
        {
            _index = 0;
            return false;
        }

        _end = _corners[_last];
        HeadFor(_last > 0 ? 1 : 0);
        return true;
    }

    /// <summary>The length left from <paramref name="position"/> through the remaining corners.</summary>
    public readonly float Remaining(Vector2 position) => Vector2.Distance(position, _target) + _lengthAfterTarget;

    /// <summary>Heads for the next corner (the step just taken reached this one).</summary>
    public void Next() => HeadFor(Math.Min(_index + 1, _last));

    /// <summary>Moves on past every corner the agent has passed.</summary>
    public void Advance(NavGrid grid, Vector2 position)
    {
        while (!HeadsForEnd && Passed(grid, position))
        {
            HeadFor(_index + 1);
        }
    }

    /// <summary>
    /// The periodic look ahead: skips the corner headed for when the next one is already in sight. Returns false when
    /// neither is in sight any more (the agent was pushed off its path), so the caller plans again.
    /// </summary>
    public bool LookAhead(NavGrid grid, Vector2 position)
    {
        if (!HeadsForEnd && !grid.Raycast(position, Flat(_corners[_index + 1]), out _))
        {
            HeadFor(_index + 1);
            return true;
        }

        return !grid.Raycast(position, Target, out _);
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Z);

    private void HeadFor(int index)
    {
        _index = index;
        _target = Flat(_corners[index]);
        _lengthAfterTarget = _lengthAfter[index];
    }

    /// <summary>
    /// A corner counts as passed when the agent is at it, or near it, beyond it along the next leg and in sight of the
    /// next corner: an agent pushed past a corner by a crowd must not turn back for it.
    /// </summary>
    private bool Passed(NavGrid grid, Vector2 position)
    {
        var corner = Target;
        var offset = position - corner;
        var distanceSquared = offset.LengthSquared();
        if (distanceSquared <= CornerReach * CornerReach)
        {
            return true;
        }

        var next = Flat(_corners[_index + 1]);
        return distanceSquared <= PassRange * PassRange && Vector2.Dot(offset, next - corner) > 0f && !grid.Raycast(position, next, out _);
    }
}
