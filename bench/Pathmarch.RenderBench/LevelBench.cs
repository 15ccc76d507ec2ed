using System.Diagnostics;
using System.Globalization;
using Pathmarch.Desktop;
using Pathmarch.Engine;
using Pathmarch.Game.Autoplay;
using Pathmarch.Game.Content;
using Raylib_cs;

namespace Pathmarch.RenderBench;

/// <summary>
/// One of the game's levels (the first unless told) in a window of the game's own size, played by the autoplayer,
/// uncapped: frames per second in the fight with 4x multisampling and without, alternating so both see the same
/// machine load, and the time from loading the game scene on that level to its first frame on screen. raylib keeps
/// every configuration flag it was given for the rest of the process, so each measurement is a child process
/// of this bench (<see cref="MeasureInThisProcess"/>) with a fresh window and world; it plays past the landing
/// before timing the fight.
/// </summary>
public sealed class LevelBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int WarmUpFrames = 240;
    private const string ResultPrefix = "fps=";
    private const string LoadPrefix = "load=";

    private readonly string _folder;
    private readonly int _place;

    /// <summary>A bench of the level at <paramref name="place"/> (1 for the first) of the shipped list.</summary>
    public LevelBench(string folder, int place)
    {
        _folder = folder;
        _place = place;
    }

    /// <summary>Runs <paramref name="rounds"/> rounds of each mode for <paramref name="frames"/> frames; returns the report lines.</summary>
    public List<string> Run(int frames, int rounds)
    {
        var on = new List<double>();
        var off = new List<double>();
        var loads = new List<double>();
        var renderer = "";
        for (var round = 0; round < rounds; round++)
        {
            on.Add(MeasureInChild("on", frames, out renderer, out var load));
            loads.Add(load);
            off.Add(MeasureInChild("off", frames, out _, out load));
            loads.Add(load);
        }

        loads.Sort();
        return
        [
            Report.Line($"level {_place} at {Width}x{Height}, played by the autoplayer, {frames} frames x {rounds} rounds; last window: {renderer}"),
            Report.Line($"  load to first frame: median {loads[loads.Count / 2]:0} ms (min {loads[0]:0}, max {loads[^1]:0})"),
            Report.Line($"  4x multisampling : {Report.Rates(on)}"),
            Report.Line($"  no multisampling : {Report.Rates(off)}"),
        ];
    }

    /// <summary>The child's side: one window in <paramref name="mode"/>; prints its frame rate and the window's choice line.</summary>
    public int MeasureInThisProcess(MultisamplingMode mode, int frames)
    {
        var fps = Measure(mode, frames, out var choice, out var load);
        Console.WriteLine(Report.Line($"{ResultPrefix}{fps:0.00} {LoadPrefix}{load:0.0} {choice}"));
        return 0;
    }

    private double MeasureInChild(string mode, int frames, out string choice, out double load)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            start.ArgumentList.Add(typeof(LevelBench).Assembly.Location);
        }

        foreach (var argument in new[] { Program.LevelWindowCommand, mode, frames.ToString(CultureInfo.InvariantCulture), _place.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The level bench could not start its child.");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The level bench's child ({mode}) reported no frame rate:\n{output}");
        var fields = line.Split(' ', 3);
        choice = fields[2].Trim();
        load = double.Parse(fields[1][LoadPrefix.Length..], CultureInfo.InvariantCulture);
        return double.Parse(fields[0][ResultPrefix.Length..], CultureInfo.InvariantCulture);
    }

    private double Measure(MultisamplingMode mode, int frames, out string renderer, out double load)
    {
        if (!WindowOpener.Open(Width, Height, "Pathmarch level bench", mode, 0, out renderer))
        {
            throw new InvalidOperationException("The level bench's window could not be opened.");
        }

        try
        {
            Raylib.SetTargetFPS(0);
            var data = Path.Combine(_folder, Guid.NewGuid().ToString("N"));
            using var world = new World(new WorldOptions
            {
                DataFolder = data,
                ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
                ScreenWidth = Width,
                ScreenHeight = Height,
                EchoLogToStandardError = false,
                InputDriver = new ScriptedInputDriver(),
            });
            world.Prefs.SetInt("Current Level", _place - 1);
            world.Prefs.SetInt("Real Level", _place - 1);
            GameContent.RegisterScenes();
            var loading = Stopwatch.GetTimestamp();
            SceneManager.LoadScene(GameScene.BuildIndex);
            var stepper = new WorldStepper(world, new Autoplayer(world));
            using var frameRenderer = new FrameRenderer(world);
            Frame(stepper, frameRenderer);
            load = Stopwatch.GetElapsedTime(loading).TotalMilliseconds;
            for (var i = 1; i < WarmUpFrames; i++)
            {
                Frame(stepper, frameRenderer);
            }

            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++)
            {
                Frame(stepper, frameRenderer);
            }

            return frames / Stopwatch.GetElapsedTime(started).TotalSeconds;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Frame(WorldStepper stepper, FrameRenderer renderer)
    {
        stepper.Step(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw();
        Raylib.EndDrawing();
    }
}
