using System.Diagnostics;
using Pathmarch.Desktop;
using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.RenderBench;

/// <summary>
/// The timed loops over one scene: the world stepped and drawn by <see cref="FrameRenderer"/>, the step alone,
/// and raylib's own calls drawing the same shapes (<see cref="IPlainScene"/>). A loop stops early once it has
/// drawn a few frames past <see cref="Budget"/>, so that a very slow plain loop still ends.
/// </summary>
public sealed class FrameLoops
{
    private const int MinimumFrames = 5;
    private static readonly Raylib_cs.Color s_sky = new(140, 180, 230, 255);

    private readonly World _world;
    private readonly FrameRenderer _renderer;
    private readonly IPlainScene _scene;

    public FrameLoops(World world, FrameRenderer renderer, IPlainScene scene)
    {
        _world = world;
        _renderer = renderer;
        _scene = scene;
    }

    public static TimeSpan Budget { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Frames per second of step + draw through our renderer.</summary>
    public double Ours(int frames) => Rate(frames, OurFrame);

    /// <summary>Frames per second of raylib's own calls for the same shapes.</summary>
    public double Plain(int frames) => Rate(frames, PlainFrame);

    /// <summary>Milliseconds per frame of the world's step alone, which <see cref="Ours"/> includes and <see cref="Plain"/> does not.</summary>
    public double StepMilliseconds(int frames)
    {
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            _world.Step(1f / 60f);
        }

        return Stopwatch.GetElapsedTime(started).TotalMilliseconds / frames;
    }

    public long AllocatedPerFrame(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            OurFrame();
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }

    private static double Rate(int frames, Action frame)
    {
        var started = Stopwatch.GetTimestamp();
        var drawn = 0;
        while (drawn < frames && (drawn < MinimumFrames || Stopwatch.GetElapsedTime(started) < Budget))
        {
            frame();
            drawn++;
        }

        return drawn / Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    private void OurFrame()
    {
        _world.Step(1f / 60f);
        Raylib.BeginDrawing();
        _renderer.Draw();
        Raylib.EndDrawing();
    }

    private void PlainFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(s_sky);
        Raylib.BeginMode3D(_scene.Camera);
        _scene.DrawPlain();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}
