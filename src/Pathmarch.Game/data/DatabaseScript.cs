using SQLite;
using SQLitePCL;

namespace PebbleGames;

/// <summary>
/// Builds a database file from an SQL script (the packaged database is made this way from
/// <c>content/database/database.sql</c>). The script runs whole, in one transaction, into a fresh file, which is
/// then moved into place, so a script that fails leaves the old file as it was.
/// </summary>
public static class DatabaseScript
{
    /// <summary>Runs the script at <paramref name="scriptPath"/> into a new database at <paramref name="databasePath"/>.</summary>
    public static void BuildFile(string scriptPath, string databasePath)
    {
        var script = File.ReadAllText(scriptPath);
        var temporary = databasePath + ".new";
        File.Delete(temporary);
        try
        {
            using (var connection = new SQLiteConnection(temporary))
            {
                Run(connection, script, scriptPath);
            }

            File.Move(temporary, databasePath, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    /// <summary>Runs every statement of <paramref name="script"/> on <paramref name="connection"/> in one transaction; <paramref name="source"/> names the script in errors.</summary>
    public static void Run(SQLiteConnection connection, string script, string source)
    {
        connection.BeginTransaction();
        var result = raw.sqlite3_exec(connection.Handle, script, null, null, out var message);
        if (result != raw.SQLITE_OK)
        {
            connection.Rollback();
            throw new DatabaseUnavailableException($"The database script '{source}' failed: {message}");
        }

        connection.Commit();
    }
}
