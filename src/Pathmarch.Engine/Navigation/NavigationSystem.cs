using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Moves every enabled agent on an active object once a frame (step 9, first): each agent finds its way, then
/// takes its step steering clear of the others, overlaps are pushed apart, and each commits its position and turn.
/// Also knows the world's surfaces, so agents can find the one they stand on, and tells surfaces to re-bake when
/// obstacles come or go.
/// </summary>
internal sealed class NavigationSystem : IFrameSystem
{
    private readonly World _world;
    private NavAgent[] _agents = new NavAgent[64];
    private int _agentCount;
    private readonly List<NavSurface> _surfaces = new();
    private readonly AgentCrowd _crowd = new();
    private int _run;

    private NavigationSystem(World world) => _world = world;

    public FrameStage Stage => FrameStage.Navigation;

    public static NavigationSystem Create(World world) => new(world);

    public void AddAgent(NavAgent agent)
    {
        if (_agentCount == _agents.Length)
        {
            Array.Resize(ref _agents, _agentCount * 2);
        }

        agent.Slot = _agentCount;
        _agents[_agentCount++] = agent;
    }

    public void RemoveAgent(NavAgent agent)
    {
        var slot = agent.Slot;
        if (slot < 0)
        {
            return;
        }

        var last = --_agentCount;
        var moved = _agents[last];
        _agents[slot] = moved;
        moved.Slot = slot;
        _agents[last] = null!;
        agent.Slot = -1;
    }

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
        if (dt <= 0f || _agentCount == 0)
        {
            return;
        }

        var frame = _world.Clock.FrameCount;
        StampUsableSurfaces();
        _crowd.Clear();
        for (var i = 0; i < _agentCount; i++)
        {
            if (i + NavAgent.ReachAhead < _agentCount)
            {
                _ = _agents[i + NavAgent.ReachAhead].Enabled;
                _agents[i + (NavAgent.ReachAhead / 2)].Reach();
            }

            var agent = _agents[i];
            if (agent.Enabled && agent.InActiveObject && agent.Prepare(frame, out var position))
            {
                _crowd.Add(agent, position);
            }
            else
            {
                agent.Rest();
            }
        }

        _crowd.Step(dt);
        _crowd.Separate();
        _crowd.Commit(dt);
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
