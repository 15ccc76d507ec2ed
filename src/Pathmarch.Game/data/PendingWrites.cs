using Pathmarch.Engine;
using SQLite;

namespace PebbleGames;

/// <summary>
/// Records whose last write met a busy, locked or full database. Their new values are already in memory; each is
/// announced once when it starts waiting and once when it lands, and they are written again, in the order they
/// failed, at most every <see cref="RetrySeconds"/> seconds. With nothing waiting, <see cref="RetryIfDue"/> costs
/// one comparison.
/// </summary>
internal sealed class PendingWrites
{
    public const float RetrySeconds = 0.5f;

    private readonly List<DbTable> _records = new();
    private readonly Action<DbTable> _write;
    private float _nextRetryTime;

    /// <param name="write">Writes one record; throws SQLite's error when the database refuses it.</param>
    public PendingWrites(Action<DbTable> write) => _write = write;

    public int Count => _records.Count;

    /// <summary>Whether a write that failed this way can succeed later without anything else changing.</summary>
    public static bool CanWaitFor(SQLiteException exception)
        => exception.Result is SQLite3.Result.Busy or SQLite3.Result.Locked or SQLite3.Result.Full;

    /// <summary>Keeps <paramref name="record"/> until a later write of it succeeds.</summary>
    public void Keep(DbTable record, SQLiteException exception, float now)
    {
        if (_records.Contains(record))
        {
            return;
        }

        if (_records.Count == 0)
        {
            _nextRetryTime = now + RetrySeconds;
        }

        _records.Add(record);
        Log.Warning($"The {record} could not be written now ({exception.Message}); its new value is kept and written once the database is free.");
    }

    /// <summary>Notes that <paramref name="record"/> was written by other means.</summary>
    public void Written(DbTable record)
    {
        if (_records.Remove(record))
        {
            LogLanded(record);
        }
    }

    /// <summary>Writes the waiting records when the retry time has come; <paramref name="now"/> is real time in seconds.</summary>
    public void RetryIfDue(float now)
    {
        if (_records.Count == 0 || now < _nextRetryTime)
        {
            return;
        }

        _nextRetryTime = now + RetrySeconds;
        WriteAll();
    }

    /// <summary>Writes the waiting records in the order they failed, stopping at the first that still meets the lock.</summary>
    public void WriteAll()
    {
        while (_records.Count > 0)
        {
            var record = _records[0];
            try
            {
                _write(record);
            }
            catch (SQLiteException exception) when (CanWaitFor(exception))
            {
                return;
            }
            catch (Exception exception)
            {
                _records.RemoveAt(0);
                Log.Error($"The {record} could not be written and is given up: {exception.GetType().Name}: {exception.Message}");
                continue;
            }

            _records.RemoveAt(0);
            LogLanded(record);
        }
    }

    /// <summary>Logs every record still waiting as lost; for when the database closes for good.</summary>
    public void ReportLost()
    {
        for (var i = 0; i < _records.Count; i++)
        {
            Log.Error($"The {_records[i]} could not be written before the database closed; its last change is lost.");
        }
    }

    private static void LogLanded(DbTable record) => Log.Info($"The {record} was written to the database after waiting for it.");
}
