using Pathmarch.Engine;
using Pathmarch.Game.Core;
using SQLite;

namespace PebbleGames;

/// <summary>
/// A row of one of the framework's tables; the table is named after the record's class and its columns after the
/// record's read-write properties. <see cref="Save"/> writes the row back through the database manager.
/// </summary>
public abstract class DbTable
{
    /// <summary>The row key.</summary>
    [PrimaryKey, AutoIncrement]
    public int id { get; set; }

    /// <summary>
    /// True while the SQL layer fills records from a query. The SQL layer constructs the records and sets their
    /// properties itself, so a setter that saves at once checks this first. Main thread only, like all database work.
    /// </summary>
    protected internal static bool IsBeingRead { get; internal set; }

    /// <summary>
    /// Writes the record back: the row with this <see cref="id"/> is updated, or the record is inserted as a new row
    /// when no row changed. A write that meets a locked or full database is kept by the manager and made later.
    /// </summary>
    public void Save()
    {
        var manager = PersistentSingleton<DbManager>.get;
        if (!manager.Exists())
        {
            throw new InvalidOperationException($"The {this} cannot be saved: no database manager is running.");
        }

        manager.SaveRecord(this);
    }

    public override string ToString() => $"{GetType().Name} row {id}";
}
