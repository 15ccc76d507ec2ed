using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Input for tests and scripted runs. Each call queues an event; every frame takes the next event that
/// changes something, so a press, three moves and a release queued together arrive in five
/// consecutive frames, and what is queued before a step takes effect in that step.
/// </summary>
public sealed class ScriptedInputDriver : IInputDriver
{
    private readonly Queue<ScriptedEvent> _queue = new();

    public int PendingCount => _queue.Count;

    public void Press(Vector2 screenPosition) => _queue.Enqueue(new ScriptedEvent(EventKind.Press, screenPosition, Key.None));

    public void Move(Vector2 screenPosition) => _queue.Enqueue(new ScriptedEvent(EventKind.Move, screenPosition, Key.None));

    public void Release() => _queue.Enqueue(new ScriptedEvent(EventKind.Release, default, Key.None));

    public void Release(Vector2 screenPosition) => _queue.Enqueue(new ScriptedEvent(EventKind.Release, screenPosition, Key.None) { HasPosition = true });

    public void KeyDown(Key key) => _queue.Enqueue(new ScriptedEvent(EventKind.KeyDown, default, key));

    public void KeyUp(Key key) => _queue.Enqueue(new ScriptedEvent(EventKind.KeyUp, default, key));

    /// <summary>Down at the next frame, up at the one after.</summary>
    public void TapKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void Poll(InputSnapshot snapshot)
    {
        snapshot.Scroll = 0f;
        while (_queue.Count > 0)
        {
            var next = _queue.Dequeue();
            switch (next.Kind)
            {
                case EventKind.Press:
                    snapshot.PointerPosition = next.Position;
                    if (snapshot.PointerDown)
                    {
                        continue;
                    }

                    snapshot.PointerDown = true;
                    return;
                case EventKind.Move:
                    snapshot.PointerPosition = next.Position;
                    return;
                case EventKind.Release:
                    if (next.HasPosition)
                    {
                        snapshot.PointerPosition = next.Position;
                    }

                    if (!snapshot.PointerDown)
                    {
                        continue;
                    }

                    snapshot.PointerDown = false;
                    return;
                case EventKind.KeyDown:
                case EventKind.KeyUp:
                    var down = next.Kind == EventKind.KeyDown;
                    if (snapshot.IsKeyDown(next.Key) == down)
                    {
                        continue;
                    }

                    snapshot.SetKey(next.Key, down);
                    return;
            }
        }
    }

    private enum EventKind
    {
        Press,
        Move,
        Release,
        KeyDown,
        KeyUp,
    }

    private readonly record struct ScriptedEvent(EventKind Kind, Vector2 Position, Key Key)
    {
        public bool HasPosition { get; init; }
    }
}
