using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Moves its object over the <see cref="NavSurface"/> it stands on, in step 9 of the frame: along a planned path
/// to <see cref="Destination"/>, accelerating up to <see cref="Speed"/>, braking to stop within
/// <see cref="StoppingDistance"/>, turning (yaw only) towards where it goes, kept on walkable cells at the
/// surface's height and apart from other agents. A destination off the walkable area is replaced by the nearest
/// walkable point, so an agent sent there stops short of it and waits. Agents sent to one place gather there: one
/// that is held short of its end by agents already standing at it joins them (see <see cref="IsGathered"/>), and
/// standing agents give way when the crowd pushes them.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>How fast the agent gains or sheds speed, in metres per second squared.</summary>
    public float Acceleration = 8f;

    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>The agent stops once the path left to walk is this short.</summary>
    public float StoppingDistance;

    [Authored]
    private float _radius = 0.3f;

    [Authored]
    private bool _enabled = true;

    /// <summary>Body height (for drawing and queries; movement is flat).</summary>
    public float Height = 2f;

    private const float ArriveTolerance = 1e-4f;
    private const int LookAheadInterval = 15;

    // Slower than this counts as standing: directions of tinier velocities are numerical noise.
    internal const float MinSpeed = 1e-4f;

    /// <summary>
    /// How many agents a loop over agents reads ahead at a time, once every as many agents: the agents' objects lie
    /// scattered in memory, and asking for the next few agents' objects and transforms together (see
    /// <see cref="CacheLines"/>) lets their cache misses overlap with each other and with the work on the agents at
    /// hand, instead of waiting for them one after the other.
    /// </summary>
    internal const int ReachBatch = 16;

    /// <summary>
    /// How much of an agent's object a frame reads, from its start: all of it, as its fields lie now. Only a hint for
    /// <see cref="CacheLines.Fetch"/>, so a field added later costs at most a cache miss.
    /// </summary>
    internal const int FetchBytes = 0x108;

    // An agent against its gathered crowd joins it once it has come no closer to its end than this for StallTime.
    private const float GatherProgress = 0.05f;
    private const float StallTime = 0.25f;

    // A stopped agent this close to the end of its path stands at it, as far as a crowd gathering there is concerned.
    internal const float StandingReach = 1f;

    // A mutable value: never make this field readonly, or every call on it would work on a copy.
    private AgentPath _path = new();
    private NavigationSystem? _system;

    // Kept from when the agent was attached, for the per-frame parts: the component's getters are calls.
    private SceneObject? _owner;
    private Transform? _body;
    private NavSurface? _surface;
    private int _surfaceBake;
    private Vector3 _requested;
    private bool _hasRequest;
    private bool _needsPlan;
    private bool _arrived;
    private bool _gathered;
    private bool _touchesGroup;
    private float _stalled;
    private float _closestToEnd = float.PositiveInfinity;
    private bool _isStopped;

    // Whether the agent started its frame on a walkable cell; the crowd's moves and pushes never leave walkable cells.
    private bool _onWalkable;

    // Set while the agent writes its own transform, which it need not be told about.
    private bool _committing;
    private Vector2 _velocity;
    private Vector2 _preferred;
    private Vector2 _from;
    private Vector3 _read;
    private Quaternion _turned;
    private float _yaw;

    // The arrival watch (see WatchArrival).
    private Signal? _arrival;
    private Vector3 _arrivalPoint;
    private float _arrivalReach;
    private bool _gatheredAtCommit;

    /// <summary>Body radius used to keep agents apart (obstacles are kept at the surface's <see cref="NavSurface.AgentRadius"/>).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (value != _radius)
            {
                _radius = value;
                Stir();
            }
        }
    }

    /// <summary>A disabled agent is neither moved nor pushed, and keeps its path.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value != _enabled)
            {
                _enabled = value;
                Stir();
            }
        }
    }

    /// <summary>While true the agent stands still; its destination and path are kept and it walks on when released.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            if (value != _isStopped)
            {
                _isStopped = value;
                Stir();
            }

            if (value)
            {
                _velocity = Vector2.Zero;
            }
        }
    }

    /// <summary>
    /// Where the agent is walking to: the end of its path (the walkable point nearest to what was asked), or the
    /// asked point while no path could be planned yet; the agent's own position without a destination.
    /// </summary>
    public Vector3 Destination => !_path.IsEmpty ? _path.End : _hasRequest ? _requested : Transform.Position;

    /// <summary>True while the agent has a planned path (also once it stands at its end), until <see cref="ResetPath"/>.</summary>
    public bool HasPath => !_path.IsEmpty;

    /// <summary>
    /// True while the agent stands in the crowd gathered at the end of its path without having reached its stopping
    /// distance: it touched an agent standing there already (arrived, gathered, or stopped within a metre of it, for an
    /// end within a metre of its own) and came no closer for a moment. It stands there, gives way when pushed, and walks
    /// again when it loses touch with the group or is given a new destination. An agent that reached its stopping
    /// distance is not gathered.
    /// </summary>
    public bool IsGathered => _gathered;

    /// <summary>How fast and where the agent moved in its last frame, pushes by others included, in metres per second.</summary>
    public Vector3 Velocity
    {
        get
        {
            var moved = Slot >= 0 ? _system!.RecordOf(Slot).Moved : Vector2.Zero;
            return new Vector3(moved.X, 0f, moved.Y);
        }
    }

    /// <summary>The length of path left to walk, along its corners; 0 when arrived or without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_arrived || _path.IsEmpty)
            {
                return 0f;
            }

            var position = Transform.Position;
            return _path.Remaining(new Vector2(position.X, position.Z));
        }
    }

    internal int Slot { get; set; } = -1;

    internal NavSurface? Surface => _surface;

    /// <summary>The velocity the agent would walk at with nobody in its way (zero while it stands).</summary>
    internal Vector2 PreferredVelocity => _preferred;

    /// <summary>The velocity the agent walks at, as it accelerates and brakes.</summary>
    internal Vector2 FlatVelocity => _velocity;

    /// <summary>The corner of its path the agent heads for.</summary>
    internal Vector2 PathTarget => _path.Target;

    /// <summary>Whether the corner headed for is the end of the path.</summary>
    internal bool HeadsForEnd => _path.HeadsForEnd;

    /// <summary>The path left before the agent stops, as of this frame; infinite while it does not walk.</summary>
    internal float RemainingBeforeStop { get; private set; } = float.PositiveInfinity;

    /// <summary>Where the agent's path ends (XZ), or its own position without a path.</summary>
    internal Vector2 PathEnd => _path.IsEmpty ? _from : new Vector2(_path.End.X, _path.End.Z);

    /// <summary>Standing at the end of its path (reached, gathered, or stopped by its owner close to it): what a crowd gathers around.</summary>
    internal bool StandsAtEnd
        => !_path.IsEmpty && (_arrived || _gathered || (_isStopped && Vector2.DistanceSquared(_from, PathEnd) < StandingReach * StandingReach));

    /// <summary>Whether the crowd should tell this agent if it touches a group standing at its end.</summary>
    internal bool MayGather => !_isStopped && !_path.IsEmpty && (_arrived || _gathered || _path.HeadsForEnd);

    /// <summary>
    /// Whether the agent's object is active in the hierarchy. Its own flag and its transform are read side by side, so
    /// the two memory loads overlap; the parents are walked only when there are any.
    /// </summary>
    internal bool InActiveObject
    {
        get
        {
            var sceneObject = _owner!;
            var transform = _body!;
            return sceneObject.ActiveSelf && (transform.Parent is null || sceneObject.ActiveInHierarchy);
        }
    }

    /// <summary>Whether the agent walks its path this frame, as prepared: only then does the crowd step it (see <see cref="TakeStep"/>).</summary>
    internal bool Walks => IsWalking;

    private bool IsWalking => !_isStopped && !_arrived && !_gathered && !_path.IsEmpty;

    /// <summary>
    /// Sends the agent towards <paramref name="target"/> (the nearest walkable point to it). Returns false when the
    /// agent stands on no usable surface yet; the destination is then kept and planned as soon as there is one.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            throw new ArgumentException($"NavAgent on '{Name}': destination {target} is not a finite point.", nameof(target));
        }

        if (_hasRequest && !_needsPlan && !_path.IsEmpty && target == _requested && _surface is not null && _surface.BakeCount == _surfaceBake)
        {
            return true;
        }

        Stir();
        _requested = target;
        _hasRequest = true;
        _needsPlan = true;
        var position = Transform.Position;
        return FindSurface(position, duringRun: false) is not null && Plan(new Vector2(position.X, position.Z));
    }

    /// <summary>
    /// Has <paramref name="signal"/> raised whenever a test of the agent's arrival could come out differently: after
    /// a frame's move by the crowd that leaves its object, or takes it from, strictly closer than <paramref name="reach"/>
    /// to <paramref name="point"/>, in 3D (its world position as its transform gives it, under a parent too); after every
    /// frame's move while it is or was gathered; at any change to the agent or move of its object by anything else; and
    /// at any change to a transform above its object. It may be raised more often than that, never
    /// less, so a sequence that tests only when it is raised misses no frame a test once a frame would have caught.
    /// Replaces an earlier watch, whose signal is raised once so that whoever slept on it looks again.
    /// </summary>
    public void WatchArrival(Vector3 point, float reach, Signal signal)
    {
        ArgumentNullException.ThrowIfNull(signal);
        var earlier = _arrival;
        SetArrival(signal, point, reach);
        if (earlier is not null && !ReferenceEquals(earlier, signal))
        {
            earlier.Raise();
        }
    }

    /// <summary>Whether <paramref name="signal"/> is the one the agent's arrival watch raises.</summary>
    public bool WatchesArrival(Signal signal) => ReferenceEquals(_arrival, signal);

    /// <summary>Ends the arrival watch that raises <paramref name="signal"/>, if it is the agent's.</summary>
    public void StopWatchingArrival(Signal signal)
    {
        if (ReferenceEquals(_arrival, signal))
        {
            SetArrival(null, Vector3.Zero, 0f);
        }
    }

    /// <summary>Forgets the destination and path; the agent stands still.</summary>
    public void ResetPath()
    {
        Stir();
        _hasRequest = false;
        _needsPlan = false;
        _arrived = false;
        Ungather();
        _path.Clear();
        _velocity = Vector2.Zero;
    }

    /// <summary>
    /// Puts the agent at the walkable point nearest to <paramref name="position"/> at once and plans again towards
    /// its destination, if it has one. Returns false (and moves it to the point as given) when no usable surface is there.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            throw new ArgumentException($"NavAgent on '{Name}': warp position {position} is not a finite point.", nameof(position));
        }

        _velocity = Vector2.Zero;
        if (Slot >= 0)
        {
            ref var record = ref _system!.RecordOf(Slot);
            record.Moved = Vector2.Zero;
            record.Still = false;
            record.Fresh = false;
        }

        var surface = FindSurface(position, duringRun: false);
        if (surface is null || !surface.TryClosestWalkablePoint(position, out var placed))
        {
            Transform.Position = position;
            return false;
        }

        Transform.Position = placed;
        if (_hasRequest)
        {
            Plan(new Vector2(placed.X, placed.Z));
        }

        return true;
    }

    internal override void OnAttached()
    {
        _owner = SceneObject;
        _body = Transform;
        _system = SceneObject.World.GetSystem(NavigationSystem.Create);
        _system.AddAgent(this, _body, _owner);
        _body.Agent = this;
        SetArrival(_arrival, _arrivalPoint, _arrivalReach);
    }

    internal override void OnDetached()
    {
        if (ReferenceEquals(_body?.Agent, this))
        {
            _body!.Agent = null;
        }

        _system?.RemoveAgent(this);
    }

    /// <summary>
    /// First part of the agent's frame: finds its surface, puts it back on a walkable cell if it was moved off one,
    /// plans if needed and works out the velocity it would like. False when it stands on no usable surface. An agent
    /// whose <paramref name="record"/> is <see cref="AgentRecord.Fresh"/> starts where the crowd left it, without a
    /// look at its transform.
    /// </summary>
    internal bool Prepare(int frame, ref AgentRecord record, out Vector2 position)
    {
        // A root object's local position is its world position, and reading it needs no matrix update.
        Vector3 position3;
        if (record.Fresh)
        {
            position3 = record.Committed;
        }
        else
        {
            var transform = _body!;
            position3 = transform.Parent is null ? transform.LocalPosition : transform.Position;
        }

        _read = position3;
        position = new Vector2(position3.X, position3.Z);
        var surface = FindSurface(position3, duringRun: true);
        if (surface is null)
        {
            return false;
        }

        var grid = surface.Grid;
        _onWalkable = grid.IsWalkable(position);
        if (!_onWalkable && grid.TryClosestWalkable(position, out var placed))
        {
            position = placed;
            _onWalkable = true;
        }

        _from = position;
        if (_hasRequest && (_needsPlan || _surfaceBake != surface.BakeCount))
        {
            Plan(position);
        }

        _preferred = Vector2.Zero;
        RemainingBeforeStop = float.PositiveInfinity;
        if (!_path.IsEmpty && !_isStopped)
        {
            _preferred = Preferred(grid, position, (frame + Slot) % LookAheadInterval == 0);
        }

        if (!IsWalking)
        {
            _velocity = Vector2.Zero;
        }

        return true;
    }

    /// <summary>
    /// Second part, worked out by the crowd: the velocity the agent reached in its step, and whether the step
    /// <paramref name="arrived"/> at its stop or <paramref name="passedCorner"/> reached the corner it headed for.
    /// </summary>
    internal void TakeStep(Vector2 velocity, bool arrived, bool passedCorner)
    {
        _velocity = velocity;
        if (arrived)
        {
            _arrived = true;
        }

        if (passedCorner)
        {
            _path.Next();
        }
    }

    /// <summary>
    /// Last part: takes the position the crowd left it at, turns, and settles its velocity. An agent that
    /// <paramref name="waited"/> behind someone keeps only the progress it really made (so it does not press into
    /// a queue); any other keeps its walking velocity and shoulders on. Its <paramref name="record"/> learns how it
    /// moved and whether its next frame can go without it (see <see cref="AgentRecord.Still"/>).
    /// </summary>
    internal void Commit(Vector2 final, float dt, bool waited, bool touchesGroup, ref AgentRecord record)
    {
        _touchesGroup = touchesGroup;
        var moved = (final - _from) / dt;
        record.Waited = waited;
        record.Moved = moved;
        if (IsWalking)
        {
            WatchForGroup(final, dt);
        }

        var walks = IsWalking;
        if (!walks)
        {
            _velocity = Vector2.Zero;
        }

        var speed = _velocity.Length();
        var turns = walks && speed >= MinSpeed;
        var transform = _body!;
        var isRoot = transform.Parent is null;
        var position = new Vector3(final.X, _surface!.Height, final.Y);
        _committing = true;
        if (turns && Turned(_velocity, dt, isRoot, out var yaw, out var turned))
        {
            // One change to the transform for both, so that whatever watches it hears of the move once.
            if (isRoot)
            {
                transform.SetLocalPositionAndRotation(position, turned);
                _turned = transform.LocalRotation;
                _yaw = yaw;
            }
            else
            {
                transform.SetPositionAndRotation(position, turned);
            }
        }
        else if (position != _read)
        {
            if (isRoot)
            {
                transform.LocalPosition = position;
            }
            else
            {
                transform.Position = position;
            }
        }

        _committing = false;

        // Under a parent the transform puts the object where the place given rounds to through the parent, and the
        // arrival test reads that place, so that is the place tested here too.
        if (_arrival is not null
            && (_gathered || _gatheredAtCommit || WithinArrival(_read) || WithinArrival(isRoot ? position : transform.Position)))
        {
            _arrival.Raise();
        }

        _gatheredAtCommit = _gathered;

        if (turns && waited)
        {
            var direction = _velocity / speed;
            var kept = moved;
            var along = Vector2.Dot(kept, direction);
            if (along < 0f)
            {
                kept -= direction * along;
            }

            var keptSpeed = kept.Length();
            _velocity = keptSpeed > speed ? kept * (speed / keptSpeed) : kept;
        }

        Record(ref record, isRoot);
    }

    private bool WithinArrival(Vector3 position) => Vector3.Distance(_arrivalPoint, position) < _arrivalReach;

    private Vector2 Preferred(NavGrid grid, Vector2 position, bool lookAhead)
    {
        if (_arrived || _gathered)
        {
            // Pushed away from where it stopped, the agent stays with its group; on its own, it walks back.
            var end = _path.End;
            if (_arrived && Vector2.Distance(position, new Vector2(end.X, end.Z)) <= StoppingDistance + Radius)
            {
                return Vector2.Zero;
            }

            _arrived = false;
            if (_touchesGroup)
            {
                _gathered = true;
                return Vector2.Zero;
            }

            Ungather();
        }

        // Pushed out of sight of the corner it was heading for (by a crowd or a re-bake): plan afresh.
        if (lookAhead && !_path.LookAhead(grid, position) && !Plan(position))
        {
            return Vector2.Zero;
        }

        _path.Advance(grid, position);
        var corner = _path.Target;
        var toCorner = Vector2.Distance(position, corner);
        var beforeStop = _path.Remaining(position) - StoppingDistance;
        if (beforeStop <= ArriveTolerance)
        {
            _arrived = true;
            return Vector2.Zero;
        }

        RemainingBeforeStop = beforeStop;
        if (toCorner < 1e-6f)
        {
            return Vector2.Zero;
        }

        var braking = MathF.Sqrt(2f * Acceleration * beforeStop);
        return (corner - position) * (MathF.Min(Speed, braking) / toCorner);
    }

    private bool Plan(Vector2 position)
    {
        var surface = _surface;
        if (surface is null || !surface.IsUsable)
        {
            _needsPlan = true;
            return false;
        }

        _needsPlan = false;
        _arrived = false;
        Ungather();
        _surfaceBake = surface.BakeCount;
        return _path.Plan(surface, position, _requested);
    }

    private NavSurface? FindSurface(Vector3 position, bool duringRun)
    {
        var system = _system ?? SceneObject.World.GetSystem(NavigationSystem.Create);
        var surface = _surface;
        var usable = surface is not null
            && (duringRun ? surface.UsableInRun == system.RunStamp : !surface.IsDestroyed && surface.SceneObject.ActiveInHierarchy && surface.IsUsable);
        if (!usable || !surface!.Contains(position))
        {
            surface = system.SurfaceAt(position);
        }

        if (!ReferenceEquals(surface, _surface))
        {
            _surface = surface;
            _needsPlan = _hasRequest;
        }

        return surface;
    }

    /// <summary>
    /// Joins the group standing at the end once the agent, touching it on its last leg, has come no closer to the end
    /// for a moment; until then it may still be sliding round the group towards a free place nearer the end.
    /// </summary>
    private void WatchForGroup(Vector2 position, float dt)
    {
        if (!_touchesGroup || !_path.HeadsForEnd)
        {
            _stalled = 0f;
            _closestToEnd = float.PositiveInfinity;
            return;
        }

        var end = _path.End;
        var toEnd = Vector2.Distance(position, new Vector2(end.X, end.Z));
        if (toEnd < _closestToEnd - GatherProgress)
        {
            _closestToEnd = toEnd;
            _stalled = 0f;
            return;
        }

        _stalled += dt;
        if (_stalled >= StallTime)
        {
            _gathered = true;
        }
    }

    private void Ungather()
    {
        _gathered = false;
        _stalled = 0f;
        _closestToEnd = float.PositiveInfinity;
    }

    /// <summary>The turn (yaw only) towards <paramref name="heading"/> this frame allows; false when the agent already faces it.</summary>
    private bool Turned(Vector2 heading, float dt, bool isRoot, out float newYaw, out Quaternion turned)
    {
        // A root object's local rotation is its world rotation, and reading it needs no matrix update; its yaw is
        // kept from the last turn unless something else has turned it since.
        var transform = _body!;
        var rotation = isRoot ? transform.LocalRotation : transform.Rotation;
        var yaw = isRoot && rotation == _turned
            ? _yaw
            : MathF.Atan2(2f * (rotation.X * rotation.Z + rotation.W * rotation.Y), 1f - 2f * (rotation.X * rotation.X + rotation.Y * rotation.Y));
        var target = MathF.Atan2(heading.X, heading.Y);
        var delta = target - yaw;
        delta -= MathF.Floor((delta + MathF.PI) / (2f * MathF.PI)) * 2f * MathF.PI;
        newYaw = yaw;
        turned = rotation;
        if (MathF.Abs(delta) < 1e-5f)
        {
            return false;
        }

        var maxTurn = AngularSpeed * MathUtil.Deg2Rad * dt;
        newYaw = yaw + Math.Clamp(delta, -maxTurn, maxTurn);
        turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, newYaw);
        return true;
    }

    /// <summary>
    /// Notes in the agent's record what a frame without its object needs, and whether the next frame can be one: the
    /// agent neither walks nor waits for a plan and stands on a walkable cell (under a parent, also where its transform
    /// puts it, which may round off the place it was given).
    /// </summary>
    private void Record(ref AgentRecord record, bool isRoot)
    {
        var surface = _surface!;
        record.Surface = surface;
        record.Bake = surface.BakeCount;
        var body = _body!;
        var parent = body.Parent;
        record.Committed = isRoot ? body.LocalPosition : body.Position;
        record.Parent = parent;
        record.ParentRevision = isRoot ? 0 : parent!.WorldRevision;
        record.HasPath = !_path.IsEmpty;
        record.Settled = _arrived || _gathered;
        record.Stopped = _isStopped;
        record.End = PathEnd;
        record.Radius = MathF.Max(_radius, 0f);
        record.Still = (_path.IsEmpty || _isStopped) && !_needsPlan && _onWalkable
            && (isRoot || surface.Grid.IsWalkable(new Vector2(record.Committed.X, record.Committed.Z)));
        record.Fresh = true;
    }

    private void SetArrival(Signal? signal, Vector3 point, float reach)
    {
        _arrival = signal;
        _arrivalPoint = point;
        _arrivalReach = reach;
        if (Slot >= 0)
        {
            ref var record = ref _system!.RecordOf(Slot);
            record.Arrival = signal;
            record.ArrivalPoint = point;
            record.ArrivalReach = reach;
        }
    }

    /// <summary>
    /// A transform above the agent's object changed, which may have moved the object in the world: its arrival watch is
    /// raised (its next frame learns of the move from its parent's world revision).
    /// </summary>
    internal void CarrierMoved() => _arrival?.Raise();

    /// <summary>
    /// Something about the agent or its object changed that its record does not know: its next frame is a full one,
    /// and its arrival watch is raised.
    /// </summary>
    internal void Stir()
    {
        if (_committing)
        {
            return;
        }

        _arrival?.Raise();
        if (Slot >= 0)
        {
            ref var record = ref _system!.RecordOf(Slot);
            record.Still = false;
            record.Fresh = false;
        }
    }
}
