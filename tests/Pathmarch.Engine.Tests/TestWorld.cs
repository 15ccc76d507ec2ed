/*
 * Builds a World from test options and drives it in fixed steps, so that a test decides exactly
 * how much time passes. Step and StepUntil both advance by Frame, and Dispose tears the world
 * down. Tests create it before their scene objects, which are not handed a world.
 */
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

/// <summary>A world in a temporary data folder with a fixed seed and scripted input; deletes the folder when disposed.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestWorld(string? dataFolder = null, int seed = 12345, int width = 540, int height = 960, string? language = null, string? systemLanguage = null, IAudioDriver? audioDriver = null)
    {
        // A new GUID for each default folder keeps worlds from sharing files; a folder passed in
        // is used as it is and outlives Dispose.
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "pathmarch-tests", Guid.NewGuid().ToString("N"));
        OwnsFolder = dataFolder is null;
        World = new World(new WorldOptions
        {
            DataFolder = DataFolder,
            ContentFolder = DataFolder,
            Seed = seed,
            ScreenWidth = width,
            ScreenHeight = height,
            EchoLogToStandardError = false,
            AudioDriver = audioDriver,
            UrlOpener = url =>
            {
                OpenedUrls.Add(url);
                return true;
            },
            Language = language,
            SystemLanguage = systemLanguage,
        });
    }

    public World World { get; }

    public string DataFolder { get; }

    public bool OwnsFolder { get; }

    public List<string> OpenedUrls { get; } = new();

    public ScriptedInputDriver Input => World.Input.Script!;

    public LogBook Log => World.Log;

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/> frames.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, [System.Runtime.CompilerServices.CallerLineNumber] int line = 0)
    {
        // The condition is checked before each step, so one that already holds returns 0 without
        // advancing the world.
        for (var frames = 0; frames < maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }

            World.Step(Frame);
        }

        // The compiler fills in the line at the call site, so the message points at the test that
        // waited.
        Assert.Fail($"Condition waited for at line {line} did not hold within {maxFrames} frames.");
        return maxFrames;
    }

    public void Dispose()
    {
        // The world goes first, so that files it may hold open do not block the delete.
        World.Dispose();
        if (OwnsFolder && Directory.Exists(DataFolder))
        {
            Directory.Delete(DataFolder, recursive: true);
        }
    }
}
