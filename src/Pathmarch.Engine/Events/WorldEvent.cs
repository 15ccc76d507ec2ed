using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Pathmarch.Engine;

/// <summary>
/// An event whose listeners belong to the current world. Kept in a static field, it lets a class whose instances
/// come and go (copied minions, rebuilt class objects) tell one listener per world what any of them did, without
/// that listener having to find them; the next world (the next test's) starts with no listeners. The rules of
/// <see cref="GameEvent"/> apply. With no world current, invoking does nothing.
/// </summary>
public sealed class WorldEvent
{
    private readonly ConditionalWeakTable<World, GameEvent> _byWorld = new();

    /// <summary>The current world's listeners.</summary>
    public int ListenerCount => TryCurrent(out var listeners) ? listeners.ListenerCount : 0;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _byWorld.GetValue(World.Current, static _ => new GameEvent()).AddListener(listener);
    }

    public void RemoveListener(Action listener)
    {
        if (TryCurrent(out var listeners))
        {
            listeners.RemoveListener(listener);
        }
    }

    /// <summary>Calls the current world's listeners; costs one table look-up and allocates nothing.</summary>
    public void Invoke()
    {
        if (TryCurrent(out var listeners))
        {
            listeners.Invoke();
        }
    }

    private bool TryCurrent([NotNullWhen(true)] out GameEvent? listeners)
    {
        listeners = null;
        return World.HasCurrent && _byWorld.TryGetValue(World.Current, out listeners);
    }
}
