/*
 * Opens a raylib window and runs the game in it until the window is closed, a stop is requested or
 * the frame limit is reached. Run owns the window's lifetime and the set-up that needs an open
 * window, then hands over to Loop. Each pass of Loop copies the window's size and focus into the
 * shared World, steps it, draws it and logs first draws. The copying comes before the step so that
 * the step works with the current frame's values.
 */
using System.Diagnostics;
using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.Desktop;

/// <summary>The game in a window: one world step per drawn frame, the window's input, resizing and fullscreen.</summary>
public sealed class DesktopWindow
{
    /// <summary>
    /// Longest step in seconds taken from the measured time: after a 2 s stall the world advances
    /// 0.1 s, not 2 s. Below 10 frames a second the game therefore runs slower than the clock.
    /// </summary>
    private const float MaxFrameTime = 0.1f;

    private readonly World _world;
    private readonly WorldStepper _stepper;
    private readonly StopSignal _stop;
    private readonly DesktopOptions _options;
    /// <summary>
    /// A Stopwatch timestamp, not a DateTime tick count, since it is read back with
    /// Stopwatch.GetElapsedTime.
    /// </summary>
    private readonly long _startedAt;
    /// <summary>
    /// Build indexes of the scenes already logged, each held once.
    /// </summary>
    private readonly List<int> _scenesDrawn = new();

    public DesktopWindow(World world, WorldStepper stepper, StopSignal stop, DesktopOptions options, long startedAt)
    {
        _world = world;
        _stepper = stepper;
        _stop = stop;
        _options = options;
        _startedAt = startedAt;
    }

    /// <summary>
    /// Returns 1, the value of ExitCode.Failed, when no window opens, and otherwise what Loop
    /// returns. The try starts only after a successful open, so CloseWindow is never called for a
    /// window that failed to open.
    /// </summary>
    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (!WindowOpener.Open(_options.WindowWidth, _options.WindowHeight, _world.App.ProductName, _options.Multisampling, flags, out var multisampling))
        {
            _world.Log.Error("The window could not be opened (is a display available?).");
            return 1;
        }

        try
        {
            _world.Log.Info(multisampling);
            // Escape is a game key (closing panels); only the window's close button quits.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(_world.App.TargetFrameRate);
            if (_options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            // Declared inside the try so that it is disposed before the finally block closes the
            // window.
            using var renderer = new FrameRenderer(_world);
            return Loop(renderer);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int Loop(FrameRenderer renderer)
    {
        var frames = 0;
        var exitCode = ExitCode.Success;
        var targetFrameRate = _world.App.TargetFrameRate;
        while (!Raylib.WindowShouldClose() && !_stop.Requested)
        {
            // IsKeyPressed is true only on the frame the key goes down, so holding F11 or
            // Alt+Enter toggles once.
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
            {
                Raylib.ToggleBorderlessWindowed();
            }

            _world.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            // Scripted and autoplayed input does not come through the window, so its focus is no one's to lose.
            _world.App.IsFocused = !FollowsWindowInput || Raylib.IsWindowFocused();
            // The game may change its target while running; comparing with the last value applied
            // calls raylib only on a change.
            if (_world.App.TargetFrameRate != targetFrameRate)
            {
                targetFrameRate = _world.App.TargetFrameRate;
                Raylib.SetTargetFPS(targetFrameRate);
            }

            var dt = _options.FixedStep ? DesktopApp.FixedFrame : Math.Min(Raylib.GetFrameTime(), MaxFrameTime);
            _stepper.Step(dt);

            Raylib.BeginDrawing();
            renderer.Draw();
            frames++;
            // The count already includes this frame, so a limit of 3 makes the third frame the
            // last; a null limit never does.
            var last = _options.Frames is { } limit && frames >= limit;
            // Taken after Draw but before EndDrawing, which swaps the buffers and would take the
            // finished picture away.
            if (last && _options.ScreenshotPath is { } path)
            {
                if (Screenshot.Save(path))
                {
                    _world.Log.Info($"Screenshot saved to {Path.GetFullPath(path)}");
                }
                else
                {
                    _world.Log.Error($"The screenshot could not be written to {Path.GetFullPath(path)}.");
                    exitCode = ExitCode.Failed;
                }
            }

            Raylib.EndDrawing();
            if (frames == 1)
            {
                var sinceProcessStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                var sinceMain = Stopwatch.GetElapsedTime(_startedAt);
                _world.Log.Info($"First frame drawn {sinceProcessStart.TotalMilliseconds:0} ms after the process started ({sinceMain.TotalMilliseconds:0} ms after Main; {renderer.Description}).");
            }

            LogFirstDrawOfScene(frames);
            // Leaves only after EndDrawing, so that each BeginDrawing has its match.
            if (last)
            {
                break;
            }
        }

        return exitCode;
    }

    /// <summary>Whether the player's mouse and keyboard drive the game, rather than a script or the autoplayer.</summary>
    private bool FollowsWindowInput => _options.InputScriptPath is null && !_options.Autoplay;

    /// <summary>The start-up figure that matters to a player: how long until each scene is first on screen.</summary>
    private void LogFirstDrawOfScene(int frames)
    {
        var scene = SceneManager.ActiveScene;
        // Coming back to a scene logs nothing: visiting 0, 1 and 0 again gives two lines.
        if (_scenesDrawn.Contains(scene.BuildIndex))
        {
            return;
        }

        _scenesDrawn.Add(scene.BuildIndex);
        var sinceProcessStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        _world.Log.Info($"Scene '{scene.Name}' ({scene.BuildIndex}) first drawn on frame {frames}, {sinceProcessStart.TotalMilliseconds:0} ms after the process started.");
    }
}
