using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Keeps the agents of one frame apart. Before they step, each walking agent steers away from the agents it touches
/// or would run into within <see cref="Horizon"/> seconds (judged from the current velocities). After they step,
/// overlapping pairs are pushed apart by their overlap shared equally, pair by pair over a few passes, and an agent
/// pushed back by someone in its way also steps aside so that the two slip past each other. Neighbours come from a
/// uniform grid over the crowd, so a crowd costs O(n), and each pair is looked at once per pass; pushes never leave
/// walkable cells; buffers grow to the largest crowd and are reused. Each agent's step is worked out here too, in the
/// crowd's own arrays, and handed to the agent when it commits, so an agent's object is visited to gather and to commit;
/// a still agent's is not visited at all, and its object is written only when it was pushed.
/// </summary>
/// <remarks>
/// Whether a blocked agent keeps pushing is decided here too (see <see cref="_waits"/>): an agent close to the end of
/// its path, or held up by someone standing or by someone already waiting for the same place, waits in line; any
/// other agent shoulders on, which is what lets crossing streams get through each other instead of locking up.
/// Standing agents are pushed like any other, so a group at an end makes room for those still arriving; after the
/// pushes each agent that may join such a group learns whether it touches one (see <see cref="_touchesGroup"/>).
/// </remarks>
internal sealed class AgentCrowd
{
    private const float Horizon = 1f;
    private const float SenseRange = 1.5f;
    private const float NearEnd = 2f;
    private const float SameEnd = 1f;
    private const float RightLean = 0.3f;
    private const int Passes = 3;

    // Agents this much farther apart than their radii still count as touching, so a settled group stays one.
    private const float TouchSlack = 0.1f;

    private readonly AgentCellGrid _grid = new();
    /// <summary>The agent of each member, or null for a still one (see <see cref="AgentRecord.Still"/>).</summary>
    private NavAgent?[] _agents = new NavAgent?[64];
    private int[] _slots = new int[64];
    private Vector2[] _added = new Vector2[64];
    private NavGrid[] _walkable = new NavGrid[64];
    private Vector2[] _positions = new Vector2[64];
    private Vector2[] _passStart = new Vector2[64];
    private Vector2[] _velocities = new Vector2[64];
    private Vector2[] _preferred = new Vector2[64];
    private float[] _speeds = new float[64];
    private float[] _accelerations = new float[64];
    private float[] _stoppingDistances = new float[64];
    private Vector2[] _corners = new Vector2[64];
    private bool[] _headsForEnd = new bool[64];
    private bool[] _walking = new bool[64];
    private bool[] _arrives = new bool[64];
    private bool[] _passesCorner = new bool[64];
    private Vector2[] _headings = new Vector2[64];
    private Vector2[] _directions = new Vector2[64];
    private float[] _radii = new float[64];
    private bool[] _nearEnd = new bool[64];
    private bool[] _waitedBefore = new bool[64];

    /// <summary>True when the agent was held up this frame by someone it should wait behind rather than push.</summary>
    private bool[] _waits = new bool[64];

    private Vector2[] _ends = new Vector2[64];
    private Vector2[] _avoidance = new Vector2[64];
    private bool[] _standsAtEnd = new bool[64];
    private bool[] _mayGather = new bool[64];

    /// <summary>True when the agent, after the pushes, touches an agent standing at an end within a metre of its own.</summary>
    private bool[] _touchesGroup = new bool[64];

    private int _standing;
    private int _heading;
    private float _maxRadius;

    // The sum of what the reads ahead read: kept only so that the compiler does not drop those reads.
    private float _reached;

    public int Count { get; private set; }

    public void Clear()
    {
        Array.Clear(_agents, 0, Count);
        Array.Clear(_walkable, 0, Count);
        Count = 0;
        _standing = 0;
        _heading = 0;
        _maxRadius = 0f;
    }

