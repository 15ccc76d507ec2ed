namespace Pathmarch.Engine;

/// <summary>The size of the screen (or window) the world is drawn to, in pixels.</summary>
public sealed class ScreenInfo
{
    internal ScreenInfo(int width, int height) => SetSize(width, height);

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Called by the front end when the window is resized.</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
