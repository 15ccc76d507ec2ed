/*
 * Turns the argument array into a DesktopOptions and hands it to the caller's run function, whose
 * return value becomes the exit code. Invoke declares the options, attaches validators and parses;
 * parse errors are printed and end in ExitCode.Refused before the root action starts. That action
 * either checks levels and returns, or converts the values, refuses pairs that contradict each
 * other and calls run. TryParseSize and TryParseMultisampling serve twice, in the validators to
 * refuse bad text and in the action to convert it, so both places accept the same values.
 */
using System.CommandLine;
using System.Globalization;

namespace Pathmarch.Desktop;

/// <summary>The desktop app's command line: its options, their checks and their help.</summary>
public static class DesktopCommandLine
{
    /// <summary>Parses <paramref name="args"/> and runs <paramref name="run"/> with the options; returns the exit code.</summary>
    public static int Invoke(string[] args, Func<DesktopOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences, log and database (default: $XDG_DATA_HOME/pathmarch)", HelpName = "PATH", CustomParser = result => OptionValues.FolderPath(result, "--data-dir") };
        // Nullable so that a missing --seed can be told from --seed 0; the bounds passed span the
        // whole int range, negatives included.
        var seed = new Option<int?>("--seed") { Description = "Seed for random numbers, for repeatable runs", HelpName = "N", CustomParser = result => OptionValues.WholeNumber(result, "--seed", int.MinValue, int.MaxValue) };
        var dev = new Option<bool>("--dev") { Description = "Development mode: enables the development hotkeys" };
        // The default is text like a typed value, so it takes the same route through TryParseSize
        // and comes out as 540 by 960.
        var window = new Option<string>("--window") { Description = "Window size", HelpName = "WxH", DefaultValueFactory = _ => "540x960" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen (F11 or Alt+Enter toggles)" };
        var msaa = new Option<string>("--msaa") { Description = "4x multisampling: on, off, or auto (on, except on a software GL renderer)", HelpName = "on|off|auto", DefaultValueFactory = _ => "auto" };
        // The lower bound is 1 because the window's loop compares the count only after drawing a
        // frame, so a limit of 0 would still draw one.
        var frames = new Option<int?>("--frames") { Description = "Run N frames, then exit", HelpName = "N", CustomParser = result => OptionValues.WholeNumber(result, "--frames", 1, int.MaxValue) };
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Advance exactly 1/60 s per frame, for repeatable runs" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG at exactly this path", HelpName = "PATH", CustomParser = result => OptionValues.FilePath(result, "--screenshot", "a PNG file", madeHere: true) };
        var input = new Option<string?>("--input") { Description = "JSON script of pointer and key events by frame number", HelpName = "FILE", CustomParser = result => OptionValues.FilePath(result, "--input", "a script file", madeHere: false) };
        var headless = new Option<bool>("--headless") { Description = "Step the game without a window (soak runs, benchmarks)" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the game's own player play, instead of the mouse and keyboard" };
        var record = new Option<string?>("--record") { Description = "Save every pointer and key event of the run to FILE, as a script for --input", HelpName = "FILE", CustomParser = result => OptionValues.NonEmpty(result, "--record", "a file to write") };
        var level = new Option<string?>("--level") { Description = "Play this one level file, read again at every restart, instead of the campaign", HelpName = "FILE", CustomParser = result => OptionValues.FilePath(result, "--level", "a level file", madeHere: false) };
        var checkLevels = new Option<string?>("--check-levels") { Description = "Check the level file, or the level files in the folder, and exit without opening a window", HelpName = "PATH", CustomParser = result => OptionValues.NonEmpty(result, "--check-levels", "a level file or folder") };
        var language = new Option<string?>("--language") { Description = "Show the game in this language (en, es, fr, de, it, pt, ru, ja, zhs, zhh, cat) instead of the system's", HelpName = "CODE" };

        // A null value is read as empty text, which splits into one part and so fails like any
        // other bad size.
        window.Validators.Add(result =>
        {
            if (!TryParseSize(result.GetValueOrDefault<string>() ?? "", out _, out _))
            {
                result.AddError("--window must look like 540x960, each side between 160 and 8192 pixels.");
            }
        });
        msaa.Validators.Add(result =>
        {
            var text = result.GetValueOrDefault<string>() ?? "";
            if (!TryParseMultisampling(text, out _))
            {
                result.AddError($"--msaa must be on, off or auto; '{text}' is none of them.");
            }
        });
        language.Validators.Add(result =>
        {
            // Null means no language was given and passes; other text is refused when FromLocale
            // finds no code for it, the same call that later fills Language.
            if (result.GetValueOrDefault<string?>() is { } code && LanguageCode.FromLocale(code) is null)
            {
                result.AddError($"--language must be a language code such as en, fr or ru (or a locale such as pt_BR); '{code}' is not one.");
            }
        });

        // An option has to be listed here to be parsed and shown in the help; declaring it above
        // is not enough.
        var root = new RootCommand($"Pathmarch: draw paths for your battalions, then watch them march and fight.\n\n{ExitCode.HelpText}")
        {
            dataDir, seed, dev, window, fullscreen, msaa, frames, fixedStep, screenshot, input, headless, autoplay, record, language, level, checkLevels,
        };

        // Runs only through result.Invoke below, once parsing has found no errors; --help is
        // answered by the library's own action instead.
        root.SetAction(parsed =>
        {
            // Tested first, so a level check never reaches run, and the pair checks further down
            // do not apply to it.
            if (parsed.GetValue(checkLevels) is { } checkPath)
            {
                return LevelCheck.Run(checkPath, Console.Out, Console.Error);
            }

            // The results can be ignored because the validators have already refused any text
            // these two would reject; loosening a validator alone would let a size of 0 or an
            // out-of-range side through.
            TryParseSize(parsed.GetValue(window)!, out var width, out var height);
            TryParseMultisampling(parsed.GetValue(msaa)!, out var multisampling);
            // A given seed is kept even when it is 0; only a missing one falls back to the tick
            // count. FixedStep is set by --fixed-step or by --headless alone. Language holds the
            // code FromLocale returns, not the text typed.
            var options = new DesktopOptions
            {
                DataDirectory = parsed.GetValue(dataDir),
                Seed = parsed.GetValue(seed) ?? Environment.TickCount,
                DevelopmentMode = parsed.GetValue(dev),
                WindowWidth = width,
                WindowHeight = height,
                Fullscreen = parsed.GetValue(fullscreen),
                Multisampling = multisampling,
                Frames = parsed.GetValue(frames),
                FixedStep = parsed.GetValue(fixedStep) || parsed.GetValue(headless),
                ScreenshotPath = parsed.GetValue(screenshot),
                InputScriptPath = parsed.GetValue(input),
                Headless = parsed.GetValue(headless),
                Autoplay = parsed.GetValue(autoplay),
                RecordPath = parsed.GetValue(record),
                Language = LanguageCode.FromLocale(parsed.GetValue(language)),
                LevelFile = parsed.GetValue(level),
            };

            // Conflicts between options are checked here, where all the values are at hand; each
            // validator above looks at its own option only.
            if (options.Headless && options.ScreenshotPath is not null)
            {
                Console.Error.WriteLine("--screenshot needs a window; it cannot be combined with --headless.");
                return ExitCode.Refused;
            }

            if (options.Autoplay && options.InputScriptPath is not null)
            {
                Console.Error.WriteLine("--autoplay and --input both say where the input comes from; give only one of them.");
                return ExitCode.Refused;
            }

            return run(options);
        });

        // Parsing runs nothing yet, which leaves room to print the errors in this method's own way
        // before anything starts.
        var result = root.Parse(args);
        if (result.Errors.Count == 0)
        {
            return result.Invoke();
        }

        // The refusals alone, without the whole help, so that they are what the eye meets.
        foreach (var error in result.Errors)
        {
            Console.Error.WriteLine(error.Message);
        }

        Console.Error.WriteLine("Run with --help to see every option.");
        return ExitCode.Refused;
    }

    /// <summary>Reads "on", "off" or "auto" in any case.</summary>
    public static bool TryParseMultisampling(string text, out MultisamplingMode mode)
    {
        // Set first because an out parameter needs a value on each path; it also means unknown
        // text yields Auto together with false, so callers must look at the result.
        mode = MultisamplingMode.Auto;
        switch (text.ToLowerInvariant())
        {
            case "auto":
                return true;
            case "on":
                mode = MultisamplingMode.On;
                return true;
            case "off":
                mode = MultisamplingMode.Off;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Reads a size such as "540x960" or "540X960" and holds each side to 160 to 8192.
    /// NumberStyles.None takes digits only, so "+540x960" and "540 x 960" fail, as do numbers too
    /// large for an int and "540x960x2" with its three parts. The out values count only when the
    /// result is true: "100x960" returns false yet leaves 100 and 960 in them.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // The && chain may stop before either TryParse has assigned its side, so both need a value
        // beforehand.
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 8192
            && height is >= 160 and <= 8192;
    }
}
