using System.Collections;
using Pathmarch.Engine;
using SQLite;

namespace PebbleGames;

/// <summary>
/// The SQL access layer: one connection to the database working copy, on the database manager's object. It opens
/// on first use (or <see cref="Initialize"/>), making the working copy from the packaged database when the file is
/// missing, and closes when the component is destroyed. Rows map onto records by column and property name.
/// </summary>
/// <remarks>
/// A database that another program holds locked is waited for at most <see cref="BusyTimeout"/> before a write
/// fails with SQLite's busy result, so a lock never stalls a frame for long. Main thread only.
/// </remarks>
public sealed class SqlManager : Behaviour
{
    public static readonly TimeSpan BusyTimeout = TimeSpan.FromMilliseconds(20);

    private SQLiteConnection? _connection;

    public bool IsOpen => _connection is not null;

    public bool IsInTransaction => _connection?.IsInTransaction ?? false;

    /// <summary>
    /// Opens the working copy unless it is open already; with <paramref name="force"/> an open connection is closed
    /// and the working copy opened again (made anew when it was deleted).
    /// </summary>
    public void Initialize(bool force)
    {
        if (_connection is not null)
        {
            if (!force)
            {
                return;
            }

            Close();
        }

        _connection = WorkingCopy.Open(DbManager.persistentDbPath, DbManager.projectDbPath, BusyTimeout);
    }

    public void Close()
    {
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Runs <paramref name="sql"/> and returns its rows as records; setters of the records do not save while they are filled.</summary>
    public List<T> Query<T>(string sql) where T : new()
    {
        var connection = Connection;
        DbTable.IsBeingRead = true;
        try
        {
            return connection.Query<T>(sql);
        }
        finally
        {
            DbTable.IsBeingRead = false;
        }
    }

    /// <summary>Runs <paramref name="sql"/> without result rows; returns the rows changed.</summary>
    public int Execute(string sql) => Connection.Execute(sql);

    /// <summary>Inserts <paramref name="record"/> into the table named after its type; its new key is set on it.</summary>
    public int Insert(object record) => Connection.Insert(record);

    /// <summary>Inserts every record in one transaction.</summary>
    public int InsertAll(IEnumerable records) => Connection.InsertAll(records);

    /// <summary>Writes the row whose key is the record's key; returns the rows changed (0 when there is no such row).</summary>
    public int Update(object record) => Connection.Update(record);

    public void BeginTransaction() => Connection.BeginTransaction();

    public void Commit() => Connection.Commit();

    public void Rollback() => Connection.Rollback();

    protected override void OnDestroy() => Close();

    private SQLiteConnection Connection
    {
        get
        {
            if (_connection is null)
            {
                Initialize(force: false);
            }

            return _connection!;
        }
    }
}
