namespace Pathmarch.Desktop;

/// <summary>What the desktop app's exit code says about the run; the command line's help lists them.</summary>
public static class ExitCode
{
    public const int Success = 0;

    /// <summary>The game could not start (no display, a data folder it cannot use or that is in use) or stopped on an error; or a level file failed its check.</summary>
    public const int Failed = 1;

    /// <summary>The command line was refused before anything ran.</summary>
    public const int Refused = 2;

    /// <summary>The run ended, but progress made in it could not be saved.</summary>
    public const int ProgressNotSaved = 3;

    public const string HelpText =
        "Exit codes:\n"
        + "  0  the run ended normally\n"
        + "  1  the game could not start (no display, data folder unusable or in use) or stopped on an error,\n"
        + "     or --check-levels refused a level file\n"
        + "  2  the command line was refused\n"
        + "  3  the run ended but progress could not be saved";
}
