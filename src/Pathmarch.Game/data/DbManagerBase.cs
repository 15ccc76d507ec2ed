using System.Globalization;
using Pathmarch.Engine;
using Pathmarch.Game.Boot;
using Pathmarch.Game.Core;
using SQLite;

namespace PebbleGames;

/// <summary>
/// Owns the database working copy: checks its version against the app version when the manager is created
/// (resetting or replacing it when needed), serves the tables from memory, and offers the settings, remote
/// settings and localised texts. A persistent singleton: the first one survives scene loads, later ones do nothing.
/// </summary>
/// <remarks>
/// Each cached table is read once, on first use, and kept for the manager's life (a reset or an update does not
/// clear it); a failed read leaves the cache empty so that the next use reads again. Reading an unknown setting or
/// remote setting is an error raised to the caller. A record whose write meets a busy, locked or full database
/// keeps its new value in memory and waits for the update to write it again, every
/// <see cref="PendingRetrySeconds"/> seconds of real time, and once more when the manager is destroyed; when
/// nothing waits, the update costs one comparison. SQL text given to these operations comes from the game's code,
/// never from the player; values always travel as parameters. Main thread only.
/// </remarks>
public abstract class DbManagerBase<T> : PersistentSingleton<T> where T : DbManagerBase<T>
{
    /// <summary>The packaged database under the content folder, without its extension.</summary>
    public const string PackagedDatabaseName = "Scripts/Database/database";
    public const string PackagedDatabaseExtension = ".bytes";
    public const string WorkingCopyName = "cache.tmp";
    public const string DatabaseVersionSetting = WorkingCopy.DatabaseVersionSetting;

    /// <summary>Free storage, in the platform's megabytes, at or below which a failed update asks the player to make room.</summary>
    public const long OutOfSpaceMegabytes = 4;

    public const float PendingRetrySeconds = PendingWrites.RetrySeconds;

    public float minVersionToResetDB = 13;

    /// <summary>True once the start-up check has finished, or a reset or an update has run to its end: the database is ready.</summary>
    public bool versionUpdateChecked;

    private List<Currency>? _currencies;
    private Dictionary<string, GameSettings>? _gameSettings;
    private SqlManager? _sqlManager;
    private UserSettings? _userSettings;
    private List<RSettings>? _remoteSettings;
    private LocalizedText[]? _texts;

    private readonly PendingWrites _pendingWrites;
    private bool _isInstance;

    protected DbManagerBase() => _pendingWrites = new PendingWrites(Write);

    /// <summary>The working copy: persistent data folder + "/cache.tmp".</summary>
    public static string persistentDbPath => App.PersistentDataPath + "/" + WorkingCopyName;

    /// <summary>The packaged database without its extension: content folder + "/Scripts/Database/database".</summary>
    public static string projectDbName => App.DataPath + "/" + PackagedDatabaseName;

    public static string projectDbPath => projectDbName + PackagedDatabaseExtension;

    public List<Currency> currencies => _currencies ??= ReadTable<Currency>();

    /// <summary>The settings table by setting name.</summary>
    public IReadOnlyDictionary<string, GameSettings> gameSettings => _gameSettings ??= ToMap(ReadTable<GameSettings>());

    /// <summary>The SQL access layer on this manager's object.</summary>
    public SqlManager sqlManager => _sqlManager ??= GetComponent<SqlManager>()
        ?? throw new InvalidOperationException($"'{Name}' has no SqlManager beside its database manager.");

    /// <summary>The first row of the user-settings table.</summary>
    public UserSettings userSettings => _userSettings ??= FirstRow(ReadTable<UserSettings>());

    public List<RSettings> remoteSettings => _remoteSettings ??= ReadTable<RSettings>();

    /// <summary>Records whose last write is still waiting for the database.</summary>
    public int PendingWriteCount => _pendingWrites.Count;

    private LocalizedText[] texts => _texts ??= ReadTable<LocalizedText>().ToArray();

