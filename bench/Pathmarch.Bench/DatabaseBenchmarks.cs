using BenchmarkDotNet.Attributes;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using PebbleGames;

namespace Pathmarch.Bench;

/// <summary>
/// The settings API over a real working copy in a temporary folder, made from the shipped packaged database: one
/// read of a setting (served from the cached table) and one write (the row updated in the file at once, as every
/// change of a setting is). Refuses a run in which the database did not come up ready.
/// </summary>
[MemoryDiagnoser]
public class DatabaseBenchmarks
{
    private const string Setting = DbManager.AllowSoundSetting;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pathmarch-bench", Guid.NewGuid().ToString("N"));
    private World? _world;
    private DbManager? _database;
    private float _value;

    [GlobalSetup]
    public void SetUp()
    {
        var packagedName = DbManager.PackagedDatabaseName + DbManager.PackagedDatabaseExtension;
        var packaged = Path.Combine(_folder, "content", packagedName);
        Directory.CreateDirectory(Path.GetDirectoryName(packaged)!);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", packagedName), packaged);

        // Any app version up to the packaged database's keeps the working copy as it is made.
        _world = new World(new WorldOptions
        {
            DataFolder = Path.Combine(_folder, "data"),
            ContentFolder = Path.Combine(_folder, "content"),
            EchoLogToStandardError = false,
            Version = "1.0",
        });
        _database = DatabaseContent.Build();
        if (!_database.versionUpdateChecked)
        {
            throw new InvalidOperationException("The database did not come up ready; see the log in " + _folder);
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _world?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public float GetSetting() => _database!.GetSetting(Setting);

    [Benchmark]
    public float SetSetting()
    {
        _value = 1f - _value;
        return _database!.SetSetting(Setting, _value);
    }
}
