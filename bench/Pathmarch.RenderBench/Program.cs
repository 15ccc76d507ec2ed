/*
 * Turns the command line into one bench run and prints its figures. Main takes the options out
 * first, reads what is left as a command with numbers, and hands over to Shapes, Minions or
 * LevelBench with a temporary folder that it removes afterwards. Shapes and Minions each open one
 * window, time the loops of FrameLoops in turns, round by round, and print only after the window
 * is closed. The level command works through child processes, which come back into Main under
 * LevelWindowCommand. The exit code is 2 for a refused command line or a window that would not
 * open, and 0 for a finished bench.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Pathmarch.Desktop;
using Pathmarch.Engine;
using Raylib_cs;

namespace Pathmarch.RenderBench;

/// <summary>
/// Frames per second of our renderer against a plain raylib loop drawing the same shapes with DrawCube and
/// friends, in one window and one run (the ratio is what counts). Run it under a display:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Pathmarch.RenderBench -- COMMAND</c>, where COMMAND is
/// <list type="bullet">
/// <item><c>shapes [count] [frames] [rounds]</c> (the default): a grid of solids of every kind, then the text
/// path's frame rate and allocations (<see cref="TextBench"/>) and the game's time to its first frame;</item>
/// <item><c>minions [count] [frames] [rounds]</c>: a crowd of the game's minions with their health bars
/// (<see cref="MinionField"/>), through the instanced and the immediate shape paths and the plain loop;</item>
/// <item><c>level [frames] [rounds] [place]</c>: a level of the campaign (the first unless told) with and without multisampling, and its load time (<see cref="LevelBench"/>).</item>
/// </list>
/// <c>--msaa on|off|auto</c> chooses the shapes and minions window's multisampling as the game's option does
/// (default on, as the figures before that option were taken); <c>--screenshot PATH</c> saves the last frame of
/// the minions bench.
/// </summary>
public static partial class Program
{
    /// <summary>
    /// LevelBench passes this word to the children it starts and Main dispatches on it, so both
    /// sides share the constant. The usage text leaves it out because it is not meant to be typed.
    /// </summary>
    public const string LevelWindowCommand = "level-window";

    private const int Width = 800;
    private const int Height = 600;

    public static int Main(string[] args)
    {
        // A copy, because TakeOption removes what it finds while the usage message still quotes
        // the untouched args.
        var rest = new List<string>(args);
        if (!TakeOption(rest, "--msaa", out var msaaText, "on") || !DesktopCommandLine.TryParseMultisampling(msaaText, out var msaa))
        {
            return Refuse($"--msaa must be on, off or auto; '{msaaText}' is none of them.");
        }

        if (!TakeOption(rest, "--screenshot", out var screenshot, ""))
        {
            return Refuse("--screenshot needs a path.");
        }

        // A first argument that starts with a digit is a number for the default command: "500 60"
        // becomes shapes with 500 solids, 60 frames and the default 3 rounds, while "minions 500"
        // drops its first word and leaves one number.
        var command = rest.Count > 0 && !char.IsDigit(rest[0][0]) ? rest[0] : "shapes";
        var numbers = rest.Count > 0 && command == rest[0] ? rest.GetRange(1, rest.Count - 1) : rest;
        var folder = Path.Combine(Path.GetTempPath(), "pathmarch-render-bench", Guid.NewGuid().ToString("N"));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            switch (command)
            {
                // A guard that fails falls through to the usage message, so a known command with a
                // bad number is refused like an unknown one.
                case "shapes" when Numbers(numbers, [2000, 300, 3], out var n):
                    return Shapes(n[0], n[1], n[2], msaa, folder);
                case "minions" when Numbers(numbers, [5000, 120, 3], out var n):
                    return Minions(n[0], n[1], n[2], msaa, screenshot, folder);
                // LevelBench measures with and without multisampling itself, so --msaa has no
                // effect here.
                case "level" when Numbers(numbers, [600, 3, 1], out var n):
                    new LevelBench(folder, n[2]).Run(n[0], n[1]).ForEach(Console.WriteLine);
                    return 0;
                // Takes exactly the mode, frames and place that LevelBench.MeasureInChild passes,
                // in that order; the first is a word, so only the other two go through Numbers.
                case LevelWindowCommand when numbers.Count == 3 && DesktopCommandLine.TryParseMultisampling(numbers[0], out var mode) && Numbers(numbers.GetRange(1, 2), [600, 1], out var n):
                    return new LevelBench(folder, n[1]).MeasureInThisProcess(mode, n[0]);
                default:
                    return Refuse($"Usage: shapes [count] [frames] [rounds] | minions [count] [frames] [rounds] | level [frames] [rounds] [place], with whole numbers above 0, and --msaa on|off|auto or --screenshot PATH; '{string.Join(' ', args)}' is not that.");
            }
        }
        finally
        {
            // A refused command gets here without having made the folder, and deleting a missing
            // directory would throw.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static int Shapes(int shapes, int frames, int rounds, MultisamplingMode msaa, string folder)
    {
        var field = new ShapeField(shapes);
        if (!WindowOpener.Open(Width, Height, "Pathmarch render benchmark", msaa, 0, out var choice))
        {
            return Refuse("The bench's window could not be opened (is a display available?).");
        }

        Raylib.SetTargetFPS(0);
        var ours = new List<double>();
        var plain = new List<double>();
        long allocated;
        string description;
        List<string> text;
        try
        {
            // The block ends the world before the text bench starts on the same folder, while the
            // window stays open for both. The renderer is declared after the world and is
            // therefore disposed before it, and both go before CloseWindow.
            using (var world = BenchWorld(folder))
            {
                field.Build();
                world.Step(1f / 60f);
                using var renderer = new FrameRenderer(world);
                description = renderer.Description;
                var loops = new FrameLoops(world, renderer, field);
                // Untimed frames for both loops, so that first-use costs such as JIT compilation
                // stay out of the first round.
                loops.Ours(60);
                loops.Plain(60);
                for (var round = 0; round < rounds; round++)
                {
                    // Taking turns within a round spreads a change in machine load over both lists
                    // instead of letting it favour one.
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
        }

        Console.WriteLine(Report.Line($"{shapes} shapes, {Width}x{Height}, {frames} frames x {rounds} rounds ({description}; {choice})"));
        Console.WriteLine(Report.Line($"  our renderer : {Report.Rates(ours)}"));
        Console.WriteLine(Report.Line($"  plain raylib : {Report.Rates(plain)}"));
        // Above 1 means our renderer is faster: medians of 300 and 100 frames per second give
        // 3.00x. Our rate also pays for the world's step, which the plain loop does not run.
        Console.WriteLine(Report.Line($"  ratio        : {Report.Median(ours) / Report.Median(plain):0.00}x"));
        Console.WriteLine(Report.Line($"  managed bytes allocated per frame by step + draw: {allocated}"));
        text.ForEach(Console.WriteLine);
        Console.WriteLine(Report.Line($"  game's first frame after process start: {FirstFrame(rounds)}"));
        return 0;
    }

    private static int Minions(int count, int frames, int rounds, MultisamplingMode msaa, string screenshot, string folder)
    {
        if (!WindowOpener.Open(Width, Height, "Pathmarch render benchmark", msaa, 0, out var choice))
        {
            return Refuse("The bench's window could not be opened (is a display available?).");
        }

        Raylib.SetTargetFPS(0);
        var field = new MinionField(count);
        // The first two keys double as the values written to the shape path variable below.
        var rates = new Dictionary<string, List<double>> { ["instanced"] = new(), ["immediate"] = new(), ["plain"] = new() };
        var lines = new List<string>();
        try
        {
            using var world = BenchWorld(folder);
            field.Build();
            world.Step(1f / 60f);
            // Capture copies positions as they are now, so it needs the step before it. It appends
            // to its lists, so it runs once, outside the rounds.
            field.Capture(world);
            var step = 0.0;
            long allocated = 0;
            for (var round = 0; round < rounds; round++)
            {
                foreach (var path in new[] { "instanced", "immediate" })
                {
                    // Set before the renderer is constructed, so that each turn has a new renderer
                    // made under its own path.
                    Environment.SetEnvironmentVariable(FrameRenderer.ShapePathVariable, path);
                    using var renderer = new FrameRenderer(world);
                    var loops = new FrameLoops(world, renderer, field);
                    loops.Ours(3);
                    rates[path].Add(loops.Ours(frames));
                    // The plain loop does not depend on the shape path, so it is timed once per
                    // round, in the instanced turn. Step time and allocations are overwritten each
                    // round, and the report shows those of the last.
                    if (path == "instanced")
                    {
                        rates["plain"].Add(loops.Plain(frames));
                        step = loops.StepMilliseconds(frames);
                        // AllocatedPerFrame has no time budget to stop it early, unlike the timed
                        // loops, so the frame count is capped at 10.
                        allocated = loops.AllocatedPerFrame(Math.Min(frames, 10));
                        if (round == rounds - 1 && screenshot.Length > 0)
                        {
                            SaveFrame(world, renderer, screenshot);
                        }
                    }
                }
            }

            // Null removes the variable from this process, so later renderers and child processes
            // do not inherit the last path.
            Environment.SetEnvironmentVariable(FrameRenderer.ShapePathVariable, null);
            lines.Add(Report.Line($"{count} minions ({field.Solids} solids, {count} health bars), {Width}x{Height}, up to {frames} frames x {rounds} rounds ({choice})"));
            lines.Add(Report.Line($"  ours, instanced : {Report.Rates(rates["instanced"])}"));
            lines.Add(Report.Line($"  ours, immediate : {Report.Rates(rates["immediate"])}"));
            lines.Add(Report.Line($"  plain raylib    : {Report.Rates(rates["plain"])}"));
            lines.Add(Report.Line($"  ratio, instanced to plain: {Report.Median(rates["instanced"]) / Report.Median(rates["plain"]):0.00}x; immediate to plain: {Report.Median(rates["immediate"]) / Report.Median(rates["plain"]):0.00}x"));
            lines.Add(Report.Line($"  of which the world's step (ours only): {step:0.00} ms a frame; managed bytes allocated per frame by step + draw: {allocated}"));
        }
        finally
        {
            Raylib.CloseWindow();
        }

        lines.ForEach(Console.WriteLine);
        return 0;
    }

    private static World BenchWorld(string folder)
        => new(new WorldOptions { DataFolder = folder, ContentFolder = folder, ScreenWidth = Width, ScreenHeight = Height, EchoLogToStandardError = false });

    private static void SaveFrame(World world, FrameRenderer renderer, string path)
    {
        world.Step(1f / 60f);
        Raylib.BeginDrawing();
        renderer.Draw();
        // Saved between Draw and EndDrawing, because EndDrawing swaps the buffers and the finished
        // frame would no longer be the one being drawn to.
        Console.WriteLine(Screenshot.Save(path) ? $"  screenshot saved to {Path.GetFullPath(path)}" : $"  the screenshot could not be written to {Path.GetFullPath(path)}");
        Raylib.EndDrawing();
    }

    private static int Refuse(string message)
    {
        // Errors go to standard error, apart from the results on standard output, which LevelBench
        // also parses when this runs as its child.
        Console.Error.WriteLine(message);
        return 2;
    }

    /// <summary>Removes <c>name value</c> from <paramref name="args"/>; false when the name is there without a value.</summary>
    private static bool TakeOption(List<string> args, string name, out string value, string fallback)
    {
        value = fallback;
        // Finds only the first occurrence. A repeated option stays in the list, where Numbers
        // cannot parse it, and ends in the usage message.
        var at = args.IndexOf(name);
        if (at < 0)
        {
            return true;
        }

        if (at + 1 >= args.Count)
        {
            value = "";
            return false;
        }

        // The next argument is taken as it stands, without checking it. From "minions --msaa off
        // 100" this takes "off" and leaves "minions 100".
        value = args[at + 1];
        args.RemoveRange(at, 2);
        return true;
    }

    /// <summary>The whole numbers above 0 in <paramref name="texts"/>, the defaults standing in for those left out.</summary>
    private static bool Numbers(List<string> texts, int[] defaults, out int[] values)
    {
        // The parsed numbers overwrite the defaults array itself, so callers must pass a new array
        // each time, as the collection expressions in Main do. With defaults 2000, 300, 3 and the
        // text "500", the result is 500, 300, 3.
        values = defaults;
        if (texts.Count > defaults.Length)
        {
            return false;
        }

        for (var i = 0; i < texts.Count; i++)
        {
            // NumberStyles.None admits digits only, so signs, spaces and separators fail, as does
            // a number too large for an int; the second test turns away 0.
            if (!int.TryParse(texts[i], NumberStyles.None, CultureInfo.InvariantCulture, out values[i]) || values[i] < 1)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Starts the game for one frame a few times and reads its own "First frame drawn" log line.</summary>
    private static string FirstFrame(int runs)
    {
        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "pathmarch-render-bench", Guid.NewGuid().ToString("N"));
            // Reuses the dotnet host that runs this bench, if there is one; when the bench was
            // started through its own executable, dotnet is looked up on the path instead.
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
            // A run without the line is left out of the median, and the count in the result shows
            // how many did report.
            if (match.Success)
            {
                times.Add(double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }

        return times.Count == 0 ? "not reported" : Report.Line($"{Report.Median(times):0} ms (median of {times.Count}: {string.Join(", ", times)})");
    }

    /// <summary>
    /// Must match the wording of the game's log line; the captured group is the milliseconds.
    /// </summary>
    [GeneratedRegex(@"First frame drawn (\d+) ms after the process started")]
    private static partial Regex FirstFrameLine();
}