    /// <summary>Resets the database when its version is below <see cref="minVersionToResetDB"/>, else updates it when the app is newer; true when an update was started.</summary>
    public bool CheckDBNeedToBeUpdated()
    {
        if (CheckForTotalDbReset())
        {
            return false;
        }

        var databaseVersion = GetSetting(DatabaseVersionSetting);
        if (!TryReadAppVersion(out var appVersion))
        {
            Log.Error($"The app version '{App.Version}' does not read as a decimal number, so it cannot be compared with the database version {Text(databaseVersion)}; the database is not updated.");
        }
        else if (appVersion > databaseVersion)
        {
            Log.Info("Updating DB because  App version: " + Text(appVersion) + " Database Version: " + Text(databaseVersion));
            UpdateDB();
            return true;
        }

        versionUpdateChecked = true;
        PreloadTables();
        return false;
    }

    /// <summary>Runs <see cref="ResetDB"/> when the stored database version is below <see cref="minVersionToResetDB"/>; true when it did.</summary>
    public bool CheckForTotalDbReset()
    {
        if (GetSetting(DatabaseVersionSetting) < minVersionToResetDB)
        {
            ResetDB();
            return true;
        }

        versionUpdateChecked = true;
        return false;
    }

    /// <summary>Replaces the working copy with a fresh one, erases every stored preference and reloads the active scene.</summary>
    public void ResetDB()
    {
        Log.Info("RESET DB");
        sqlManager.Close();
        WorkingCopy.Delete(persistentDbPath);
        sqlManager.Initialize(force: true);
        Prefs.DeleteAll();
        PreloadTables();
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
        versionUpdateChecked = true;
    }

    /// <summary>
    /// Replaces the working copy with a fresh one, carrying the player's data across through the two hooks, and
    /// loads the boot scene. When a step fails and the device is out of storage, the player is asked to make room
    /// instead and the database stays not ready.
    /// </summary>
    public void UpdateDB()
    {
        // The start-up check has already marked the database ready; while it is being replaced, it is not.
        versionUpdateChecked = false;
        try
        {
            PreloadTables();
            Log.Info("[DB update] About to remove OLD DB");
            sqlManager.Close();
            WorkingCopy.Delete(persistentDbPath);
            Log.Info("[DB update] OLD DB Deleted");
            sqlManager.Initialize(force: true);
            Log.Info("[DB update] New DB created");
            ReWritePreloadedTables();
            PreloadTables();
        }
        catch (Exception exception)
        {
            Log.Warning($"[DB update] The update stopped: {exception.GetType().Name}: {exception.Message}");
            if (IsOutOfStorage())
            {
                ShowOutOfSpacePopup();
                return;
            }
        }

        SceneManager.LoadScene(ServicesManager.BootSceneIndex);
        versionUpdateChecked = true;
    }

    public float GetSetting(string name) => Setting(name).value;

    /// <summary>Stores and writes <paramref name="newValue"/>; returns the value before the change.</summary>
    public float SetSetting(string name, float newValue)
    {
        var setting = Setting(name);
        var oldValue = setting.value;
        setting.value = newValue;
        setting.Save();
        return oldValue;
    }

    /// <summary>Adds <paramref name="increment"/> and writes the result; returns the value after the change.</summary>
    public float IncrementSetting(string name, float increment)
    {
        var setting = Setting(name);
        setting.value += increment;
        setting.Save();
        return setting.value;
    }

    /// <summary>True exactly when the setting is 1.</summary>
    public bool IsSettingTrue(string name) => GetSetting(name) == 1f;

