using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Desktop;

/// <summary>
/// Passes another driver's input on and writes down what changed as <see cref="InputScript"/> events, so that
/// replaying them through an <see cref="InputScriptDriver"/> gives every frame the same pointer and keys.
/// </summary>
/// <remarks>
/// Frames count from 1, one per poll, as the script driver counts them. A frame where the button goes down is a
/// press at the pointer; otherwise a changed position is a move, held or not; a button going up is a release,
/// after the move when the pointer moved too; then each key that went down or up, in the order of
/// <see cref="Key"/>. A frame where nothing changed costs one comparison per key and allocates nothing.
/// </remarks>
public sealed class RecordingInputDriver : IInputDriverWrapper
{
    private static readonly Key[] s_keys = KnownKeys();

    private readonly List<ScriptedInput> _events = new();
    private readonly bool[] _keysDown = new bool[s_keys.Length];
    private Vector2 _position;
    private bool _pointerDown;
    private int _frame;

    public RecordingInputDriver(IInputDriver inner) => Inner = inner;

    public IInputDriver Inner { get; }

    /// <summary>The events so far, in frame order.</summary>
    public IReadOnlyList<ScriptedInput> Events => _events;

    public void Poll(InputSnapshot snapshot)
    {
        Inner.Poll(snapshot);
        _frame++;
        var position = snapshot.PointerPosition;
        var down = snapshot.PointerDown;
        if (down && !_pointerDown)
        {
            Add(ScriptedInputKind.Press, position, Key.None);
        }
        else if (position != _position)
        {
            Add(ScriptedInputKind.Move, position, Key.None);
        }

        if (!down && _pointerDown)
        {
            Add(ScriptedInputKind.Release, default, Key.None);
        }

        _position = position;
        _pointerDown = down;
        for (var i = 0; i < s_keys.Length; i++)
        {
            var keyDown = snapshot.IsKeyDown(s_keys[i]);
            if (keyDown != _keysDown[i])
            {
                _keysDown[i] = keyDown;
                Add(keyDown ? ScriptedInputKind.KeyDown : ScriptedInputKind.KeyUp, default, s_keys[i]);
            }
        }
    }

    private void Add(ScriptedInputKind kind, Vector2 position, Key key) => _events.Add(new ScriptedInput(_frame, kind, position, key));

    private static Key[] KnownKeys()
    {
        var keys = new List<Key>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None)
            {
                keys.Add(key);
            }
        }

        return keys.ToArray();
    }
}
