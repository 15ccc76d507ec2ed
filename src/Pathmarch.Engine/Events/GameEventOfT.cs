/*
 * Holds listeners in an array that is replaced, never edited, on each change, so a running Invoke
 * is undisturbed.
 */
namespace Pathmarch.Engine;

/// <summary>An event with one argument; the same rules as <see cref="GameEvent"/>.</summary>
public class GameEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        _listeners = grown;
    }

    /// <summary>
    /// Drops only the first match: a listener added twice is still called once.
    /// </summary>
    public void RemoveListener(Action<T> listener) => _listeners = ListenerArrays.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        // Rereading the field in the loop would skip a listener whenever one removed itself.
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            snapshot[i](value);
        }
    }
}
