/*
 * Replays a fixed event list through one forward-only cursor, so an instance plays its script
 * once. Pointer and key state lasts between polls only in the snapshot, which must therefore be
 * carried over.
 */
using Pathmarch.Engine;

namespace Pathmarch.Desktop;

/// <summary>Feeds an <see cref="InputScript"/> to the world: at each poll, the events of that frame number are applied.</summary>
public sealed class InputScriptDriver : IInputDriver
{
    private readonly IReadOnlyList<ScriptedInput> _events;
    private int _next;
    private int _frame;

    public InputScriptDriver(InputScript script) => _events = script.Events;

    public void Poll(InputSnapshot snapshot)
    {
        // Counting up before the comparison makes the first poll frame 1.
        _frame++;
        snapshot.Scroll = 0f;
        // Late events still apply, but one with a later frame holds back those behind it: frames
        // 3, 1 both land on poll 3.
        while (_next < _events.Count && _events[_next].Frame <= _frame)
        {
            var next = _events[_next++];
            switch (next.Kind)
            {
                case ScriptedInputKind.Press:
                    snapshot.PointerPosition = next.Position;
                    snapshot.PointerDown = true;
                    break;
                case ScriptedInputKind.Move:
                    snapshot.PointerPosition = next.Position;
                    break;
                case ScriptedInputKind.Release:
                    snapshot.PointerDown = false;
                    break;
                case ScriptedInputKind.KeyDown:
                    snapshot.SetKey(next.Key, true);
                    break;
                case ScriptedInputKind.KeyUp:
                    snapshot.SetKey(next.Key, false);
                    break;
            }
        }
    }
}