    /// <summary>Adds a prepared agent, in <paramref name="slot"/> of the roster, at its position for this frame.</summary>
    public void Add(NavAgent agent, int slot, Vector2 position, bool waitedBefore)
    {
        if (Count == _agents.Length)
        {
            Grow(Count * 2);
        }

        var preferred = agent.PreferredVelocity;
        _agents[Count] = agent;
        _slots[Count] = slot;
        _added[Count] = position;
        _walkable[Count] = agent.Surface!.Grid;
        _positions[Count] = position;
        _velocities[Count] = agent.FlatVelocity;
        _preferred[Count] = preferred;
        _speeds[Count] = agent.Speed;
        _walking[Count] = agent.Walks;
        _accelerations[Count] = agent.Acceleration;
        _stoppingDistances[Count] = agent.StoppingDistance;
        _corners[Count] = agent.PathTarget;
        _headsForEnd[Count] = agent.HeadsForEnd;
        _arrives[Count] = false;
        _passesCorner[Count] = false;
        _directions[Count] = preferred == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(preferred);
        _radii[Count] = MathF.Max(agent.Radius, 0f);
        _nearEnd[Count] = agent.RemainingBeforeStop < NearEnd;
        _waitedBefore[Count] = waitedBefore;
        _waits[Count] = false;
        _ends[Count] = agent.PathEnd;
        _standsAtEnd[Count] = agent.StandsAtEnd;
        _mayGather[Count] = agent.MayGather;
        _touchesGroup[Count] = false;
        _standing += _standsAtEnd[Count] ? 1 : 0;
        _heading += preferred == Vector2.Zero ? 0 : 1;
        _maxRadius = MathF.Max(_maxRadius, _radii[Count]);
        Count++;
    }

    /// <summary>
    /// Adds a still agent from its record alone, as <see cref="Add"/> would have added it: standing, heading nowhere,
    /// not one that may gather, standing at its end when held close to it.
    /// </summary>
    public void AddStill(int slot, ref AgentRecord record, Vector2 position)
    {
        if (Count == _agents.Length)
        {
            Grow(Count * 2);
        }

        var end = record.HasPath ? record.End : position;
        var standsAtEnd = record.HasPath
            && (record.Settled || (record.Stopped && Vector2.DistanceSquared(position, end) < NavAgent.StandingReach * NavAgent.StandingReach));
        _agents[Count] = null;
        _slots[Count] = slot;
        _added[Count] = position;
        _walkable[Count] = record.Surface!.Grid;
        _positions[Count] = position;
        _velocities[Count] = Vector2.Zero;
        _preferred[Count] = Vector2.Zero;
        _walking[Count] = false;
        _arrives[Count] = false;
        _passesCorner[Count] = false;
        _directions[Count] = Vector2.Zero;
        _radii[Count] = record.Radius;
        _nearEnd[Count] = false;
        _waitedBefore[Count] = record.Waited;
        _waits[Count] = false;
        _ends[Count] = end;
        _standsAtEnd[Count] = standsAtEnd;
        _mayGather[Count] = false;
        _touchesGroup[Count] = false;
        _standing += standsAtEnd ? 1 : 0;
        _maxRadius = MathF.Max(_maxRadius, record.Radius);
        Count++;
    }

    /// <summary>Lets every agent take its step, steering clear of the others, and records where each wants to be.</summary>
    public void Step(float dt)
    {
        // Avoidance only steers agents that head somewhere; while all stand (held by their fights, say) it has nothing to do.
        Array.Clear(_avoidance, 0, Count);
        if (_heading > 0)
        {
            _grid.Build(_positions, Count, MathF.Max(SenseRange, 2f * _maxRadius));
            for (var i = 0; i < Count; i++)
            {
                AvoidFrom(i);
            }
        }

        for (var i = 0; i < Count; i++)
        {
            // An agent that does not walk stays where it was prepared and heads nowhere.
            if (!_walking[i])
            {
                _headings[i] = Vector2.Zero;
                continue;
            }

            var desired = _directions[i] == Vector2.Zero ? Vector2.Zero : _preferred[i] + _avoidance[i] * _speeds[i];
            Move(i, dt, desired);
        }
    }

