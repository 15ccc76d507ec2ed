/*
 * Calls the command line's entry point directly with a callback in place of the game, so a test
 * sees both the exit code and whether parsing got as far as running. Refusals must print their
 * sentence to standard error and return 2 without reaching the callback; accepted values arrive in
 * the options handed to it. Console output is captured by swapping the process-wide writers, which
 * are put back in a finally. Path cases use a temporary folder holding one plain file.
 */
namespace Pathmarch.Desktop.Tests;

/// <summary>The desktop command line in process: every option's bad values are refused with one sentence before anything runs.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pathmarch-command-line-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder. The plain file
    /// serves both as a path that is not a folder and as a parent that cannot hold children.
    /// </summary>
    public CommandLineTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "file"), "not a folder");
    }

    /// <summary>
    /// Rows are static and cannot know the instance's folder, so they carry the literal {folder},
    /// which the test replaces in arguments and sentence alike. For {folder}/file/data the sentence
    /// names the blocking ancestor, {folder}/file, as well as the path asked for.
    /// </summary>
    public static TheoryData<string[], string> RefusedValues => new()
    {
        { ["--frames", "abc"], "--frames expects a whole number from 1 to 2147483647; 'abc' is not one." },
        { ["--frames", "99999999999"], "--frames expects a whole number from 1 to 2147483647; '99999999999' is not one." },
        { ["--frames", "0"], "--frames expects a whole number from 1 to 2147483647; '0' is not one." },
        { ["--frames", "1.5"], "--frames expects a whole number from 1 to 2147483647; '1.5' is not one." },
        { ["--seed", "abc"], "--seed expects a whole number from -2147483648 to 2147483647; 'abc' is not one." },
        { ["--seed", "2147483648"], "--seed expects a whole number from -2147483648 to 2147483647; '2147483648' is not one." },
        { ["--frames"], "Required argument missing for option: '--frames'." },
        { ["--data-dir", ""], "--data-dir expects the path of a folder; it was given an empty one." },
        { ["--data-dir", "{folder}/file"], "--data-dir expects the path of a folder; '{folder}/file' is a file." },
        { ["--data-dir", "{folder}/file/data"], "--data-dir cannot be made at '{folder}/file/data': '{folder}/file' is a file, not a folder." },
        { ["--screenshot", ""], "--screenshot expects the path of a PNG file; it was given an empty one." },
        { ["--screenshot", "{folder}"], "--screenshot expects the path of a PNG file; '{folder}' is a folder." },
        { ["--screenshot", "{folder}/file/x.png"], "--screenshot cannot be made at '{folder}/file/x.png': '{folder}/file' is a file, not a folder." },
        { ["--input", ""], "--input expects the path of a script file; it was given an empty one." },
        { ["--input", "{folder}"], "--input expects the path of a script file; '{folder}' is a folder." },
        { ["--level", ""], "--level expects the path of a level file; it was given an empty one." },
        { ["--level", "{folder}"], "--level expects the path of a level file; '{folder}' is a folder." },
        { ["--check-levels", ""], "--check-levels expects the path of a level file or folder; it was given an empty one." },
        { ["--record", ""], "--record expects the path of a file to write; it was given an empty one." },
        { ["--window", "12"], "--window must look like 540x960, each side between 160 and 8192 pixels." },
        { ["--msaa", "high"], "--msaa must be on, off or auto; 'high' is none of them." },
        { ["--headless", "--screenshot", "{folder}/x.png"], "--screenshot needs a window; it cannot be combined with --headless." },
    };

    [Theory]
    [MemberData(nameof(RefusedValues))]
    public void A_bad_value_is_refused_with_one_sentence_naming_the_option_and_exit_code_2(string[] arguments, string sentence)
    {
        var ran = false;
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        int exit;
        try
        {
            exit = DesktopCommandLine.Invoke(Array.ConvertAll(arguments, InFolder), _ =>
            {
                // A refused command line must not get here: the flag records it, and the 0
                // returned would also fail the check for 2.
                ran = true;
                return 0;
            });
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.False(ran, "the game ran with a refused command line");
        Assert.Equal(2, exit);
        // Blank lines are dropped, so the first entry is the sentence; TrimEnd below takes off the
        // carriage return that Windows line ends leave after this split.
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(InFolder(sentence), lines[0].TrimEnd());
        Assert.True(lines.Length <= 2, $"more than the sentence and a pointer to --help:\n{error}");
    }

    /// <summary>
    /// 2147483647 and -2147483648 are the int limits; one more, 2147483648, is among the refused
    /// seeds. Zero is a valid seed though refused as a frame count.
    /// </summary>
    [Theory]
    [InlineData("--frames", "2147483647")]
    [InlineData("--seed", "-2147483648")]
    [InlineData("--seed", "0")]
    public void The_ends_of_a_number_option_s_range_are_accepted(string option, string value)
    {
        DesktopOptions? seen = null;

        var exit = DesktopCommandLine.Invoke([option, value], options =>
        {
            seen = options;
            return 0;
        });

        Assert.Equal(0, exit);
        Assert.Equal(int.Parse(value), option == "--frames" ? seen!.Frames : seen!.Seed);
    }

    [Fact]
    public void The_help_lists_the_exit_codes()
    {
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        try
        {
            // The callback returns 1, so a 0 here shows that the help came out without running the
            // game.
            Assert.Equal(0, DesktopCommandLine.Invoke(["--help"], _ => 1));
        }
        finally
        {
            Console.SetOut(previous);
        }

        var help = output.ToString();
        Assert.Contains("Exit codes:", help);
        Assert.Contains("3  the run ended but progress could not be saved", help);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Text without the placeholder passes through unchanged, so rows without a path need no
    /// special case.
    /// </summary>
    private string InFolder(string text) => text.Replace("{folder}", _folder, StringComparison.Ordinal);
}
