/*
 * Advances an engine world by a fixed time step per frame, so a benchmark's game time depends on
 * its frame count and not on the clock.
 */
using Pathmarch.Engine;

namespace Pathmarch.Bench;

/// <summary>A quiet world in a temporary data folder that is deleted with it.</summary>
internal sealed class BenchWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The new GUID keeps instances from sharing data, even when they run at once.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pathmarch-bench", Guid.NewGuid().ToString("N"));

    public BenchWorld() => World = new World(new WorldOptions { DataFolder = _folder, EchoLogToStandardError = false });

    public World World { get; }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        // Throws if the folder does not exist, so it must have been created by now.
        Directory.Delete(_folder, recursive: true);
    }
}