    /// <summary>
    /// Hands every agent its step and its place after the pushes (see <see cref="NavAgent.Commit"/>), in the order
    /// they were added; a still agent's place goes straight to its object, and its record learns how it moved.
    /// </summary>
    public void Commit(float dt, AgentRecord[] records)
    {
        for (var i = 0; i < Count; i++)
        {
            if (i % NavAgent.ReachBatch == 0)
            {
                Reach(records, i + NavAgent.ReachBatch);
            }

            ref var record = ref records[_slots[i]];
            var agent = _agents[i];
            if (agent is null)
            {
                CommitStill(i, ref record, dt);
                continue;
            }

            if (_walking[i])
            {
                agent.TakeStep(_velocities[i], _arrives[i], _passesCorner[i]);
            }

            agent.Commit(_positions[i], dt, _waits[i], _touchesGroup[i], ref record);
        }
    }

    /// <summary>Pushes overlapping agents apart.</summary>
    public void Separate()
    {
        if (Count < 2 || _maxRadius <= 0f)
        {
            return;
        }

        // The cells are a little larger than the widest pair's reach, so the last pass's grid also serves the touch test.
        for (var pass = 0; pass < Passes; pass++)
        {
            _grid.Build(_positions, Count, (2f * _maxRadius) + TouchSlack);
            Array.Copy(_positions, _passStart, Count);
            var pushed = false;
            for (var i = 0; i < Count; i++)
            {
                pushed |= SeparateFrom(i);
            }

            if (!pushed)
            {
                break;
            }

            // Walls are checked once per agent and pass rather than per push: cheaper, and a push that would end in
            // a wall slides along it or is dropped.
            for (var i = 0; i < Count; i++)
            {
                if (_positions[i] != _passStart[i])
                {
                    _positions[i] = _walkable[i].MoveClamped(_passStart[i], _positions[i]);
                }
            }
        }

        if (_standing == 0)
        {
            return;
        }

        for (var i = 0; i < Count; i++)
        {
            if (_mayGather[i])
            {
                _touchesGroup[i] = TouchesGroup(i);
            }
        }
    }

    /// <summary>
    /// Starts the cache misses of the batch of members from <paramref name="first"/>: their agents and transforms, or
    /// a still one's transform when it was pushed.
    /// </summary>
    private void Reach(AgentRecord[] records, int first)
    {
        var end = Math.Min(first + NavAgent.ReachBatch, Count);
        var reached = 0f;
        for (var member = first; member < end; member++)
        {
            var agent = _agents[member];
            if (agent is not null)
            {
                reached += agent.Reach();
            }
            else if (_positions[member] == _added[member])
            {
                continue;
            }

            reached += records[_slots[member]].Body.ReachForMove();
        }

        _reached += reached;
    }

    /// <summary>A still agent's commit: it stands where the pushes left it, and its record keeps that place.</summary>
    private void CommitStill(int i, ref AgentRecord record, float dt)
    {
        var final = _positions[i];
        var added = _added[i];
        record.Waited = _waits[i];
        record.Moved = (final - added) / dt;
        if (final != added)
        {
            var position = new Vector3(final.X, record.Surface!.Height, final.Y);
            record.Body.MoveForAgent(position);
            record.Committed = position;
        }
    }

