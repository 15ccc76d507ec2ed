using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Pathmarch.Engine;

/// <summary>
/// Keeps the agents of one frame apart. Before they step, each walking agent steers away from the agents it touches
/// or would run into within <see cref="Horizon"/> seconds (judged from the current velocities). After they step,
/// overlapping pairs are pushed apart by their overlap shared equally, pair by pair over a few passes, and an agent
/// pushed back by someone in its way also steps aside so that the two slip past each other. Neighbours come from a
/// uniform grid over the crowd, so a crowd costs O(n), and each pair is looked at once per pass; pushes never leave
/// walkable cells; buffers grow to the largest crowd and are reused. Each agent's step is worked out here too, in the
/// crowd's own arrays, and handed to the agent when it commits, so an agent's object is visited to gather and to commit;
/// a still agent's is not visited at all, and its object is written only when it was pushed (or, under a parent,
/// stood off the surface's height).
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

    // A float whose bits are all set: a lane that passes a vector test.
    private static readonly float AllBits = BitConverter.Int32BitsToSingle(-1);

    // Agents this much farther apart than their radii still count as touching, so a settled group stays one.
    private const float TouchSlack = 0.1f;

    private readonly AgentCellGrid _grid = new();
    /// <summary>The agent of each member, or null for a still one (see <see cref="AgentRecord.Still"/>).</summary>
    private NavAgent?[] _agents = new NavAgent?[64];
    private int[] _slots = new int[64];
    private Vector2[] _added = new Vector2[64];
    private NavGrid[] _walkable = new NavGrid[64];
    private Vector2[] _positions = new Vector2[64];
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

    /// <summary>Each agent's avoidance, in the slot order of the grid the avoidance was worked out on.</summary>
    private Vector2[] _avoidance = new Vector2[64];
    private bool[] _standsAtEnd = new bool[64];
    private bool[] _mayGather = new bool[64];

    /// <summary>True when the agent, after the pushes, touches an agent standing at an end within a metre of its own.</summary>
    private bool[] _touchesGroup = new bool[64];

    /// <summary>
    /// What the avoidance's first tests read of each agent, in slot order, so that a scan walks its neighbours in
    /// memory order, one array per value so that four neighbours are tested at once, and a few slots longer than the
    /// crowd, so that a test may read past the last; a walker's entry in <see cref="_moverWalks"/> has all bits set.
    /// </summary>
    private float[] _moverX = new float[64 + Vector128<float>.Count];

    private float[] _moverY = new float[64 + Vector128<float>.Count];
    private float[] _moverVelocityX = new float[64 + Vector128<float>.Count];
    private float[] _moverVelocityY = new float[64 + Vector128<float>.Count];
    private float[] _moverRadii = new float[64 + Vector128<float>.Count];
    private float[] _moverWalks = new float[64 + Vector128<float>.Count];

    /// <summary>True for each cell of the avoidance's grid holding an agent that heads somewhere.</summary>
    private bool[] _walkersIn = new bool[AgentCellGrid.MostCells(64)];

    /// <summary>What a pass of pushes reads and moves of each agent, in slot order (see <see cref="_moverX"/>).</summary>
    private Body[] _bodies = new Body[64];

    /// <summary>What the touch test reads of each agent after the pushes, in slot order (see <see cref="_moverX"/>).</summary>
    private Stand[] _stands = new Stand[64];

    private int _standing;
    private int _heading;
    private float _maxRadius;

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
        GrowSorted();

        // Avoidance only steers agents that head somewhere; while all stand (held by their fights, say) it has nothing to do.
        var avoids = _heading > 0;
        if (avoids)
        {
            _grid.Build(_positions, Count, MathF.Max(SenseRange, 2f * _maxRadius));
            SortMovers();
            for (var i = 0; i < Count; i++)
            {
                // A standing agent only steers the walkers it meets; with none in reach of its scan it has nothing to do.
                if (_directions[i] != Vector2.Zero || ScanMeetsWalker(i))
                {
                    AvoidFrom(i);
                }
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

            var avoidance = avoids ? _avoidance[_grid.SlotOf(i)] : Vector2.Zero;
            var desired = _directions[i] == Vector2.Zero ? Vector2.Zero : _preferred[i] + avoidance * _speeds[i];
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
            SortBodies();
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
            // a wall slides along it or is dropped. Until here each agent's place before the pass is still its position.
            for (var i = 0; i < Count; i++)
            {
                var start = _positions[i];
                var pushedTo = _bodies[_grid.SlotOf(i)].Position;
                if (pushedTo != start)
                {
                    _positions[i] = _walkable[i].MoveClamped(start, pushedTo);
                }
            }
        }

        if (_standing == 0)
        {
            return;
        }

        SortStands();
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
        for (var member = first; member < end; member++)
        {
            if (_agents[member] is { } agent)
            {
                CacheLines.Fetch(agent, NavAgent.FetchBytes);
            }
            else if (_positions[member] == _added[member])
            {
                continue;
            }

            ref var record = ref records[_slots[member]];
            CacheLines.Fetch(record.Body, record.Parent is null ? Transform.LocalFetchBytes : Transform.FetchBytes);
        }
    }

    /// <summary>
    /// A still agent's commit: it stands where the pushes left it, and its record keeps that place. Under a parent it
    /// is committed as <see cref="NavAgent.Commit"/> commits it: put at the surface's height whenever that differs from
    /// where it stood, and its arrival watch raised whenever it moves (its parent, which would move it too, has not).
    /// </summary>
    private void CommitStill(int i, ref AgentRecord record, float dt)
    {
        var final = _positions[i];
        var added = _added[i];
        record.Waited = _waits[i];
        record.Moved = (final - added) / dt;
        if (record.Parent is not null)
        {
            CommitStillUnder(final, ref record);
            return;
        }

        if (final != added)
        {
            var position = new Vector3(final.X, record.Surface!.Height, final.Y);
            var from = record.Committed;
            record.Body.MoveForAgent(position);
            record.Committed = position;
            if (record.Arrival is not null
                && (Vector3.Distance(record.ArrivalPoint, from) < record.ArrivalReach || Vector3.Distance(record.ArrivalPoint, position) < record.ArrivalReach))
            {
                record.Arrival.Raise();
            }
        }
    }

    /// <summary>
    /// A still agent under a parent: the world place is set through the parent and read back from the transform. The
    /// place read back may round off a walkable cell, and the agent's next frame is then a full one, which puts it back.
    /// </summary>
    private static void CommitStillUnder(Vector2 final, ref AgentRecord record)
    {
        var surface = record.Surface!;
        var position = new Vector3(final.X, surface.Height, final.Y);
        if (position != record.Committed)
        {
            var body = record.Body;
            body.MoveForAgent(record.Parent!.InverseTransformPoint(position));
            var committed = body.Position;
            record.Committed = committed;
            record.Still = surface.Grid.IsWalkable(new Vector2(committed.X, committed.Z));
            record.Arrival?.Raise();
        }
    }

    private void Grow(int size)
    {
        Array.Resize(ref _agents, size);
        Array.Resize(ref _slots, size);
        Array.Resize(ref _added, size);
        Array.Resize(ref _walkable, size);
        Array.Resize(ref _positions, size);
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
    /// Grows the slot-ordered copies with the crowd, in the frame it grew in, whether or not this frame uses them, so
    /// that a later frame that first needs one allocates nothing.
    /// </summary>
    private void GrowSorted()
    {
        var size = _agents.Length;
        if (_bodies.Length < size)
        {
            _bodies = new Body[size];
            _stands = new Stand[size];
            _moverX = new float[size + Vector128<float>.Count];
            _moverY = new float[size + Vector128<float>.Count];
            _moverVelocityX = new float[size + Vector128<float>.Count];
            _moverVelocityY = new float[size + Vector128<float>.Count];
            _moverRadii = new float[size + Vector128<float>.Count];
            _moverWalks = new float[size + Vector128<float>.Count];
        }

        var cells = AgentCellGrid.MostCells(size);
        if (_walkersIn.Length < cells)
        {
            _walkersIn = new bool[cells];
        }
    }

    /// <summary>Copies what the avoidance reads into slot order and clears every agent's avoidance.</summary>
    private void SortMovers()
    {
        Array.Clear(_walkersIn, 0, _grid.CellCount);
        for (var i = 0; i < Count; i++)
        {
            var slot = _grid.SlotOf(i);
            var position = _positions[i];
            var velocity = _velocities[i];
            _moverX[slot] = position.X;
            _moverY[slot] = position.Y;
            _moverVelocityX[slot] = velocity.X;
            _moverVelocityY[slot] = velocity.Y;
            _moverRadii[slot] = _radii[i];
            _avoidance[slot] = Vector2.Zero;
            if (_directions[i] == Vector2.Zero)
            {
                _moverWalks[slot] = 0f;
            }
            else
            {
                _moverWalks[slot] = AllBits;
                _walkersIn[_grid.CellOfAgent(i)] = true;
            }
        }
    }

    /// <summary>Whether the pair scan of agent <paramref name="i"/> covers a cell marked in <see cref="_walkersIn"/>.</summary>
    private bool ScanMeetsWalker(int i)
    {
        var cell = _grid.CellOfAgent(i);
        var below = cell + _grid.Columns;
        var walkersIn = _walkersIn;
        return walkersIn[cell] | walkersIn[cell + 1] | walkersIn[below - 1] | walkersIn[below] | walkersIn[below + 1];
    }

    /// <summary>
    /// Adds, for agent <paramref name="i"/> and each agent the pair scan pairs it with that touches it or would touch it within the horizon,
    /// the direction that separates the two at the moment of contact, weighted by how soon that is (1 now, 0 at the
    /// horizon), to the avoidance of each of the two that walks. Contact is judged from the current velocities.
    /// </summary>
    private void AvoidFrom(int i)
    {
        var slot = _grid.SlotOf(i);
        var scan = new AgentPairScan(_grid, _grid.CellOfAgent(i), slot);
        var self = MoverOf(i);
        var avoidance = _avoidance[slot];
        AvoidAlong(in self, ref avoidance, scan.FirstStart, scan.FirstEnd);
        AvoidAlong(in self, ref avoidance, scan.SecondStart, scan.SecondEnd);
        _avoidance[slot] = avoidance;
    }

    /// <summary>
    /// The avoidance of <paramref name="self"/> (kept in <paramref name="avoidance"/>) and of each agent in a run of slots,
    /// pair by pair in slot order. Most pairs are out of range, both standing, or moving apart; four slots at a time
    /// are sorted out by those tests alone, and only the rare pair that may steer is worked out one by one.
    /// </summary>
    private void AvoidAlong(in Mover self, ref Vector2 avoidance, int start, int end)
    {
        var walks = self.Direction != Vector2.Zero;
        var sum = avoidance;
        ref var xs = ref MemoryMarshal.GetArrayDataReference(_moverX);
        ref var ys = ref MemoryMarshal.GetArrayDataReference(_moverY);
        ref var velocityXs = ref MemoryMarshal.GetArrayDataReference(_moverVelocityX);
        ref var velocityYs = ref MemoryMarshal.GetArrayDataReference(_moverVelocityY);
        ref var radii = ref MemoryMarshal.GetArrayDataReference(_moverRadii);
        ref var walkers = ref MemoryMarshal.GetArrayDataReference(_moverWalks);
        var x = Vector128.Create(self.Position.X);
        var y = Vector128.Create(self.Position.Y);
        var velocityX = Vector128.Create(self.Velocity.X);
        var velocityY = Vector128.Create(self.Velocity.Y);
        var radius = Vector128.Create(self.Radius);
        var selfWalks = walks ? Vector128<float>.AllBitsSet : Vector128<float>.Zero;
        var senseRange = Vector128.Create(SenseRange);
        var slowest = Vector128.Create(1e-8f);
        for (var k = start; k < end; k += Vector128<float>.Count)
        {
            var offsetX = x - Vector128.LoadUnsafe(ref xs, (nuint)k);
            var offsetY = y - Vector128.LoadUnsafe(ref ys, (nuint)k);
            var distanceSquared = (offsetX * offsetX) + (offsetY * offsetY);
            var reach = radius + Vector128.LoadUnsafe(ref radii, (nuint)k);
            var range = Vector128.Max(senseRange, reach);
            var closingX = velocityX - Vector128.LoadUnsafe(ref velocityXs, (nuint)k);
            var closingY = velocityY - Vector128.LoadUnsafe(ref velocityYs, (nuint)k);
            var a = (closingX * closingX) + (closingY * closingY);
            var approach = (offsetX * closingX) + (offsetY * closingY);
            var reachSquared = reach * reach;
            var discriminant = (approach * approach) - (a * (distanceSquared - reachSquared));
            var closes = Vector128.GreaterThanOrEqual(approach, Vector128<float>.Zero)
                | Vector128.LessThan(a, slowest)
                | Vector128.LessThanOrEqual(discriminant, Vector128<float>.Zero);
            var may = Vector128.LessThanOrEqual(distanceSquared, reachSquared) | ~closes;
            var skip = Vector128.GreaterThan(distanceSquared, range * range)
                | ~(selfWalks | Vector128.LoadUnsafe(ref walkers, (nuint)k));
            var steers = Vector128.AndNot(may, skip).ExtractMostSignificantBits() & Lanes(end - k);
            while (steers != 0)
            {
                var slot = k + BitOperations.TrailingZeroCount(steers);
                steers &= steers - 1;
                var other = MoverOf(_grid.AgentAt(slot));
                var offset = self.Position - other.Position;
                var pairDistanceSquared = (offset.X * offset.X) + (offset.Y * offset.Y);
                if (Steer(in self, in other, slot, offset, pairDistanceSquared, self.Radius + other.Radius, out var steer) && walks)
                {
                    sum += steer;
                }
            }
        }

        avoidance = sum;
    }

    /// <summary>
    /// For a pair within sensing range: false when the two neither touch nor would touch within the horizon; else
    /// adds the other's share to its avoidance (in <paramref name="slot"/>) when it walks and gives <paramref name="self"/>'s share.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool Steer(in Mover self, in Mover other, int slot, Vector2 offset, float distanceSquared, float reach, out Vector2 steer)
    {
        float contact;
        Vector2 away;
        if (distanceSquared <= reach * reach)
        {
            contact = 0f;
            away = distanceSquared > 1e-10f ? offset / MathF.Sqrt(distanceSquared) : Apart(self.Agent, other.Agent);
        }
        else
        {
            var closing = self.Velocity - other.Velocity;
            var a = closing.LengthSquared();
            var approach = Vector2.Dot(offset, closing);
            if (approach >= 0f || a < 1e-8f)
            {
                steer = default;
                return false;
            }

            var discriminant = approach * approach - a * (distanceSquared - reach * reach);
            if (discriminant <= 0f)
            {
                steer = default;
                return false;
            }

            contact = (-approach - MathF.Sqrt(discriminant)) / a;
            if (contact >= Horizon)
            {
                steer = default;
                return false;
            }

            away = Vector2.Normalize(offset + closing * contact);
        }

        var weight = (Horizon - contact) / Horizon;
        steer = self.Direction != Vector2.Zero ? Leaned(away, self.Direction) * weight : default;
        if (other.Direction != Vector2.Zero)
        {
            _avoidance[slot] += Leaned(-away, other.Direction) * weight;
        }

        return true;
    }

    /// <summary>The lanes of a four-slot test that fall within a run with <paramref name="left"/> slots still to test.</summary>
    private static uint Lanes(int left) => left >= Vector128<float>.Count ? 0xFu : (1u << left) - 1u;

    /// <summary>Two agents meeting head-on would only brake; a lean to the right makes them pass on opposite sides.</summary>
    private static Vector2 Leaned(Vector2 away, Vector2 heading)
    {
        var right = new Vector2(heading.Y, -heading.X);
        return away + right * (RightLean * MathF.Max(-Vector2.Dot(away, heading), 0f));
    }

    /// <summary>Copies what the touch test reads into the slot order of the last pass's grid.</summary>
    private void SortStands()
    {
        for (var i = 0; i < Count; i++)
        {
            _stands[_grid.SlotOf(i)] = new Stand(_positions[i], _ends[i], _radii[i], _standsAtEnd[i]);
        }
    }

    /// <summary>Whether agent <paramref name="i"/> touches another agent that stands at an end within a metre of its own.</summary>
    private bool TouchesGroup(int i)
    {
        var position = _positions[i];
        var end = _ends[i];
        var radius = _radii[i];
        var own = _grid.SlotOf(i);
        var cell = _grid.CellOf(position);
        var stands = _stands;
        for (var row = -1; row <= 1; row++)
        {
            // The three cells of a row are one run of slots.
            var middle = cell + row * _grid.Columns;
            var last = _grid.End(middle + 1);
            for (var slot = _grid.Start(middle - 1); slot < last; slot++)
            {
                ref readonly var other = ref stands[slot];
                if (!other.StandsAtEnd || slot == own || Vector2.DistanceSquared(end, other.End) >= SameEnd * SameEnd)
                {
                    continue;
                }

                var reach = radius + other.Radius + TouchSlack;
                if (Vector2.DistanceSquared(position, other.Position) <= reach * reach)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Copies what a pass of pushes reads and moves into slot order.</summary>
    private void SortBodies()
    {
        for (var i = 0; i < Count; i++)
        {
            _bodies[_grid.SlotOf(i)] = new Body(_positions[i], _headings[i], _radii[i], i);
        }
    }

    /// <summary>
    /// Pushes agent <paramref name="i"/> and each agent overlapping it that the pair scan pairs it with apart, at once (so later pairs see the
    /// result); false when none overlapped.
    /// </summary>
    private bool SeparateFrom(int i)
    {
        var slot = _grid.SlotOf(i);
        var scan = new AgentPairScan(_grid, _grid.CellOfAgent(i), slot);
        ref var self = ref _bodies[slot];
        var position = self.Position;
        var pushed = SeparateAlong(in self, ref position, scan.FirstStart, scan.FirstEnd);
        pushed |= SeparateAlong(in self, ref position, scan.SecondStart, scan.SecondEnd);
        self.Position = position;
        return pushed;
    }

    /// <summary>
    /// Pushes <paramref name="self"/> (at <paramref name="position"/>, which it keeps) and each agent of a run of slots
    /// that overlaps it apart, pair by pair in slot order; false when none overlapped. The loop only tests the pairs;
    /// the push is worked out apart so that the loop stays small.
    /// </summary>
    private bool SeparateAlong(in Body self, ref Vector2 position, int start, int end)
    {
        var pushed = false;
        var at = position;
        var radius = self.Radius;
        var run = _bodies.AsSpan(start, end - start);
        for (var k = 0; k < run.Length; k++)
        {
            ref var other = ref run[k];
            var reach = radius + other.Radius;
            var offset = at - other.Position;
            var distanceSquared = (offset.X * offset.X) + (offset.Y * offset.Y);
            if (distanceSquared >= reach * reach)
            {
                continue;
            }

            at += PushApart(in self, ref other, offset, distanceSquared, reach);
            pushed = true;
        }

        position = at;
        return pushed;
    }

    /// <summary>Pushes two overlapping agents apart by their overlap shared equally: moves <paramref name="other"/> and gives <paramref name="self"/>'s push.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector2 PushApart(in Body self, ref Body other, Vector2 offset, float distanceSquared, float reach)
    {
        var distance = MathF.Sqrt(distanceSquared);
        var normal = distance > 1e-5f ? offset / distance : Apart(self.Agent, other.Agent);
        var share = (reach - distance) * 0.5f;
        var pushSelf = normal * share + Aside(self.Agent, self.Heading, other.Agent, normal, share);
        var pushOther = -normal * share + Aside(other.Agent, other.Heading, self.Agent, -normal, share);
        other.Position += pushOther;
        return pushSelf;
    }

    /// <summary>
    /// When <paramref name="other"/> is in the way of agent <paramref name="i"/> (pushing it back against its
    /// <paramref name="heading"/>),
    /// the sideways step it takes (away from the other, or to its right when dead ahead); also notes whether it waits.
    /// </summary>
    private Vector2 Aside(int i, Vector2 heading, int other, Vector2 normal, float share)
    {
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

    /// <summary>Agent <paramref name="i"/> as the avoidance reads it.</summary>
    private Mover MoverOf(int i) => new(_positions[i], _velocities[i], _directions[i], _radii[i], i);

    /// <summary>An agent as the avoidance reads it.</summary>
    private readonly struct Mover(Vector2 position, Vector2 velocity, Vector2 direction, float radius, int agent)
    {
        public readonly Vector2 Position = position;
        public readonly Vector2 Velocity = velocity;
        public readonly Vector2 Direction = direction;
        public readonly float Radius = radius;
        public readonly int Agent = agent;
    }

    /// <summary>An agent as a pass of pushes reads and moves it.</summary>
    private struct Body(Vector2 position, Vector2 heading, float radius, int agent)
    {
        public Vector2 Position = position;
        public readonly Vector2 Heading = heading;
        public readonly float Radius = radius;
        public readonly int Agent = agent;
    }

    /// <summary>An agent as the touch test reads it.</summary>
    private readonly struct Stand(Vector2 position, Vector2 end, float radius, bool standsAtEnd)
    {
        public readonly Vector2 Position = position;
        public readonly Vector2 End = end;
        public readonly float Radius = radius;
        public readonly bool StandsAtEnd = standsAtEnd;
    }
}
