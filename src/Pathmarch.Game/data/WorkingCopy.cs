using Pathmarch.Engine;
using SQLite;

namespace PebbleGames;

/// <summary>
/// The files of the live database: the working copy is made from the packaged copy when it is missing, and a
/// working copy that is not a usable database is moved aside (next to it, with <see cref="CorruptSuffix"/>) and
/// made again. A copy counts as usable when SQLite's quick check passes and its settings table holds the
/// database version; a zero-length file opens as an empty database, so that second test is what catches it.
/// </summary>
internal static class WorkingCopy
{
    public const string CorruptSuffix = ".corrupt";
    public const string DatabaseVersionSetting = "DatabaseVersion";

    private const string NewCopySuffix = ".new";

    /// <summary>The files SQLite keeps beside a database; a stale one must never be applied to a fresh copy.</summary>
    private static readonly string[] s_sideFileSuffixes = ["-journal", "-wal", "-shm"];

    /// <summary>Opens the working copy, making or remaking it from the packaged copy as needed.</summary>
    public static SQLiteConnection Open(string workingPath, string packagedPath, TimeSpan busyTimeout)
    {
        if (!File.Exists(workingPath))
        {
            CreateFrom(packagedPath, workingPath);
        }

        var connection = Connect(workingPath, busyTimeout);
        var problem = FindProblem(connection);
        if (problem is null)
        {
            return connection;
        }

        connection.Dispose();
        var aside = workingPath + CorruptSuffix;
        MoveAside(workingPath, aside);
        Log.Warning($"The database working copy '{workingPath}' is not a usable database ({problem}); it was moved to '{aside}' and is made again from '{packagedPath}'.");
        CreateFrom(packagedPath, workingPath);
        connection = Connect(workingPath, busyTimeout);
        problem = FindProblem(connection);
        if (problem is not null)
        {
            connection.Dispose();
            throw new DatabaseUnavailableException($"The packaged database '{packagedPath}' is not a usable database ({problem}).");
        }

        return connection;
    }

    /// <summary>Deletes the working copy and whatever SQLite kept beside it.</summary>
    public static void Delete(string workingPath)
    {
        File.Delete(workingPath);
        DeleteSideFiles(workingPath);
    }

    private static void CreateFrom(string packagedPath, string workingPath)
    {
        if (!File.Exists(packagedPath))
        {
            throw new DatabaseUnavailableException($"The packaged database '{packagedPath}' is missing, so the working copy '{workingPath}' cannot be made; the game runs without its database.");
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(workingPath))!);
        DeleteSideFiles(workingPath);

        // Copied under another name first, so that a copy cut short never stands where the working copy belongs.
        var temporary = workingPath + NewCopySuffix;
        File.Copy(packagedPath, temporary, overwrite: true);
        File.Move(temporary, workingPath, overwrite: true);
    }

    private static SQLiteConnection Connect(string path, TimeSpan busyTimeout)
    {
        SQLiteConnection connection;
        try
        {
            connection = new SQLiteConnection(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.FullMutex, storeDateTimeAsTicks: true));
        }
        catch (SQLiteException exception)
        {
            throw new DatabaseUnavailableException($"The database working copy '{path}' could not be opened: {exception.Message}", exception);
        }

        connection.BusyTimeout = busyTimeout;
        return connection;
    }

    /// <summary>Why the database behind <paramref name="connection"/> cannot be used, or null when it can.</summary>
    private static string? FindProblem(SQLiteConnection connection)
    {
        try
        {
            var check = connection.ExecuteScalar<string>("PRAGMA quick_check");
            if (check != "ok")
            {
                return $"its integrity check reports: {check}";
            }

            var versions = connection.ExecuteScalar<int>("SELECT COUNT(*) FROM GameSettings WHERE idName = ?", DatabaseVersionSetting);
            return versions == 0 ? $"its GameSettings table has no \"{DatabaseVersionSetting}\" row" : null;
        }
        catch (SQLiteException exception) when (exception.Result is SQLite3.Result.Busy or SQLite3.Result.Locked)
        {
            // Another program holds the file: it is a database, and the first write will meet the lock instead.
            return null;
        }
        catch (SQLiteException exception)
        {
            return exception.Message;
        }
    }

    private static void MoveAside(string workingPath, string aside)
    {
        File.Move(workingPath, aside, overwrite: true);
        foreach (var suffix in s_sideFileSuffixes)
        {
            if (File.Exists(workingPath + suffix))
            {
                File.Move(workingPath + suffix, aside + suffix, overwrite: true);
            }
            else
            {
                File.Delete(aside + suffix);
            }
        }
    }

    private static void DeleteSideFiles(string workingPath)
    {
        foreach (var suffix in s_sideFileSuffixes)
        {
            File.Delete(workingPath + suffix);
        }
    }
}
