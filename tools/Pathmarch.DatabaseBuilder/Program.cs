/*
 * Settles a script path and a database path, then leaves the build itself to
 * DatabaseScript.BuildFile. Main takes both paths from the arguments or derives them through
 * FindSolutionFolder, and creates no folder or file until they are known. The exit code gives a
 * caller the outcome: 0 for a database written, 1 for a build that failed, 2 for wrong usage or no
 * solution folder.
 */
using PebbleGames;

namespace Pathmarch.DatabaseBuilder;

/// <summary>
/// Generates the packaged database from its script: <c>dotnet run --project tools/Pathmarch.DatabaseBuilder
/// [script] [database]</c>. Without arguments it builds the game's own files, found from the folder of
/// Pathmarch.slnx at or above the current folder.
/// </summary>
public static class Program
{
    private const string SolutionFile = "Pathmarch.slnx";
    private const string ScriptPath = "src/Pathmarch.Game/content/database/database.sql";
    private const string DatabasePath = "src/Pathmarch.Game/content/Scripts/Database/database.bytes";

    public static int Main(string[] args)
    {
        // A lone argument is refused too, because the two paths are only taken as a pair.
        if (args.Length is not (0 or 2))
        {
            Console.Error.WriteLine("Usage: Pathmarch.DatabaseBuilder [script.sql database.bytes]");
            return 2;
        }

        string script;
        string database;
        if (args.Length == 2)
        {
            script = Path.GetFullPath(args[0]);
            database = Path.GetFullPath(args[1]);
        }
        else
        {
            var root = FindSolutionFolder(Directory.GetCurrentDirectory());
            if (root is null)
            {
                Console.Error.WriteLine($"No {SolutionFile} was found at or above '{Directory.GetCurrentDirectory()}'; run this from the repository or name the script and the database.");
                return 2;
            }

            script = Path.Combine(root, ScriptPath);
            database = Path.Combine(root, DatabasePath);
        }

        try
        {
            // Creates missing parent folders and does nothing when they already exist.
            Directory.CreateDirectory(Path.GetDirectoryName(database)!);
            DatabaseScript.BuildFile(script, database);
        }
        catch (Exception exception) when (exception is DatabaseUnavailableException or IOException or UnauthorizedAccessException)
        {
            // Only the exception types in the filter become a one-line message and exit code 1;
            // others leave Main unhandled.
            Console.Error.WriteLine(exception.Message);
            return 1;
        }

        Console.WriteLine($"Wrote '{database}' from '{script}'.");
        return 0;
    }

    private static string? FindSolutionFolder(string start)
    {
        // Parent is null at the drive root, which ends the climb. The nearest match wins: from
        // /repo/tools/x with the solution file in /repo, the third folder checked is returned.
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, SolutionFile)))
            {
                return folder.FullName;
            }
        }

        return null;
    }
}
