/*
 * Checks what becomes of database writes that cannot be made at once. A second connection takes
 * the write lock after the game has started, the tests write through DbManager, and a ROLLBACK on
 * that connection frees the file. A changed setting or user-settings record holds its new value in
 * memory and counts as pending until a timed retry, a later save or the closing of the game writes
 * it. A remote override is refused as a whole instead and leaves nothing pending.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Core;
using PebbleGames;
using SQLite;

namespace Pathmarch.Game.Tests;

/// <summary>Another program holds a write transaction on the working copy (as the sqlite3 shell does after BEGIN IMMEDIATE).</summary>
public sealed class DatabaseLockTests : IDisposable
{
    private readonly GameHarness _game = GameHarness.WithPlainLevel().Start(autoStart: false);
    private readonly SQLiteConnection _other;

    public DatabaseLockTests()
    {
        // Field initialisers run before this body, so the game has already started by the time its
        // working copy is opened and locked here.
        _other = new SQLiteConnection(WorkingCopyFile.PathOf(_game));
        _other.Execute("BEGIN IMMEDIATE");
    }

    /// <summary>
    /// Looked up at every use, so that code after RestartProcess asks for the current instance and
    /// not one kept from before.
    /// </summary>
    private static DbManager Database => PersistentSingleton<DbManager>.get;

    public void Dispose()
    {
        // Closed first, because closing a connection rolls back its open transaction; the lock is
        // then gone before the game shuts down, even in a test that never rolls back.
        _other.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void A_setting_written_while_the_database_is_locked_is_kept_and_lands_once_the_lock_goes()
    {
        Assert.Equal(1f, Database.SetSetting("AllowSound", 0f));

        Assert.Equal(0f, Database.GetSetting("AllowSound"));
        Assert.Equal(1, Database.PendingWriteCount);
        Assert.Equal(1, _game.Log.Count("The setting 'AllowSound' could not be written now", LogLevel.Warning));

        _game.StepSeconds(2f);
        Assert.Equal(1, Database.PendingWriteCount);
        Assert.Equal(1, _game.Log.Count("The setting 'AllowSound' could not be written now"));
        // BEGIN IMMEDIATE keeps out other writers but not readers, so the file can be read during
        // the lock and still shows the old 1.
        Assert.Equal(1f, WorkingCopyFile.Setting(_game, "AllowSound"));

        _other.Execute("ROLLBACK");
        // The extra 0.1 seconds carry the clock past a full retry interval, so a retry falls after
        // the lock has gone.
        _game.StepSeconds(DbManager.PendingRetrySeconds + 0.1f);

        Assert.Equal(0, Database.PendingWriteCount);
        Assert.Equal(1, _game.Log.Count("The setting 'AllowSound' was written to the database after waiting for it.", LogLevel.Info));
        Assert.Equal(0f, WorkingCopyFile.Setting(_game, "AllowSound"));
    }

    [Fact]
    public void Writes_still_waiting_when_the_game_closes_are_made_on_the_way_out()
    {
        Database.SetSetting("AllowVibration", 0f);
        Database.userSettings.musicMuted = true;
        Database.userSettings.language = "de";
        // Writes wait per record, not per change: one setting row and one user-settings row make
        // 2, although the user settings were changed twice.
        Assert.Equal(2, Database.PendingWriteCount);
        Assert.Equal(1, _game.Log.Count("The user settings could not be written now"));

        _other.Execute("ROLLBACK");
        _game.RestartProcess();

        Assert.Equal(0f, Database.GetSetting("AllowVibration"));
        Assert.True(Database.userSettings.musicMuted);
        Assert.Equal("de", Database.userSettings.language);
    }

    [Fact]
    public void A_later_successful_save_of_a_waiting_record_clears_it()
    {
        Database.SetSetting("ShowSocialNetworks", 1f);
        _other.Execute("ROLLBACK");

        Database.SetSetting("ShowSocialNetworks", 2f);

        Assert.Equal(0, Database.PendingWriteCount);
        Assert.Equal(2f, WorkingCopyFile.Setting(_game, "ShowSocialNetworks"));
    }

    [Fact]
    public void Overriding_remote_settings_while_the_database_is_locked_changes_nothing_and_says_so()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Database.OverrideRemoteSettings(["Allow_Ads"], ["YES"]));

        Assert.Contains("changed nothing", error.Message, StringComparison.Ordinal);
        Assert.Equal("NO", Database.GetRemoteSetting("Allow_Ads"));
        Assert.Equal(0, Database.PendingWriteCount);
    }
}
