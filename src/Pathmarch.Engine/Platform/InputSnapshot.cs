using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>The pointer and keys as an input driver reports them for one frame. Screen origin at the bottom-left.</summary>
public sealed class InputSnapshot
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    internal readonly bool[] Keys = new bool[KeyCount];

    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary button, or the first finger on a touch screen.</summary>
    public bool PointerDown { get; set; }

    public bool SecondaryDown { get; set; }

    /// <summary>Scroll wheel movement this frame.</summary>
    public float Scroll { get; set; }

    public bool IsKeyDown(Key key) => Keys[(int)key];

    public void SetKey(Key key, bool down) => Keys[(int)key] = down;

    internal void CopyTo(InputSnapshot other)
    {
        other.PointerPosition = PointerPosition;
        other.PointerDown = PointerDown;
        other.SecondaryDown = SecondaryDown;
        other.Scroll = Scroll;
        Array.Copy(Keys, other.Keys, Keys.Length);
    }
}
