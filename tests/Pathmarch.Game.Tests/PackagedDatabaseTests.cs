/*
 * Checks the packaged SQLite database against the SQL script it comes from, against the record
 * types that read it and against the app version. The rebuild tests run the script through
 * DatabaseScript.BuildFile into a temporary folder and compare files by their DatabaseDump, so
 * equality concerns what the dump shows and not raw bytes. The failure test builds a good file
 * first, then runs a broken script at the same path and expects the old content to survive.
 */
using PebbleGames;
using SQLite;

namespace Pathmarch.Game.Tests;

public sealed class PackagedDatabaseTests : IDisposable
{
    private static readonly string Script = Path.Combine(AppContext.BaseDirectory, "content", "database", "database.sql");
    private static readonly string Shipped = Path.Combine(GameHarness.ShippedContentFolder, DbManager.PackagedDatabaseName + DbManager.PackagedDatabaseExtension);

    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each its own folder and parallel
    /// runs cannot meet in one. Dispose removes it with everything built inside.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pathmarch-game-tests", $"database-{Guid.NewGuid():N}");

    public PackagedDatabaseTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_shipped_database_holds_exactly_what_its_script_builds()
    {
        var rebuilt = Path.Combine(_folder, "database.bytes");

        DatabaseScript.BuildFile(Script, rebuilt);

        Assert.Equal(DatabaseDump.Of(rebuilt), DatabaseDump.Of(Shipped));
    }

    [Fact]
    public void The_shipped_database_is_at_least_the_app_version_and_maps_onto_every_record()
    {
        // Opened read-only so that the check cannot alter the shipped file that the other test
        // dumps.
        using var connection = new SQLiteConnection(Shipped, SQLiteOpenFlags.ReadOnly);

        var version = connection.ExecuteScalar<float>("SELECT value FROM GameSettings WHERE idName = ?", DbManager.DatabaseVersionSetting);
        // The invariant culture makes the dot the decimal separator; under a comma locale the same
        // version text could parse to another number or fail.
        Assert.True(version >= float.Parse(GameHarness.GameVersion, System.Globalization.CultureInfo.InvariantCulture));
        AssertColumnsMatch<Currency>(connection);
        AssertColumnsMatch<GameSettings>(connection);
        AssertColumnsMatch<RSettings>(connection);
        AssertColumnsMatch<UserSettings>(connection);
        AssertColumnsMatch<LocalizedText>(connection);
        Assert.Equal(1, connection.ExecuteScalar<int>("SELECT COUNT(*) FROM UserSettings"));
    }

    [Fact]
    public void A_script_that_fails_leaves_the_old_file_as_it_was()
    {
        var database = Path.Combine(_folder, "database.bytes");
        var broken = Path.Combine(_folder, "broken.sql");
        DatabaseScript.BuildFile(Script, database);
        var before = DatabaseDump.Of(database);
        // The first statement is valid and the second fails, so the error comes after the build
        // has already done some work.
        File.WriteAllText(broken, "CREATE TABLE Fresh (id INTEGER);\nINSERT INTO Nowhere VALUES (1);\n");

        var error = Assert.Throws<DatabaseUnavailableException>(() => DatabaseScript.BuildFile(broken, database));

        Assert.Contains("no such table: Nowhere", error.Message, StringComparison.Ordinal);
        Assert.Equal(before, DatabaseDump.Of(database));
        // The pattern also catches a leftover named after the database, such as a half-built copy
        // beside it; broken.sql does not match it.
        Assert.Equal([database], Directory.GetFiles(_folder, "database*"));
    }

    /// <summary>
    /// Compares names in both directions: a table column without a property fails as much as a
    /// property without a column. Sorting both sides keeps column order out of it, and the table
    /// must bear the type's name.
    /// </summary>
    private static void AssertColumnsMatch<T>(SQLiteConnection connection)
    {
        var columns = connection.GetTableInfo(typeof(T).Name).Select(column => column.Name).Order(StringComparer.Ordinal);
        var mapped = connection.GetMapping<T>().Columns.Select(column => column.Name).Order(StringComparer.Ordinal);
        Assert.Equal(mapped, columns);
    }
}
