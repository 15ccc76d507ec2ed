namespace Pathmarch.Engine;

/// <summary>
/// The agents of a world in slots, each with its <see cref="AgentRecord"/> in an array of its own so that a loop over
/// the records reads them in order. A removed agent's slot is filled by the last one, record and all.
/// </summary>
internal sealed class AgentRoster
{
    private NavAgent[] _agents = new NavAgent[64];
    private AgentRecord[] _records = new AgentRecord[64];

    public int Count { get; private set; }

    /// <summary>The agents by slot; valid up to <see cref="Count"/>, and replaced when the roster grows.</summary>
    public NavAgent[] Agents => _agents;

    /// <summary>The records by slot; valid up to <see cref="Count"/>, and replaced when the roster grows.</summary>
    public AgentRecord[] Records => _records;

    public void Add(NavAgent agent, Transform body, SceneObject owner)
    {
        if (Count == _agents.Length)
        {
            Array.Resize(ref _agents, Count * 2);
            Array.Resize(ref _records, Count * 2);
        }

        agent.Slot = Count;
        _agents[Count] = agent;
        _records[Count] = new AgentRecord { Body = body, Owner = owner };
        Count++;
    }

    public void Remove(NavAgent agent)
    {
        var slot = agent.Slot;
        if (slot < 0)
        {
            return;
        }

        var last = --Count;
        var moved = _agents[last];
        _agents[slot] = moved;
        _records[slot] = _records[last];
        moved.Slot = slot;
        _agents[last] = null!;
        _records[last] = default;
        agent.Slot = -1;
    }

    /// <summary>Something about the agent in <paramref name="slot"/> changed: its next frame is a full one.</summary>
    public void Stir(int slot)
    {
        ref var record = ref _records[slot];
        record.Still = false;
        record.Fresh = false;
    }
}
