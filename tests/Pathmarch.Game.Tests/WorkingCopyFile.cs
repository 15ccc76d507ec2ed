using System.Buffers.Binary;
using PebbleGames;
using SQLite;

namespace Pathmarch.Game.Tests;

/// <summary>
/// The database files of a harness, read and written behind the game's back through a connection of the test's own,
/// as another program on the machine would.
/// </summary>
internal static class WorkingCopyFile
{
    public static string PathOf(GameHarness game) => Path.Combine(game.DataFolder, DbManager.WorkingCopyName);

    public static string CorruptPathOf(GameHarness game) => PathOf(game) + ".corrupt";

    public static string PackagedPathOf(GameHarness game)
        => Path.Combine(game.ContentFolder, DbManager.PackagedDatabaseName + DbManager.PackagedDatabaseExtension);

    /// <summary>Puts a copy of the packaged database in the data folder and runs <paramref name="sql"/> on it, as an earlier run would have left it.</summary>
    public static void Place(GameHarness game, string sql)
    {
        File.Copy(PackagedPathOf(game), PathOf(game));
        using var connection = new SQLiteConnection(PathOf(game));
        connection.Execute(sql);
    }

    /// <summary>Puts a working copy whose stored database version is <paramref name="version"/>.</summary>
    public static void PlaceWithVersion(GameHarness game, float version)
    {
        File.Copy(PackagedPathOf(game), PathOf(game));
        using var connection = new SQLiteConnection(PathOf(game));
        connection.Execute("UPDATE GameSettings SET value = ? WHERE idName = ?", version, DbManager.DatabaseVersionSetting);
    }

    public static T Read<T>(GameHarness game, string sql, params object[] args)
    {
        using var connection = new SQLiteConnection(PathOf(game));
        return connection.ExecuteScalar<T>(sql, args);
    }

    /// <summary>The file change counter of the working copy's header, which every committed write raises.</summary>
    public static uint ChangeCounter(GameHarness game)
    {
        var header = new byte[28];
        using (var file = File.OpenRead(PathOf(game)))
        {
            file.ReadExactly(header);
        }

        return BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(24));
    }

    public static float Setting(GameHarness game, string name)
        => Read<float>(game, "SELECT value FROM GameSettings WHERE idName = ?", name);

    public static string? RemoteSetting(GameHarness game, string name)
        => Read<string?>(game, "SELECT value FROM RSettings WHERE name = ?", name);
}
