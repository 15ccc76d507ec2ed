using System.Diagnostics;
using Pathmarch.Engine;

namespace Pathmarch.Desktop;

/// <summary>
/// The desktop host: creates the world from the command line's options, registers the game's scenes,
/// starts the first one and runs the frame loop in a window (or headless), then shuts down cleanly.
/// </summary>
public static class DesktopApp
{
    public const float FixedFrame = 1f / 60f;

    /// <summary>Runs the game; <paramref name="registerScenes"/> registers the scenes to play. Returns the exit code.</summary>
    public static int Run(DesktopOptions options, Action registerScenes)
    {
        var startedAt = Stopwatch.GetTimestamp();
        World world;
        IInputDriver? driver = null;
        try
        {
            if (options.InputScriptPath is { } scriptPath)
            {
                driver = new InputScriptDriver(InputScript.Load(scriptPath));
            }
            else if (!options.Headless)
            {
                driver = new RaylibInputDriver();
            }

            world = new World(new WorldOptions
            {
                DataFolder = options.DataDirectory is { } dir ? Path.GetFullPath(dir) : AppInfo.DefaultDataFolder(),
                ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
                Seed = options.Seed,
                ScreenWidth = options.WindowWidth,
                ScreenHeight = options.WindowHeight,
                DevelopmentMode = options.DevelopmentMode,
                InputDriver = driver,
            });
        }
        catch (InputScriptException exception)
        {
            Console.Error.WriteLine($"Input script refused: {exception.Message}");
            return 2;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Pathmarch cannot use its data folder: {exception.Message}");
            return 1;
        }

        using (world)
        {
            world.Log.Info($"{world.App.ProductName} {world.App.Version} on {world.App.OperatingSystem}; data in {world.App.PersistentDataPath}");
            try
            {
                registerScenes();
                if (SceneManager.IsRegistered(0))
                {
                    SceneManager.LoadScene(0);
                }
                else if (SceneManager.LowestRegisteredIndex is { } lowest)
                {
                    SceneManager.LoadScene(lowest);
                }
                else
                {
                    world.Log.Info("No scenes are registered; showing an empty scene.");
                }

                return options.Headless
                    ? RunHeadless(world, options)
                    : new DesktopWindow(world, options, startedAt).Run();
            }
            catch (Exception exception)
            {
                world.Log.Error($"Pathmarch stopped because of an unexpected error: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");
                return 1;
            }
        }
    }

    private static int RunHeadless(World world, DesktopOptions options)
    {
        var frames = options.Frames ?? int.MaxValue;
        for (var frame = 0; frame < frames; frame++)
        {
            world.Step(FixedFrame);
        }

        world.Log.Info($"Ran {frames} frames headless.");
        return 0;
    }
}
