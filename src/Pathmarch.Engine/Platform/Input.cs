using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>The current world's pointer and keys. Button 0 is the primary pointer (the first finger on a touch screen).</summary>
public static class Input
{
    /// <summary>Pointer position in screen pixels, origin at the bottom-left.</summary>
    public static Vector2 MousePosition => World.Current.Input.MousePosition;

    public static bool GetMouseButton(int button) => World.Current.Input.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => World.Current.Input.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => World.Current.Input.GetMouseButtonUp(button);

    public static bool GetKey(Key key) => World.Current.Input.GetKey(key);

    public static bool GetKeyDown(Key key) => World.Current.Input.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => World.Current.Input.GetKeyUp(key);
}
