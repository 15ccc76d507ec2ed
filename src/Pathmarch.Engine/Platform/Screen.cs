/*
 * Looks up the current world's screen size on each access, caching nothing.
 */
namespace Pathmarch.Engine;

public static class Screen
{
    public static int Width => World.Current.Screen.Width;

    public static int Height => World.Current.Screen.Height;
}
