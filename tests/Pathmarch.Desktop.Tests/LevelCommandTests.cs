/*
 * Covers two ways an author tries out level files. The check command runs inside the test process
 * through CheckLevels, which captures the console, and is driven by the table in Checks; playing a
 * single file runs the real program headless. Every test writes its files into a folder of its
 * own, and the placeholder {folder} in the table is swapped for that path by InFolder.
 */
namespace Pathmarch.Desktop.Tests;

/// <summary>The author's command line: <c>--check-levels</c> in process, <c>--level</c> as the real program run headless.</summary>
public sealed class LevelCommandTests : IDisposable
{
    private const string Good = """{ "name": "Good", "ground": { "width": 20, "depth": 40 } }""";
    /// <summary>
    /// Valid JSON with text where a number belongs, so it is refused for the field and not for the
    /// syntax.
    /// </summary>
    private const string Wide = """{ "name": "Wide", "ground": { "width": "wide", "depth": 40 } }""";
    private const string Hinted = """{ "name": "Hinted", "hint": "gates", "ground": { "width": 20, "depth": 40 } }""";

    /// <summary>
    /// The test framework creates a new instance for each case, so each gets its own folder and
    /// files of one row cannot turn up in another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pathmarch-level-command-tests", Guid.NewGuid().ToString("N"));

    public LevelCommandTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Each row holds the path, files as name and content in turn, exit code, starts of the error
    /// lines, and summary. Exit 1 means a refusal or nothing to check, 2 a path that does not
    /// exist. In the row with levels.json only the listed names count: the faulty unlisted.json is
    /// not reported. Rows are static and know no instance folder, hence the placeholder.
    /// </summary>
    public static TheoryData<string, string[], int, string[], string> Checks => new()
    {
        { "{folder}", ["a.json", Good, "b.json", Good], 0, [], "'{folder}': 2 level files checked, all pass." },
        { "{folder}/a.json", ["a.json", Good], 0, [], "'{folder}/a.json': 1 level file checked, all pass." },
        {
            "{folder}", ["a.json", Good, "b.json", Wide, "c.json", "not json"], 1,
            ["Level file '{folder}/b.json' refused: field 'ground.width': expected a number, found the text \"wide\".", "Level file '{folder}/c.json' refused: not valid JSON"],
            "'{folder}': 3 level files checked, 2 refused as above."
        },
        {
            "{folder}", ["levels.json", """{ "levels": ["a.json", "../a.json", "gone.json"] }""", "a.json", Good, "unlisted.json", Wide], 1,
            ["Level file '{folder}/levels.json' refused: field 'levels[1]': '../a.json' is not a plain .json file name in the levels folder.", "Level file '{folder}/gone.json' refused: there is no such file."],
            "'{folder}': 2 level files checked, 2 refused as above."
        },
        {
            "{folder}/a.json", ["a.json", Hinted], 1,
            ["Level file '{folder}/a.json' refused: field 'hint': 'gates' is not one of paths, undo, gate, pickup, archers, giants, hero, towers, cannons, obstacles."],
            "'{folder}/a.json': 1 level file checked, 1 refused as above."
        },
        { "{folder}", [], 1, ["--check-levels: '{folder}' holds no level file (.json) to check."], "" },
        { "{folder}/missing", [], 2, ["--check-levels: there is no file or folder '{folder}/missing'."], "" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Check_levels_names_every_refusal_with_its_file_field_and_reason_and_exits_0_only_when_all_pass(string path, string[] files, int exitCode, string[] refusals, string summary)
    {
        // Names sit at even positions and their contents right after them, so a row needs an even
        // number of entries.
        for (var i = 0; i < files.Length; i += 2)
        {
            File.WriteAllText(Path.Combine(_folder, files[i]), files[i + 1]);
        }

        var (exit, output, errors) = CheckLevels(InFolder(path));

        Assert.Equal(exitCode, exit);
        // The count comes before the loop: it catches surplus error lines and keeps the index
        // below within the array.
        Assert.Equal(refusals.Length + (exitCode == 1 && refusals.Length == 0 ? 1 : 0), errors.Length);
        for (var i = 0; i < refusals.Length; i++)
        {
            // Only the start is compared, because some rows leave out the end of the line, such as
            // the details after "not valid JSON".
            Assert.StartsWith(InFolder(refusals[i]), errors[i]);
        }

        // An empty summary in the row means that nothing at all may be written to standard output.
        Assert.Equal(summary.Length == 0 ? [] : [InFolder(summary)], output);
    }

    [Fact]
    public void Check_levels_passes_the_shipped_levels()
    {
        var (exit, output, errors) = CheckLevels(Path.Combine(AppContext.BaseDirectory, "content", "levels"));

        Assert.True(exit == 0, string.Join('\n', errors));
        // Exactly one line is expected, but not how many files it counts, so adding a level does
        // not break the test.
        Assert.EndsWith("checked, all pass.", Assert.Single(output));
    }

    [Fact]
    public void A_refused_level_file_stops_the_program_with_one_line_naming_it_before_the_data_folder_is_touched()
    {
        var file = Path.Combine(_folder, "wide.json");
        File.WriteAllText(file, Wide);
        using var run = new DesktopRun();

        run.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--level", file, "--frames", "10"]);

        // Playing a refused file exits with 2, while checking a file with the same fault exits
        // with 1.
        Assert.Equal(2, run.ExitCode);
        // The whole of standard error is compared, so a second line or a stack trace would fail
        // the test.
        Assert.Equal($"--level cannot be played: Level file '{file}' refused: field 'ground.width': expected a number, found the text \"wide\".", run.StandardError.Trim());
        Assert.Equal("", run.LogText);
    }

    [Fact]
    public void A_level_file_from_anywhere_is_played_alone_headless()
    {
        var file = Path.Combine(_folder, "good.json");
        File.WriteAllText(file, Good);
        using var run = new DesktopRun();

        run.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--autoplay", "--level", file, "--frames", "120", "--seed", "3"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        // This line proves that the given file was played; a run that ignored the option could
        // also exit with 0.
        Assert.Contains($"Playing the level file '{file}' alone; it is read again at every restart.", run.LogText);
        Assert.DoesNotContain("[error]", run.LogText);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static (int Exit, string[] Output, string[] Errors) CheckLevels(string path)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The console writers belong to the whole process, so they are kept here and put back in
        // the finally block, even when the command throws. Otherwise later tests would write into
        // these buffers.
        var previousOutput = Console.Out;
        var previousErrors = Console.Error;
        Console.SetOut(output);
        Console.SetError(errors);
        int exit;
        try
        {
            // The callback would start the game; throwing from it fails the test if the check ever
            // goes that far.
            exit = DesktopCommandLine.Invoke(["--check-levels", path], _ => throw new Xunit.Sdk.XunitException("--check-levels started the game"));
        }
        finally
        {
            Console.SetOut(previousOutput);
            Console.SetError(previousErrors);
        }

        return (exit, Lines(output), Lines(errors));
    }

    /// <summary>
    /// Trimming removes the carriage return of Windows line ends, and blank lines are dropped, so
    /// the counts cover only lines with text.
    /// </summary>
    private static string[] Lines(StringWriter writer) => writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private string InFolder(string text) => text.Replace("{folder}", _folder, StringComparison.Ordinal);
}
