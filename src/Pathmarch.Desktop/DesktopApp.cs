using System.Diagnostics;
using Pathmarch.Engine;
using Pathmarch.Game.Autoplay;
using Pathmarch.Game.Content;

namespace Pathmarch.Desktop;

/// <summary>
/// The desktop host: creates the world from the command line's options, registers the game's scenes,
/// starts the first one and runs the frame loop in a window (or headless), then shuts down cleanly.
/// With <c>--level</c> one level file, checked before anything starts, is played alone in place of the campaign.
/// With <c>--record</c> the input is recorded whichever driver gives it, and saved however the run ends.
/// The window plays sound on the sound device when there is one; a headless run is silent.
/// Before anything is touched, a window run checks that there is a display to open it on; then the data
/// folder is locked for the whole run (see <see cref="DataFolderLock"/>), before the log is opened in it.
/// </summary>
public static class DesktopApp
{
    public const float FixedFrame = 1f / 60f;

    /// <summary>Runs the game; <paramref name="registerScenes"/> registers the scenes to play. Returns an <see cref="ExitCode"/>.</summary>
    public static int Run(DesktopOptions options, Action registerScenes)
    {
        var startedAt = Stopwatch.GetTimestamp();
        if (!options.Headless && DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitCode.Failed;
        }

        RecordingFile? recordingFile = null;
        IInputDriver driver;
        AuthoredLevel? level;
        try
        {
            level = options.LevelFile is { } levelFile ? AuthoredLevel.Open(levelFile) : null;

            if (options.RecordPath is { } recordPath)
            {
                recordingFile = RecordingFile.Open(recordPath);
            }

            driver = CreateInputDriver(options);
        }
        catch (LevelFileException exception)
        {
            Console.Error.WriteLine($"--level cannot be played: {exception.Message}");
            return ExitCode.Refused;
        }
        catch (RecordingFileException exception)
        {
            Console.Error.WriteLine($"--record cannot be used: {exception.Message}");
            return ExitCode.Refused;
        }
        catch (InputScriptException exception)
        {
            Console.Error.WriteLine($"Input script refused: {exception.Message}");
            return ExitCode.Refused;
        }

        var dataFolder = options.DataDirectory is { } dir ? Path.GetFullPath(dir) : AppInfo.DefaultDataFolder();
        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryTake(dataFolder, out var holder);
            if (folderLock is null)
            {
                var who = holder is { } id ? $"another copy of Pathmarch (process {id})" : "another copy of Pathmarch";
                Console.Error.WriteLine($"The data folder '{dataFolder}' is in use by {who}; close that copy first, or give this one a folder of its own with --data-dir.");
                return ExitCode.Failed;
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Pathmarch cannot use its data folder: {exception.Message}");
            return ExitCode.Failed;
        }

        using (folderLock)
        {
            return RunLocked(options, registerScenes, startedAt, dataFolder, driver, recordingFile, level, folderLock.Warning);
        }
    }

    /// <summary>The run itself, with the data folder held; afterwards the exit code says whether progress could be saved.</summary>
    private static int RunLocked(DesktopOptions options, Action registerScenes, long startedAt, string dataFolder, IInputDriver driver, RecordingFile? recordingFile, AuthoredLevel? level, string? lockWarning)
    {
        var recorder = recordingFile is null ? null : new RecordingInputDriver(driver);
        using var audio = options.Headless ? null : new RaylibAudioDriver();
        World world;
        try
        {
            world = new World(new WorldOptions
            {
                DataFolder = dataFolder,
                ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
                Seed = options.Seed,
                ScreenWidth = options.WindowWidth,
                ScreenHeight = options.WindowHeight,
                DevelopmentMode = options.DevelopmentMode,
                InputDriver = recorder ?? driver,
                Language = options.Language,
                SystemLanguage = LanguageCode.FromEnvironment(Environment.GetEnvironmentVariable),
                AudioDriver = audio,
            });
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Pathmarch cannot use its data folder: {exception.Message}");
            return ExitCode.Failed;
        }

        int exitCode;
        using (world)
        {
            world.Log.Info($"{world.App.ProductName} {world.App.Version} on {world.App.OperatingSystem}; data in {world.App.PersistentDataPath}");
            if (lockWarning is not null)
            {
                world.Log.Warning(lockWarning);
            }

            audio?.Open(world.Log);
            if (level is not null)
            {
                level.PlayIn(world);
                world.Log.Info($"Playing the level file '{level.Path}' alone; it is read again at every restart.");
            }

            exitCode = Play(world, options, registerScenes, startedAt);
            if (recorder is not null)
            {
                exitCode = SaveRecording(world, recordingFile!, recorder, exitCode);
            }
        }

        // Disposing the world made the last attempt to save; the log is closed by now.
        if (world.Prefs.HasUnsavedChanges)
        {
            Console.Error.WriteLine($"Progress could not be saved to {world.Prefs.FilePath}; what changed in this run is lost.");
            return exitCode == ExitCode.Success ? ExitCode.ProgressNotSaved : exitCode;
        }

        return exitCode;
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
            return ExitCode.Failed;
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
        return ExitCode.Success;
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
        catch (LevelFileException exception)
        {
            Console.Error.WriteLine($"--level cannot be played: {exception.Message}");
            return ExitCode.Refused;
        }
        catch (RecordingFileException exception)
        {
            world.Log.Error($"The recording was not saved: {exception.Message}");
            return exitCode == ExitCode.Success ? ExitCode.Failed : exitCode;
        }
    }
}