    /// <summary>Whether the setting equals <paramref name="value"/> read as an invariant decimal number; a text that is no number never matches.</summary>
    public bool CheckSetting(string name, string value)
    {
        var stored = GetSetting(name);
        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) && stored == parsed;
    }

    public string? GetRemoteSetting(string name) => RemoteSetting(name).value;

    /// <summary>Whether the remote setting's value equals <paramref name="value"/> exactly, case included.</summary>
    public bool CheckRemoteSetting(string name, string? value) => string.Equals(RemoteSetting(name).value, value, StringComparison.Ordinal);

    public void SetRemoteSetting(string name, string? newValue)
    {
        var row = RemoteSetting(name);
        row.value = newValue;
        row.Save();
    }

    /// <summary>
    /// Stores <paramref name="newValues"/>[i] in the remote setting <paramref name="names"/>[i], all in one
    /// transaction. When a name is unknown, a value is missing or a write fails, nothing changes, in memory or in
    /// the database, and the error is raised.
    /// </summary>
    public void OverrideRemoteSettings(string[] names, string?[] newValues)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(newValues);
        if (newValues.Length < names.Length)
        {
            throw new ArgumentException($"OverrideRemoteSettings was given {names.Length} names but only {newValues.Length} values; no remote setting was changed.", nameof(newValues));
        }

        var rows = remoteSettings;
        var changed = new List<(RSettings Row, string? OldValue)>(names.Length);
        sqlManager.BeginTransaction();
        try
        {
            for (var i = 0; i < names.Length; i++)
            {
                var row = FindRemoteSetting(rows, names[i]) ?? throw new KeyNotFoundException(MissingRemoteSetting(names[i]));
                changed.Add((row, row.value));
                row.value = newValues[i];
                row.Save();
            }

            sqlManager.Commit();
        }
        catch (Exception exception)
        {
            sqlManager.Rollback();
            for (var i = changed.Count - 1; i >= 0; i--)
            {
                changed[i].Row.value = changed[i].OldValue;
            }

            throw new InvalidOperationException($"OverrideRemoteSettings changed nothing: {exception.Message}", exception);
        }
    }

    /// <summary>
    /// The rows of <typeparamref name="R"/>'s table, optionally filtered by the condition <paramref name="argsWhere"/>;
    /// null (with "Query Error: " and the statement in the log) when the query fails.
    /// </summary>
    public List<R>? GetTable<R>(string argsWhere) where R : DbTable, new()
    {
        var statement = "SELECT * FROM " + typeof(R).Name;
        if (!string.IsNullOrEmpty(argsWhere))
        {
            statement += " WHERE " + argsWhere;
        }

        try
        {
            return sqlManager.Query<R>(statement);
        }
        catch (Exception exception)
        {
            Log.Error("Query Error: " + statement);
            Log.Warning($"The query failed: {exception.Message}");
            return null;
        }
    }

    /// <summary>Runs <paramref name="str"/>, a statement of the game's own, without parameters.</summary>
    public void ExecuteQuery(string str) => sqlManager.Execute(str);

    /// <summary>Deletes every row of the table <paramref name="name"/>; the table stays.</summary>
    public void DeleteTable(string name) => sqlManager.Execute("DELETE FROM " + name);

    /// <summary>Deletes every row of the table <paramref name="name"/>.</summary>
    public void DeleteTableContent(string name) => sqlManager.Execute("DELETE FROM " + name);

    /// <summary>
    /// Empties the table of the array's element type and inserts <paramref name="entries"/>; both happen in one
    /// transaction, so a failed insert leaves the old rows in place.
    /// </summary>
    public void ReplaceTable<R>(R[] entries) where R : DbTable
    {
        ArgumentNullException.ThrowIfNull(entries);
        sqlManager.BeginTransaction();
        try
        {
            DeleteTable(entries.GetType().GetElementType()!.Name);
            sqlManager.InsertAll(entries);
            sqlManager.Commit();
        }
        catch
        {
            sqlManager.Rollback();
            throw;
        }
    }

    /// <summary>The text of <paramref name="localizedKey"/> in the user's language; the key itself (and an error in the log) when no text has that key.</summary>
    public string? Localize(string localizedKey)
    {
        var text = GetTextByKey(localizedKey);
        if (text is null)
        {
            Log.Error("There is no " + nameof(LocalizedText) + " with the key " + localizedKey);
            return localizedKey;
        }

        return text.TextIn(userSettings.shortLanguage);
    }

    /// <summary>
    /// Writes <paramref name="record"/>: updates the row with its key, or inserts it when no row changed. Outside a
    /// transaction, a write that meets a busy, locked or full database is kept and made later.
    /// </summary>
    public void SaveRecord(DbTable record)
    {
        ArgumentNullException.ThrowIfNull(record);
        try
        {
            Write(record);
        }
        catch (SQLiteException exception) when (PendingWrites.CanWaitFor(exception) && !sqlManager.IsInTransaction)
        {
            _pendingWrites.Keep(record, exception, Time.RealtimeSinceStartup);
            return;
        }

        _pendingWrites.Written(record);
    }

    /// <summary>Reads the player's data out of the working copy before an update replaces it.</summary>
    protected abstract void PreloadTables();

    /// <summary>Writes the data read by <see cref="PreloadTables"/> into the new working copy.</summary>
    protected abstract void ReWritePreloadedTables();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!ReferenceEquals(get, this))
        {
            return;
        }

        _isInstance = true;
        try
        {
            CheckDBNeedToBeUpdated();
        }
        catch (Exception exception)
        {
            Log.Error($"The database could not be checked at start-up and is not ready: {exception.GetType().Name}: {exception.Message}");
        }
    }

    protected override void OnUpdate() => _pendingWrites.RetryIfDue(Time.RealtimeSinceStartup);

    protected override void OnDestroy()
    {
        if (!_isInstance)
        {
            return;
        }

        _pendingWrites.WriteAll();
        _pendingWrites.ReportLost();
        _sqlManager?.Close();
    }

    private static string Text(float number) => number.ToString(CultureInfo.InvariantCulture);

    private static bool TryReadAppVersion(out float version)
        => float.TryParse(App.Version, NumberStyles.Float, CultureInfo.InvariantCulture, out version) && float.IsFinite(version);

    private static bool IsOutOfStorage()
    {
        // -1 means the platform could not tell: that is taken as room enough, as the update would otherwise never finish.
        var free = App.FreeStorageMegabytes(App.PersistentDataPath);
        return free >= 0 && free <= OutOfSpaceMegabytes;
    }

    private static void ShowOutOfSpacePopup()
    {
        var services = ServicesManager.get;
        if (services.Exists())
        {
            services.ShowOutOfSpacePopup();
        }
        else
        {
            Log.Error("The device is out of storage and the database could not be updated, but there is no services object to tell the player.");
        }
    }

    private static Dictionary<string, GameSettings> ToMap(List<GameSettings> rows)
    {
        var map = new Dictionary<string, GameSettings>(rows.Count, StringComparer.Ordinal);
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var name = row.idName ?? throw new InvalidOperationException($"The GameSettings row {row.id} has no idName.");
            if (!map.TryAdd(name, row))
            {
                throw new InvalidOperationException($"The GameSettings table has two rows named '{name}'.");
            }
        }

        return map;
    }

    private static UserSettings FirstRow(List<UserSettings> rows)
        => rows.Count > 0 ? rows[0] : throw new InvalidOperationException("The UserSettings table has no row.");

    private static RSettings? FindRemoteSetting(List<RSettings> rows, string name)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            if (string.Equals(rows[i].name, name, StringComparison.Ordinal))
            {
                return rows[i];
            }
        }

        return null;
    }

    private static string MissingRemoteSetting(string name) => $"There is no remote setting named '{name}' in the RSettings table.";

    private List<R> ReadTable<R>() where R : DbTable, new()
        => GetTable<R>("") ?? throw new InvalidOperationException($"The {typeof(R).Name} table could not be read.");

    private GameSettings Setting(string name)
        => gameSettings.TryGetValue(name, out var setting)
            ? setting
            : throw new KeyNotFoundException($"There is no setting named '{name}' in the GameSettings table.");

    private RSettings RemoteSetting(string name)
        => FindRemoteSetting(remoteSettings, name) ?? throw new KeyNotFoundException(MissingRemoteSetting(name));

    private LocalizedText? GetTextByKey(string key)
    {
        var rows = texts;
        for (var i = 0; i < rows.Length; i++)
        {
            if (string.Equals(rows[i].key, key, StringComparison.Ordinal))
            {
                return rows[i];
            }
        }

        return null;
    }

    private void Write(DbTable record)
    {
        if (sqlManager.Update(record) == 0)
        {
            sqlManager.Insert(record);
        }
    }
}
