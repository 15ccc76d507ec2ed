/*
 * Starts the desktop app, returning the command line's result as exit code.
 */
using Pathmarch.Game.Content;

namespace Pathmarch.Desktop;

public static class Program
{
    public static int Main(string[] args)
        => DesktopCommandLine.Invoke(args, options => DesktopApp.Run(options, GameContent.RegisterScenes));
}