    private void Grow(int size)
    {
        Array.Resize(ref _agents, size);
        Array.Resize(ref _slots, size);
        Array.Resize(ref _added, size);
        Array.Resize(ref _walkable, size);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _passStart, size);
        Array.Resize(ref _velocities, size);
        Array.Resize(ref _preferred, size);
        Array.Resize(ref _speeds, size);
        Array.Resize(ref _accelerations, size);
        Array.Resize(ref _stoppingDistances, size);
        Array.Resize(ref _corners, size);
        Array.Resize(ref _headsForEnd, size);
        Array.Resize(ref _walking, size);
        Array.Resize(ref _arrives, size);
        Array.Resize(ref _passesCorner, size);
        Array.Resize(ref _headings, size);
        Array.Resize(ref _directions, size);
        Array.Resize(ref _radii, size);
        Array.Resize(ref _nearEnd, size);
        Array.Resize(ref _waitedBefore, size);
        Array.Resize(ref _waits, size);
        Array.Resize(ref _ends, size);
        Array.Resize(ref _avoidance, size);
        Array.Resize(ref _standsAtEnd, size);
        Array.Resize(ref _mayGather, size);
        Array.Resize(ref _touchesGroup, size);
    }

    /// <summary>
    /// Walking agent <paramref name="i"/> accelerates towards <paramref name="desired"/> (its preferred velocity as the
    /// crowd around it allows) and takes its step, kept on walkable cells: where it wants to be before agents are pushed
    /// apart. A step that reaches the stop lands exactly on it instead of overshooting the end.
    /// </summary>
    private void Move(int i, float dt, Vector2 desired)
    {
        var speed = _speeds[i];
        if (desired.LengthSquared() > speed * speed)
        {
            desired *= speed / desired.Length();
        }

        var velocity = _velocities[i];
        var change = desired - velocity;
        var maxChange = _accelerations[i] * dt;
        if (change.LengthSquared() > maxChange * maxChange)
        {
            change *= maxChange / change.Length();
        }

        velocity += change;
        _velocities[i] = velocity;
        var position = _positions[i];
        var corner = _corners[i];
        var toCorner = Vector2.Distance(position, corner);
        var stepLength = (velocity * dt).Length();
        var stoppingDistance = _stoppingDistances[i];
        Vector2 wanted;
        if (_headsForEnd[i] && stepLength >= toCorner - stoppingDistance)
        {
            var stopAt = MathF.Max(toCorner - stoppingDistance, 0f);
            wanted = toCorner > 1e-6f ? position + (corner - position) * (stopAt / toCorner) : corner;
            _arrives[i] = true;
        }
        else if (!_headsForEnd[i] && stepLength >= toCorner)
        {
            wanted = corner;
            _passesCorner[i] = true;
        }
        else
        {
            wanted = position + velocity * dt;
        }

        _positions[i] = _walkable[i].MoveClamped(position, wanted);
        _headings[i] = !_arrives[i] && velocity.LengthSquared() >= NavAgent.MinSpeed * NavAgent.MinSpeed ? Vector2.Normalize(velocity) : Vector2.Zero;
    }

    /// <summary>A direction for two agents on the same spot: fixed per pair and opposite for its two members.</summary>
    private static Vector2 Apart(int i, int j)
    {
        var low = Math.Min(i, j);
        var high = Math.Max(i, j);
        var angle = (low * 0.618034f + high * 0.381966f) * 2f * MathF.PI;
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return i == low ? direction : -direction;
    }

    /// <summary>
    /// Adds, for agent <paramref name="i"/> and each agent the pair scan pairs it with that touches it or would touch it within the horizon,
    /// the direction that separates the two at the moment of contact, weighted by how soon that is (1 now, 0 at the
    /// horizon), to the avoidance of each of the two that walks. Contact is judged from the current velocities.
    /// </summary>
    private void AvoidFrom(int i)
    {
        var position = _positions[i];
        var velocity = _velocities[i];
        var radius = _radii[i];
        var walks = _directions[i] != Vector2.Zero;
        foreach (var j in new AgentPairScan(_grid, i))
        {
            if (!walks && _directions[j] == Vector2.Zero)
            {
                continue;
            }

            var offset = position - _positions[j];
            var distanceSquared = offset.LengthSquared();
            var reach = radius + _radii[j];
            var range = MathF.Max(SenseRange, reach);
            if (distanceSquared > range * range)
            {
                continue;
            }

            float contact;
            Vector2 away;
            if (distanceSquared <= reach * reach)
            {
                contact = 0f;
                away = distanceSquared > 1e-10f ? offset / MathF.Sqrt(distanceSquared) : Apart(i, j);
            }
            else
            {
                var closing = velocity - _velocities[j];
                var a = closing.LengthSquared();
                var approach = Vector2.Dot(offset, closing);
                if (approach >= 0f || a < 1e-8f)
                {
                    continue;
                }

                var discriminant = approach * approach - a * (distanceSquared - reach * reach);
                if (discriminant <= 0f)
                {
                    continue;
                }

                contact = (-approach - MathF.Sqrt(discriminant)) / a;
                if (contact >= Horizon)
                {
                    continue;
                }

                away = Vector2.Normalize(offset + closing * contact);
            }

            var weight = (Horizon - contact) / Horizon;
            if (walks)
            {
                _avoidance[i] += Leaned(away, _directions[i]) * weight;
            }

            if (_directions[j] != Vector2.Zero)
            {
                _avoidance[j] += Leaned(-away, _directions[j]) * weight;
            }
        }
    }

    /// <summary>Two agents meeting head-on would only brake; a lean to the right makes them pass on opposite sides.</summary>
    private static Vector2 Leaned(Vector2 away, Vector2 heading)
    {
        var right = new Vector2(heading.Y, -heading.X);
        return away + right * (RightLean * MathF.Max(-Vector2.Dot(away, heading), 0f));
    }

    /// <summary>Whether agent <paramref name="i"/> touches another agent that stands at an end within a metre of its own.</summary>
    private bool TouchesGroup(int i)
    {
        var position = _positions[i];
        var cell = _grid.CellOf(position);
        for (var row = -1; row <= 1; row++)
        {
            // The three cells of a row are one run of slots.
            var middle = cell + row * _grid.Columns;
            var end = _grid.End(middle + 1);
            for (var slot = _grid.Start(middle - 1); slot < end; slot++)
            {
                var j = _grid.AgentAt(slot);
                if (j == i || !_standsAtEnd[j] || Vector2.DistanceSquared(_ends[i], _ends[j]) >= SameEnd * SameEnd)
                {
                    continue;
                }

                var reach = _radii[i] + _radii[j] + TouchSlack;
                if (Vector2.DistanceSquared(position, _positions[j]) <= reach * reach)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Pushes agent <paramref name="i"/> and each agent overlapping it that the pair scan pairs it with apart, at once (so later pairs see the
    /// result); false when none overlapped.
    /// </summary>
    private bool SeparateFrom(int i)
    {
        var pushed = false;
        foreach (var j in new AgentPairScan(_grid, i))
        {
            var reach = _radii[i] + _radii[j];
            var offset = _positions[i] - _positions[j];
            var distanceSquared = offset.LengthSquared();
            if (distanceSquared >= reach * reach)
            {
                continue;
            }

            var distance = MathF.Sqrt(distanceSquared);
            var normal = distance > 1e-5f ? offset / distance : Apart(i, j);
            var share = (reach - distance) * 0.5f;
            var pushI = normal * share + Aside(i, j, normal, share);
            var pushJ = -normal * share + Aside(j, i, -normal, share);
            _positions[i] += pushI;
            _positions[j] += pushJ;
            pushed = true;
        }

        return pushed;
    }

    /// <summary>
    /// When <paramref name="other"/> is in the way of agent <paramref name="i"/> (pushing it back against its heading),
    /// the sideways step it takes (away from the other, or to its right when dead ahead); also notes whether it waits.
    /// </summary>
    private Vector2 Aside(int i, int other, Vector2 normal, float share)
    {
        var heading = _headings[i];
        var frontal = -Vector2.Dot(normal, heading);
        if (frontal <= 0f)
        {
            return Vector2.Zero;
        }

        if (_directions[other] == Vector2.Zero || _nearEnd[i] || (_waitedBefore[other] && Vector2.DistanceSquared(_ends[i], _ends[other]) < SameEnd * SameEnd))
        {
            _waits[i] = true;
        }

        var right = new Vector2(heading.Y, -heading.X);
        return right * (Vector2.Dot(normal, right) >= 0f ? share * frontal : -share * frontal);
    }
}
