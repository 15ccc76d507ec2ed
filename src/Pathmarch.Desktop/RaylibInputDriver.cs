/*
 * Copies raylib's current pointer, wheel and keyboard state into the snapshot at each poll. The
 * key pairs come from a table built once, and Poll writes each mapped key whether up or down, so
 * releases need no tracking here.
 */
using System.Numerics;
using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>The window's mouse (or first touch) and keyboard as the engine's input, with the origin moved to the bottom-left.</summary>
public sealed class RaylibInputDriver : IInputDriver
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();

    public void Poll(InputSnapshot snapshot)
    {
        var height = Raylib.GetScreenHeight();
        Vector2 position;
        bool down;
        // A touch takes precedence over the mouse and counts as a held button; once the last
        // finger lifts, position and button come from the mouse again.
        if (Raylib.GetTouchPointCount() > 0)
        {
            position = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            position = Raylib.GetMousePosition();
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        // raylib measures y down from the top, so in a window 720 high a y of 700 becomes 20.
        snapshot.PointerPosition = new Vector2(position.X, height - position.Y);
        snapshot.PointerDown = down;
        snapshot.SecondaryDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        snapshot.Scroll = Raylib.GetMouseWheelMove();
        for (var i = 0; i < s_keys.Length; i++)
        {
            snapshot.SetKey(s_keys[i].Key, Raylib.IsKeyDown(s_keys[i].Raylib));
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var key = Key.A; key <= Key.Z; key++)
        {
            // The offset from the first key carries over, so Key.C, two past Key.A, gives
            // KeyboardKey.A + 2. This and the two loops below need both enums to list the range
            // consecutively in the same order.
            map.Add((key, KeyboardKey.A + (key - Key.A)));
        }

        for (var key = Key.Digit0; key <= Key.Digit9; key++)
        {
            map.Add((key, KeyboardKey.Zero + (key - Key.Digit0)));
        }

        for (var key = Key.F1; key <= Key.F12; key++)
        {
            map.Add((key, KeyboardKey.F1 + (key - Key.F1)));
        }

        // These keys are paired by hand; a key missing from the table is never written by Poll.
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.Left, KeyboardKey.Left));
        map.Add((Key.Right, KeyboardKey.Right));
        map.Add((Key.Up, KeyboardKey.Up));
        map.Add((Key.Down, KeyboardKey.Down));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift));
        map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftControl, KeyboardKey.LeftControl));
        map.Add((Key.RightControl, KeyboardKey.RightControl));
        map.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((Key.RightAlt, KeyboardKey.RightAlt));
        return map.ToArray();
    }
}
