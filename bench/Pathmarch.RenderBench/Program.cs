using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Pathmarch.Desktop;
using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.RenderBench;

/// <summary>
/// Frames per second of our renderer against a plain raylib loop drawing the same shapes with DrawCube and
/// friends, in one window and one run (the ratio is what counts), the text path's frame rate and allocations
/// (<see cref="TextBench"/>), and the game's time to its first frame.
/// Run it under a display: <c>xvfb-run -a dotnet run -c Release --project bench/Pathmarch.RenderBench -- [shapes] [frames] [rounds]</c>.
/// </summary>
public static partial class Program
{
    private const int Width = 800;
    private const int Height = 600;

    public static int Main(string[] args)
    {
        var shapes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        var rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        var field = new ShapeField(shapes);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Pathmarch render benchmark");
        Raylib.SetTargetFPS(0);
        var folder = Path.Combine(Path.GetTempPath(), "pathmarch-render-bench", Guid.NewGuid().ToString("N"));
        var ours = new List<double>();
        var plain = new List<double>();
        long allocated;
        string description;
        List<string> text;
        try
        {
            using (var world = new World(new WorldOptions { DataFolder = folder, ContentFolder = folder, ScreenWidth = Width, ScreenHeight = Height, EchoLogToStandardError = false }))
            {
                field.Build();
                world.Step(1f / 60f);
                using var renderer = new FrameRenderer(world);
                description = renderer.Description;
                var loops = new FrameLoops(world, renderer, field);
                loops.Ours(60);
                loops.Plain(60);
                for (var round = 0; round < rounds; round++)
                {
                    ours.Add(loops.Ours(frames));
                    plain.Add(loops.Plain(frames));
                }

                allocated = loops.AllocatedPerFrame(frames);
            }

            text = new TextBench(TextBench.PackagedTexts()).Run(folder, Width, Height, frames);
        }
        finally
        {
            Raylib.CloseWindow();
            Directory.Delete(folder, recursive: true);
        }

        var oursMedian = Median(ours);
        var plainMedian = Median(plain);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{shapes} shapes, {Width}x{Height}, {frames} frames x {rounds} rounds ({description})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  our renderer : {oursMedian,8:0.0} fps (median; runs {string.Join(", ", ours.Select(f => f.ToString("0.0", CultureInfo.InvariantCulture)))})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  plain raylib : {plainMedian,8:0.0} fps (median; runs {string.Join(", ", plain.Select(f => f.ToString("0.0", CultureInfo.InvariantCulture)))})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio        : {oursMedian / plainMedian:0.00}x"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  managed bytes allocated per frame by step + draw: {allocated}"));
        text.ForEach(Console.WriteLine);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  game's first frame after process start: {FirstFrame(rounds)}"));
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Starts the game for one frame a few times and reads its own "First frame drawn" log line.</summary>
    private static string FirstFrame(int runs)
    {
        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "pathmarch-render-bench", Guid.NewGuid().ToString("N"));
            var host = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
            var start = new ProcessStartInfo(host) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };

            foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Pathmarch.dll"), "--frames", "1", "--data-dir", data })
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Directory.Delete(data, recursive: true);
            var match = FirstFrameLine().Match(error);
            if (match.Success)
            {
                times.Add(double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }

        return times.Count == 0 ? "not reported" : string.Create(CultureInfo.InvariantCulture, $"{Median(times):0} ms (median of {times.Count}: {string.Join(", ", times)})");
    }

    [GeneratedRegex(@"First frame drawn (\d+) ms after the process started")]
    private static partial Regex FirstFrameLine();
}
