/*
 * Checks what happens to the game's database at start-up, from the files on disk up to the loaded
 * scene. Each test prepares a GameHarness, often placing or spoiling the working copy or deleting
 * the packaged file, then calls Start and reads the outcome from the log, the preferences, the
 * active scene and the DbManager singleton. Preparation has to come before Start, because that is
 * when the version check runs. The cases cover a first start, reset, update, unreadable versions,
 * broken copies, restarts and later scene loads.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Boot;
using Pathmarch.Game.Core;
using PebbleGames;

namespace Pathmarch.Game.Tests;

public sealed class DatabaseStartupTests
{
    private const string PreloadWarning = "You should preload database tables if you're using database.";

    /// <summary>
    /// Looked up through the singleton at each use, so lines after a RestartProcess ask the manager
    /// of the new run and not one kept from before.
    /// </summary>
    private static DbManager Database => PersistentSingleton<DbManager>.get;

    [Fact]
    public void A_first_start_makes_the_working_copy_from_the_packaged_database_and_is_ready()
    {
        using var game = GameHarness.WithPlainLevel();
        // Shows that the harness leaves no working copy behind, so the version read after Start
        // must come from a copy that start-up made.
        Assert.False(File.Exists(WorkingCopyFile.PathOf(game)));

        game.Start();

        Assert.True(Database.versionUpdateChecked);
        Assert.Equal(13f, WorkingCopyFile.Setting(game, "DatabaseVersion"));
        Assert.Equal(1, game.Logged(PreloadWarning));
        Assert.DoesNotContain(game.Log.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void A_stored_version_below_the_reset_version_resets_the_database_erases_the_preferences_and_reloads_the_scene()
    {
        using var game = new GameHarness();
        // Version 12 lies below the reset version, while a stored 13 takes no reset in the tests
        // below.
        WorkingCopyFile.PlaceWithVersion(game, 12f);
        game.Prefs.SetInt("Current Level", 7);
        game.Prefs.SetInt("Coins", 500);
        game.Prefs.SetString("Marker", "from an earlier run");

        game.Start();
        // Taken before the next step, while the first scene still stands; after the reload this
        // reference is dead and Find gives another manager.
        var firstLoad = game.Find<GameManager>();
        game.Step();

        Assert.Equal(1, game.Logged("RESET DB"));
        Assert.Equal(13f, WorkingCopyFile.Setting(game, "DatabaseVersion"));
        Assert.False(game.Prefs.HasKey("Marker"));
        // A fresh run may write these two keys itself, so the old values are ruled out rather than
        // the keys. Marker is written by this test alone and has to be gone altogether.
        Assert.NotEqual(7, game.Prefs.GetInt("Current Level"));
        Assert.NotEqual(500, game.Prefs.GetInt("Coins"));
        Assert.False(firstLoad.Exists(), "the active scene was loaded again");
        Assert.True(game.Find<GameManager>().Exists());
        Assert.True(Database.versionUpdateChecked);
        // The reset replaces the update: one start does not go through both.
        Assert.Equal(0, game.Log.Count("Updating DB"));
        // The scene is loaded twice here, yet the tables are preloaded once.
        Assert.Equal(1, game.Logged(PreloadWarning));
    }

    [Fact]
    public void A_stored_version_equal_to_the_app_version_changes_nothing_and_preloads_the_tables()
    {
        // The packaged database holds 13, so app and database are level and neither the reset nor
        // the update has a reason to run.
        using var game = new GameHarness(version: "13");
        game.Start();
        var manager = game.Find<GameManager>();
        game.Step(3);

        Assert.Equal(1, game.Logged(PreloadWarning));
        Assert.Equal(0, game.Logged("RESET DB"));
        Assert.Equal(0, game.Log.Count("Updating DB"));
        Assert.True(manager.Exists(), "the scene was not loaded again");
        Assert.True(Database.versionUpdateChecked);
    }

    /// <summary>
    /// The limit lies between 4 and 5 megabytes: 5 is enough and loads the boot scene, 4 shows the
    /// popup. The value -1 passes too, although it is below 4, so a plain "at least 5" comparison
    /// would break that case.
    /// </summary>
    [Theory]
    [InlineData(100L, true)]
    [InlineData(5L, true)]
    [InlineData(-1L, true)]
    [InlineData(4L, false)]
    [InlineData(0L, false)]
    public void An_app_newer_than_the_database_updates_it_and_ends_in_the_free_storage_test(long freeMegabytes, bool loadsBootScene)
    {
        using var game = new GameHarness(version: "14", freeStorage: _ => freeMegabytes);
        game.Start();
        game.Step(2);
        var popup = ServicesManager.get.outOfSpacePopup!;

        var lines = game.Log.Entries.Select(entry => entry.Message).ToList();
        // IndexOf compares whole messages, double space included, and gives -1 for a missing one.
        // With this index checked to be at least 0, each later line must be both present and in
        // order to exceed the one before it.
        var updating = lines.IndexOf("Updating DB because  App version: 14 Database Version: 13");
        Assert.True(updating >= 0, "the update line is logged");
        Assert.True(lines.IndexOf("[DB update] About to remove OLD DB") > updating);
        Assert.True(lines.IndexOf("[DB update] OLD DB Deleted") > lines.IndexOf("[DB update] About to remove OLD DB"));
        Assert.True(lines.IndexOf("[DB update] New DB created") > lines.IndexOf("[DB update] OLD DB Deleted"));
        Assert.True(game.Log.Contains("[DB update] The update stopped: NotImplementedException", LogLevel.Warning));
        // The stored version is still 13 after the old file was deleted and a new one created,
        // because the update stopped before its end.
        Assert.Equal(13f, WorkingCopyFile.Setting(game, "DatabaseVersion"));

        // Too little storage leaves the game scene, index 1, active with the popup over it, and
        // the version check stays unfinished.
        Assert.Equal(loadsBootScene ? ServicesManager.BootSceneIndex : 1, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(!loadsBootScene, popup.ActiveSelf);
        Assert.Equal(loadsBootScene, Database.versionUpdateChecked);
    }

    /// <summary>
    /// Versions are decimal numbers, not dotted parts: "13.10" reads as 13.1, which is below 13.9,
    /// so nothing is updated, although part by part 10 would beat 9. "13.0" equals 13 for the same
    /// reason.
    /// </summary>
    [Theory]
    [InlineData("13.10", 13.9f, false)]
    [InlineData("13.9", 13.1f, true)]
    [InlineData("13", 13f, false)]
    [InlineData("13.0", 13f, false)]
    [InlineData("13.5", 13f, true)]
    public void Versions_compare_as_decimal_numbers(string appVersion, float storedVersion, bool updates)
    {
        using var game = new GameHarness(version: appVersion, freeStorage: _ => 100);
        // Placed before Start, so start-up finds this copy and compares against its version
        // instead of the packaged 13.
        WorkingCopyFile.PlaceWithVersion(game, storedVersion);
        game.Start();

        Assert.Equal(updates ? 1 : 0, game.Log.Count("Updating DB because  App version: "));
        Assert.Equal(0, game.Logged("RESET DB"));
    }

    /// <summary>
    /// Two points, a leading letter and no text at all fail to parse as a number. "NaN" is
    /// different: .NET float parsing accepts it, so it has to be turned down separately.
    /// </summary>
    [Theory]
    [InlineData("1.0.3")]
    [InlineData("v14")]
    [InlineData("")]
    [InlineData("NaN")]
    public void An_app_version_that_is_no_number_is_logged_and_updates_nothing(string appVersion)
    {
        using var game = new GameHarness(version: appVersion);
        game.Start();

        Assert.True(game.Log.Contains($"The app version '{appVersion}' does not read as a decimal number", LogLevel.Error));
        Assert.Equal(0, game.Log.Count("Updating DB"));
        Assert.Equal(1, game.Logged(PreloadWarning));
        // Reading a setting shows that the database stays usable when just the app version is
        // unreadable.
        Assert.Equal(1f, Database.GetSetting("AllowSound"));
    }

    [Fact]
    public void A_missing_packaged_database_is_named_in_the_log_and_the_game_runs_without_it()
    {
        using var game = GameHarness.WithPlainLevel();
        var packaged = WorkingCopyFile.PackagedPathOf(game);
        File.Delete(packaged);

        game.Start();
        // The extra frames show that the game goes on running after the failed check, not merely
        // that Start returns.
        game.Step(5);

        Assert.True(game.Log.Contains($"The packaged database '{packaged}' is missing", LogLevel.Error));
        Assert.True(game.Log.Contains("The database could not be checked at start-up and is not ready", LogLevel.Error));
        Assert.False(Database.versionUpdateChecked);
        Assert.True(game.Find<GameManager>().Exists(), "the game scene is built");
        // No empty file may be left either, since a later start would find it and treat it as a
        // working copy.
        Assert.False(File.Exists(WorkingCopyFile.PathOf(game)));
    }

    public static TheoryData<string, byte[]> UnusableWorkingCopies()
    {
        // Read from the shipped folder because this member is evaluated before any test has built
        // a harness with paths of its own.
        var packaged = File.ReadAllBytes(Path.Combine(GameHarness.ShippedContentFolder, DbManager.PackagedDatabaseName + DbManager.PackagedDatabaseExtension));
        var garbage = new byte[8192];
        // The fixed seed gives the same bytes in each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        return new TheoryData<string, byte[]>
        {
            { "garbage", garbage },
            { "text", "this is not a database, just a file that took its name"u8.ToArray() },
            { "truncated", packaged[..(packaged.Length / 2)] },
            { "header only", packaged[..100] },
            { "zero-length", [] },
        };
    }

    [Theory]
    [MemberData(nameof(UnusableWorkingCopies))]
    public void An_unusable_working_copy_is_moved_aside_and_made_again_keeping_the_preferences(string kind, byte[] content)
    {
        using var game = GameHarness.WithPlainLevel();
        var working = WorkingCopyFile.PathOf(game);
        var aside = WorkingCopyFile.CorruptPathOf(game);
        File.WriteAllBytes(working, content);
        // An aside file already exists, so the move has to replace it; a move that refuses an
        // existing target would fail the content check below.
        File.WriteAllText(aside, "an older broken copy");
        game.Prefs.SetInt("Current Level", 3);
        // The marker and the level tell this repair apart from a version reset, which erases the
        // preferences.
        game.Prefs.SetString("Marker", kind);

        game.Start();

        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal(13f, WorkingCopyFile.Setting(game, "DatabaseVersion"));
        // Single with a condition returns the one match and fails on none or several, so the
        // warning comes once, and that same entry must name both paths.
        var warning = Assert.Single(game.Log.Entries, entry => entry.Level == LogLevel.Warning && entry.Message.Contains("is not a usable database", StringComparison.Ordinal));
        Assert.Contains(working, warning.Message, StringComparison.Ordinal);
        Assert.Contains(aside, warning.Message, StringComparison.Ordinal);
        Assert.Equal(kind, game.Prefs.GetString("Marker"));
        Assert.Equal(3, game.Prefs.GetInt("Current Level"));
        Assert.True(Database.versionUpdateChecked);
        Assert.DoesNotContain(game.Log.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void A_working_copy_without_its_version_row_counts_as_unusable()
    {
        using var game = GameHarness.WithPlainLevel();
        // The file opens as a database and lacks just this row, so a check that stops at opening
        // the file would miss it.
        WorkingCopyFile.Place(game, "DELETE FROM GameSettings WHERE idName = 'DatabaseVersion'");

        game.Start();

        Assert.True(File.Exists(WorkingCopyFile.CorruptPathOf(game)));
        Assert.True(game.Log.Contains("has no \"DatabaseVersion\" row", LogLevel.Warning));
        Assert.Equal(13f, Database.GetSetting("DatabaseVersion"));
    }

    [Fact]
    public void A_restart_keeps_every_setting_written_before_it_and_a_deleted_working_copy_comes_back_fresh()
    {
        using var game = GameHarness.WithPlainLevel();
        game.Start();
        Database.SetSetting("AllowSound", 0f);
        // The fresh value is 1, so adding 2 gives the 3 expected after the restart.
        Database.IncrementSetting("AllowVibration", 2f);
        Database.SetRemoteSetting("Allow_Ads", "YES");
        Database.userSettings.language = "fr";
        Database.userSettings.sessionNumber = 4;
        var login = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        Database.userSettings.lastLogin = login;

        game.RestartProcess();

        Assert.Equal(0f, Database.GetSetting("AllowSound"));
        Assert.Equal(3f, Database.GetSetting("AllowVibration"));
        Assert.True(Database.allowAds);
        Assert.Equal("fr", Database.userSettings.language);
        Assert.Equal(4, Database.userSettings.sessionNumber);
        // Comparing ticks checks the time down to its 7 milliseconds and leaves its Kind out.
        Assert.Equal(login.Ticks, Database.userSettings.lastLogin.Ticks);
        Assert.Equal(0, game.Log.Count("is not a usable database"));

        // Deleted before the restart because start-up is when a missing copy is made; the defaults
        // 1 and "en" then replace the values written above.
        File.Delete(WorkingCopyFile.PathOf(game));
        game.RestartProcess();

        Assert.Equal(1f, Database.GetSetting("AllowSound"));
        Assert.Equal("en", Database.userSettings.language);
    }

    [Fact]
    public void Every_later_load_of_the_game_scene_keeps_the_first_manager()
    {
        using var game = GameHarness.WithPlainLevel();
        game.Start();
        var first = Database;

        SceneManager.LoadScene(1);
        game.Step(2);

        Assert.Same(first, Database);
        // The loaded scene brings a manager of its own, which must give way to the first; the
        // single preload warning shows that start-up work is not repeated.
        Assert.Single(game.FindAll<DbManager>());
        Assert.Equal(1, game.Logged(PreloadWarning));
    }
}
