using System.Diagnostics;
using Pathmarch.Engine;
using Pathmarch.Game.Autoplay;

namespace Pathmarch.Desktop;

/// <summary>
/// The desktop host: creates the world from the command line's options, registers the game's scenes,
/// starts the first one and runs the frame loop in a window (or headless), then shuts down cleanly.
/// With <c>--record</c> the input is recorded whichever driver gives it, and saved however the run ends.
/// The window plays sound on the sound device when there is one; a headless run is silent.
/// </summary>
public static class DesktopApp
{
    public const float FixedFrame = 1f / 60f;

    /// <summary>Runs the game; <paramref name="registerScenes"/> registers the scenes to play. Returns the exit code.</summary>
    public static int Run(DesktopOptions options, Action registerScenes)
    {
        var startedAt = Stopwatch.GetTimestamp();
        World world;
        RecordingFile? recordingFile = null;
        RecordingInputDriver? recorder = null;
        using var audio = options.Headless ? null : new RaylibAudioDriver();
        try
        {
            if (options.RecordPath is { } recordPath)
            {
                recordingFile = RecordingFile.Open(recordPath);
            }

            var driver = CreateInputDriver(options);
            if (recordingFile is not null)
            {
                driver = recorder = new RecordingInputDriver(driver);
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
                Language = options.Language,
                SystemLanguage = LanguageCode.FromEnvironment(Environment.GetEnvironmentVariable),
                AudioDriver = audio,
            });
        }
        catch (RecordingFileException exception)
        {
            Console.Error.WriteLine($"--record cannot be used: {exception.Message}");
            return 2;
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
            audio?.Open(world.Log);
            var exitCode = Play(world, options, registerScenes, startedAt);
            return recorder is null ? exitCode : SaveRecording(world, recordingFile!, recorder, exitCode);
        }
    }

    private static IInputDriver CreateInputDriver(DesktopOptions options)
    {
        if (options.InputScriptPath is { } scriptPath)
        {
            return new InputScriptDriver(InputScript.Load(scriptPath));
        }

        return options.Autoplay || options.Headless ? new ScriptedInputDriver() : new RaylibInputDriver();
    }

    private static int Play(World world, DesktopOptions options, Action registerScenes, long startedAt)
    {
        try
        {
            registerScenes();
            if (FirstScene(options) is { } first)
            {
                SceneManager.LoadScene(first);
            }
            else
            {
                world.Log.Info("No scenes are registered; showing an empty scene.");
            }

            var stepper = new WorldStepper(world, options.Autoplay ? new Autoplayer(world) : null);
            using var stop = new StopSignal();
            return options.Headless
                ? RunHeadless(world, stepper, stop, options)
                : new DesktopWindow(world, stepper, stop, options, startedAt).Run();
        }
        catch (Exception exception)
        {
            world.Log.Error($"Pathmarch stopped because of an unexpected error: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");
            return 1;
        }
    }

    /// <summary>Scene 0, the boot scene; in development mode the scene after it, so a change is seen at once.</summary>
    private static int? FirstScene(DesktopOptions options)
    {
        if (options.DevelopmentMode && SceneManager.IsRegistered(1))
        {
            return 1;
        }

        return SceneManager.IsRegistered(0) ? 0 : SceneManager.LowestRegisteredIndex;
    }

    private static int RunHeadless(World world, WorldStepper stepper, StopSignal stop, DesktopOptions options)
    {
        var limit = options.Frames ?? int.MaxValue;
        var frames = 0;
        while (frames < limit && !stop.Requested)
        {
            stepper.Step(FixedFrame);
            frames++;
        }

        world.Log.Info(stop.Requested ? $"Stopped by a signal after {frames} frames headless." : $"Ran {frames} frames headless.");
        return 0;
    }

    /// <summary>Saves what was recorded, even after a failed run, since that run's input is what reproduces it.</summary>
    private static int SaveRecording(World world, RecordingFile file, RecordingInputDriver recorder, int exitCode)
    {
        try
        {
            file.Save(recorder.Events);
            world.Log.Info($"Recorded {recorder.Events.Count} input events to {file.FullPath}");
            return exitCode;
        }
        catch (RecordingFileException exception)
        {
            world.Log.Error($"The recording was not saved: {exception.Message}");
            return exitCode == 0 ? 1 : exitCode;
        }
    }
}
