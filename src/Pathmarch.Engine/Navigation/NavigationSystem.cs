using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Moves every enabled agent on an active object once a frame (step 9, first): each agent finds its way, then
/// takes its step steering clear of the others, overlaps are pushed apart, and each commits its position and turn.
/// An agent that stands still (see <see cref="AgentRecord.Still"/>) joins the crowd from its record, without a visit
/// to its object, until it or its object changes or its parent moves; any other agent fresh from its last commit (see
/// <see cref="AgentRecord.Fresh"/>) is visited, but not its object or transform. Also knows the world's surfaces, so agents can find the one they stand on, and tells surfaces to re-bake when
/// obstacles come or go.
/// </summary>
internal sealed class NavigationSystem : IFrameSystem
{
    private readonly World _world;
    private readonly AgentRoster _roster = new();
    private readonly List<NavSurface> _surfaces = new();
    private readonly AgentCrowd _crowd = new();
    private int _run;

    private NavigationSystem(World world) => _world = world;

    public FrameStage Stage => FrameStage.Navigation;

    public static NavigationSystem Create(World world) => new(world);

    public void AddAgent(NavAgent agent, Transform body, SceneObject owner) => _roster.Add(agent, body, owner);

    public void RemoveAgent(NavAgent agent) => _roster.Remove(agent);

    /// <summary>The record of the agent in <paramref name="slot"/>, kept across frames.</summary>
    public ref AgentRecord RecordOf(int slot) => ref _roster.Records[slot];

    /// <summary>Counts the runs; a surface stamped with the current count is usable for the whole run.</summary>
    public int RunStamp => _run;

    public void AddSurface(NavSurface surface) => _surfaces.Add(surface);

    public void RemoveSurface(NavSurface surface) => _surfaces.Remove(surface);

    public void ObstaclesChanged()
    {
        for (var i = 0; i < _surfaces.Count; i++)
        {
            _surfaces[i].MarkDirty();
        }
    }

    /// <summary>The first usable surface on an active object that contains the point, else the first usable one.</summary>
    public NavSurface? SurfaceAt(Vector3 position)
    {
        NavSurface? fallback = null;
        for (var i = 0; i < _surfaces.Count; i++)
        {
            var surface = _surfaces[i];
            if (!surface.SceneObject.ActiveInHierarchy || !surface.IsUsable)
            {
                continue;
            }

            if (surface.Contains(position))
            {
                return surface;
            }

            fallback ??= surface;
        }

        return fallback;
    }

    public void Run()
    {
        var dt = _world.Clock.DeltaTime;
        var count = _roster.Count;
        if (dt <= 0f || count == 0)
        {
            return;
        }

        var frame = _world.Clock.FrameCount;
        StampUsableSurfaces();
        _crowd.Clear();
        var agents = _roster.Agents;
        var records = _roster.Records;
        for (var i = 0; i < count; i++)
        {
            if (i % NavAgent.ReachBatch == 0)
            {
                Reach(agents, records, i + NavAgent.ReachBatch, count);
            }

            ref var record = ref records[i];
            if (record.Still && StaysStill(ref record, out var still))
            {
                _crowd.AddStill(i, ref record, still);
                continue;
            }

            // A parent that moved since the last commit moved the agent with it.
            if (record.Fresh && record.Parent is not null && record.Parent.WorldRevision != record.ParentRevision)
            {
                record.Fresh = false;
            }

            // An agent fresh from its last commit is known to be enabled and on an active object.
            var agent = agents[i];
            if ((record.Fresh || (agent.Enabled && agent.InActiveObject)) && agent.Prepare(frame, ref record, out var position))
            {
                _crowd.Add(agent, i, position, record.Waited);
            }
            else
            {
                record.Still = false;
                record.Moved = Vector2.Zero;
            }
        }

        _crowd.Step(dt);
        _crowd.Separate();
        _crowd.Commit(dt, records);
    }

    /// <summary>
    /// Starts the cache misses of the batch of slots from <paramref name="first"/>, but for those that stand still:
    /// their agents, and the objects and transforms of those not fresh from their last commit.
    /// </summary>
    private static void Reach(NavAgent[] agents, AgentRecord[] records, int first, int count)
    {
        var end = Math.Min(first + NavAgent.ReachBatch, count);
        for (var slot = first; slot < end; slot++)
        {
            ref var record = ref records[slot];
            if (record.Still)
            {
                continue;
            }

            CacheLines.Fetch(agents[slot], NavAgent.FetchBytes);
            if (!record.Fresh)
            {
                CacheLines.Fetch(record.Owner, SceneObject.ActivityFetchBytes);
                CacheLines.Fetch(record.Body, Transform.LocalFetchBytes);
            }
        }
    }

    /// <summary>
    /// Whether a still agent stays still this frame: its surface is usable and has not been baked again since, and its
    /// parent, if any, has not moved (its object tells the agent of any other change). Gives the agent's position.
    /// </summary>
    private bool StaysStill(ref AgentRecord record, out Vector2 position)
    {
        var surface = record.Surface!;
        var at = record.Committed;
        position = new Vector2(at.X, at.Z);
        return surface.UsableInRun == _run
            && surface.BakeCount == record.Bake
            && (record.Parent is null || record.Parent.WorldRevision == record.ParentRevision);
    }

    /// <summary>Nothing in a run switches a surface off or bakes it, so each is checked once here rather than once per agent.</summary>
    private void StampUsableSurfaces()
    {
        _run++;
        for (var i = 0; i < _surfaces.Count; i++)
        {
            var surface = _surfaces[i];
            if (!surface.IsDestroyed && surface.SceneObject.ActiveInHierarchy && surface.IsUsable)
            {
                surface.UsableInRun = _run;
            }
        }
    }
}
