/*
 * Checks DbManager's settings, remote settings, user settings, table queries and localized texts.
 * Tests change data through DbManager or its records, and many then read the file separately
 * through WorkingCopyFile, which tells a value held in memory from one already on disk. SetSetting
 * and the user-settings setters reach the file at once, while a remote record changed through its
 * value property waits for Save. Unknown setting names raise errors; failed queries and missing
 * texts are logged and give null or the key itself.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Core;
using PebbleGames;

namespace Pathmarch.Game.Tests;

public sealed class DatabaseSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own game
    /// and disposes of it afterwards.
    /// </summary>
    private readonly GameHarness _game = GameHarness.WithPlainLevel().Start(autoStart: false);

    private static DbManager Database => PersistentSingleton<DbManager>.get;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Setting_and_incrementing_return_the_old_and_the_new_value_and_write_the_file_at_once()
    {
        Assert.Equal(1f, Database.SetSetting("AllowSound", 0f));
        Assert.Equal(0f, WorkingCopyFile.Setting(_game, "AllowSound"));
        Assert.False(Database.allowSound);

        Assert.Equal(0f, Database.SetSetting("AllowSound", 1f));
        // SetSetting returns the value it replaced (1, then 0), but IncrementSetting returns the
        // sum it stored: 1 + 2.5 = 3.5.
        Assert.Equal(3.5f, Database.IncrementSetting("AllowSound", 2.5f));
        Assert.Equal(3.5f, WorkingCopyFile.Setting(_game, "AllowSound"));
        Assert.Equal(3.5f, Database.GetSetting("AllowSound"));
    }

    /// <summary>
    /// The rule is equality with 1, not "anything but zero": both 2 and 0.5 read as false.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(2f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0f, false)]
    public void Only_exactly_one_counts_as_true(float stored, bool isTrue)
    {
        Database.SetSetting("ShowSocialNetworks", stored);

        Assert.Equal(isTrue, Database.IsSettingTrue("ShowSocialNetworks"));
        Assert.Equal(isTrue, Database.showSocialNetworks);
    }

    /// <summary>
    /// AllowSound holds 1 at the start. Spaces around the number are accepted, text that is no
    /// number gives false and not an exception, and a comma is no decimal point in the invariant
    /// culture, so "1,0" does not match.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("1.0", true)]
    [InlineData(" 1 ", true)]
    [InlineData("2", false)]
    [InlineData("1,0", false)]
    [InlineData("one", false)]
    [InlineData("", false)]
    public void A_setting_is_checked_against_a_text_read_as_an_invariant_number(string text, bool matches)
    {
        Assert.Equal(matches, Database.CheckSetting("AllowSound", text));
    }

    [Fact]
    public void An_unknown_setting_or_remote_setting_is_an_error_that_names_it_and_creates_nothing()
    {
        var setting = Assert.Throws<KeyNotFoundException>(() => Database.GetSetting("Missing Setting"));
        Assert.Contains("'Missing Setting'", setting.Message, StringComparison.Ordinal);
        Assert.Throws<KeyNotFoundException>(() => Database.SetSetting("Missing Setting", 1f));
        // The stored name is Allow_Ads, so this spelling shows that names are matched
        // case-sensitively, unlike the yes/no values.
        var remote = Assert.Throws<KeyNotFoundException>(() => Database.GetRemoteSetting("allow_ads"));
        Assert.Contains("'allow_ads'", remote.Message, StringComparison.Ordinal);

        Assert.Equal(0, WorkingCopyFile.Read<int>(_game, "SELECT COUNT(*) FROM GameSettings WHERE idName = 'Missing Setting'"));
        Assert.False(Database.gameSettings.ContainsKey("Missing Setting"));
    }

    [Theory]
    [InlineData("yes", true)]
    [InlineData("Yes", true)]
    [InlineData("YES", true)]
    [InlineData("Y", false)]
    [InlineData("true", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData("NO", false)]
    public void A_remote_switch_is_on_only_for_yes_in_any_case(string value, bool on)
    {
        // One text goes into all three switches to hold their properties to the same rule. It is
        // stored as given, so the file keeps "yes" in lower case and is not normalised.
        Database.SetRemoteSetting("Allow_Ads", value);
        Database.SetRemoteSetting("Allow_Rewarded_Videos", value);
        Database.SetRemoteSetting("Show_Ads_Interface", value);

        Assert.Equal(on, Database.allowAds);
        Assert.Equal(on, Database.allowRewardedVideos);
        Assert.Equal(on, Database.showAdsUiElements);
        Assert.Equal(value, WorkingCopyFile.RemoteSetting(_game, "Allow_Ads"));
        Assert.True(Database.CheckRemoteSetting("Allow_Ads", value));
    }

    [Fact]
    public void A_remote_switch_without_a_value_is_an_error_naming_it()
    {
        // Set on the record in memory and not saved, so the property must read that record. Null
        // is an error, whereas an empty text merely counts as off.
        Database.remoteSettings.First(row => row.name == "Allow_Ads").value = null;

        var error = Assert.Throws<InvalidOperationException>(() => Database.allowAds);
        Assert.Contains("'Allow_Ads'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_two_value_settings_record_sets_the_name_and_not_the_row_key()
    {
        var setting = new GameSettings("AllowSound", 1f);

        Assert.Equal("AllowSound", setting.idName);
        Assert.Equal(1f, setting.value);
        // The key stays at 0, which shows that the two-argument constructor leaves it untouched.
        Assert.Equal(0, setting.id);
    }

    [Fact]
    public void A_user_settings_setter_writes_the_row_at_once_and_a_remote_value_waits_for_save()
    {
        Database.userSettings.fxMuted = true;
        Assert.Equal(1, WorkingCopyFile.Read<int>(_game, "SELECT fxMuted FROM UserSettings"));

        var row = Database.remoteSettings.First(setting => setting.name == "Show_Ads_Interface");
        row.value = "YES";
        Assert.Equal("NO", WorkingCopyFile.RemoteSetting(_game, "Show_Ads_Interface"));
        row.Save();
        Assert.Equal("YES", WorkingCopyFile.RemoteSetting(_game, "Show_Ads_Interface"));
    }

    [Fact]
    public void Reading_the_user_settings_from_the_file_writes_nothing_back()
    {
        // Taken before the read, to be compared afterwards. Assigning a property of this record
        // normally writes its row, so filling a record from the file must not set off such a
        // write.
        var changes = WorkingCopyFile.ChangeCounter(_game);

        var settings = Database.GetTable<UserSettings>("")!;

        Assert.Equal("en", Assert.Single(settings).language);
        Assert.Equal(changes, WorkingCopyFile.ChangeCounter(_game));
        Assert.Equal(0, Database.PendingWriteCount);
    }

    [Fact]
    public void Saving_a_record_whose_row_is_gone_inserts_it_as_a_new_row()
    {
        var coin = Database.currencies.Single(currency => currency.code == "COIN");
        // Empties the table while the coin record lives on in memory. Its Save then has no row to
        // update and must insert one, which leaves the table with exactly that row.
        Database.DeleteTableContent(nameof(Currency));

        coin.amount = 40;
        coin.Save();

        Assert.Equal(40, WorkingCopyFile.Read<int>(_game, "SELECT amount FROM Currency WHERE code = 'COIN'"));
        Assert.Equal(1, WorkingCopyFile.Read<int>(_game, "SELECT COUNT(*) FROM Currency"));
    }

    [Theory]
    [InlineData("", "SELECT * FROM MissingTable")]
    [InlineData("id = 1", "SELECT * FROM MissingTable WHERE id = 1")]
    public void A_failed_table_query_logs_its_statement_and_gives_no_rows(string condition, string statement)
    {
        // A failed query gives null and not an empty list, so callers have to tell the two apart.
        // An empty condition leaves the WHERE clause out of the statement; any other text follows
        // WHERE as it stands.
        Assert.Null(Database.GetTable<MissingTable>(condition));

        Assert.Equal(1, _game.Log.Count("Query Error: " + statement, LogLevel.Error));
        Assert.Equal(1, _game.Logged("Query Error: " + statement));
        // One more step shows that the logged error does not bring the game down.
        _game.Step();
        Assert.True(_game.Find<GameManager>().Exists());
    }

    [Fact]
    public void A_table_query_filters_by_its_condition()
    {
        // The condition is SQL text, so the caller supplies the quotes around the value. With an
        // empty condition the same call returns all 4 rows.
        var rows = Database.GetTable<GameSettings>("idName = 'AllowVibration'")!;

        Assert.Equal("AllowVibration", Assert.Single(rows).idName);
        Assert.Equal(4, Database.GetTable<GameSettings>("")!.Count);
    }

    [Fact]
    public void Replacing_a_table_empties_it_and_inserts_the_new_rows()
    {
        Database.ReplaceTable(new[] { new Currency { code = "GEM", amount = 5 }, new Currency { code = "COIN", amount = 9 } });

        var rows = Database.GetTable<Currency>("")!;
        // Both the rows and their order are compared: only the new ones remain, in the order in
        // which they were passed.
        Assert.Equal(new[] { "GEM:5", "COIN:9" }, rows.Select(row => $"{row.code}:{row.amount}"));
    }

    [Fact]
    public void Overriding_remote_settings_writes_them_together_and_rolls_every_one_back_when_a_name_is_missing()
    {
        // Names and values are paired by position.
        Database.OverrideRemoteSettings(["Allow_Ads", "Show_Ads_Interface"], ["YES", "yes"]);
        Assert.Equal("YES", WorkingCopyFile.RemoteSetting(_game, "Allow_Ads"));
        Assert.Equal("yes", WorkingCopyFile.RemoteSetting(_game, "Show_Ads_Interface"));

        // The first two names exist and the third does not, so the changes to them must be undone
        // both in memory and in the file: Allow_Ads keeps the YES of the earlier call, and
        // Allow_Rewarded_Videos stays at NO.
        var error = Assert.Throws<InvalidOperationException>(
            () => Database.OverrideRemoteSettings(["Allow_Ads", "Allow_Rewarded_Videos", "No_Such_Setting"], ["NO", "YES", "YES"]));

        Assert.Contains("'No_Such_Setting'", error.Message, StringComparison.Ordinal);
        Assert.Equal("YES", Database.GetRemoteSetting("Allow_Ads"));
        Assert.Equal("NO", Database.GetRemoteSetting("Allow_Rewarded_Videos"));
        Assert.Equal("YES", WorkingCopyFile.RemoteSetting(_game, "Allow_Ads"));
        Assert.Equal("NO", WorkingCopyFile.RemoteSetting(_game, "Allow_Rewarded_Videos"));

        // Two names with one value cannot be paired. The call is rejected, and even the first
        // pair, which is complete, is not written.
        Assert.Throws<ArgumentException>(() => Database.OverrideRemoteSettings(["Allow_Ads", "Allow_Rewarded_Videos"], ["NO"]));
        Assert.Equal("YES", WorkingCopyFile.RemoteSetting(_game, "Allow_Ads"));

        // An ordinary write after both failures shows that the database still takes changes, which
        // a transaction left open by the rollback path could prevent.
        Database.SetRemoteSetting("Allow_Ads", "NO");
        Assert.Equal("NO", WorkingCopyFile.RemoteSetting(_game, "Allow_Ads"));
    }

    /// <summary>
    /// Codes and names match in any case, but only in the spellings the lookup knows: "Chineese"
    /// finds a column, while "chinese" finds none and falls back to English just as "klingon" does.
    /// </summary>
    [Theory]
    [InlineData("en", "Play")]
    [InlineData("ENGLISH", "Play")]
    [InlineData("EnGlIsH", "Play")]
    [InlineData("spanish", "Jugar")]
    [InlineData("Chineese", "开始")]
    [InlineData("zhh", "開始")]
    [InlineData("CAT", "Juga")]
    [InlineData("chinese", "Play")]
    [InlineData("klingon", "Play")]
    public void A_text_comes_in_the_user_language_and_a_language_without_a_column_reads_english(string language, string text)
    {
        Database.userSettings.language = language;

        Assert.Equal(text, Database.Localize("PLAY"));
    }

    [Fact]
    public void Of_two_texts_with_one_key_the_first_in_table_order_wins()
    {
        // Adds a second row with the same key behind the existing one; the lookup must go on
        // giving the earlier row's text.
        Database.ExecuteQuery("INSERT INTO LocalizedText (key, en) VALUES ('PLAY', 'SECOND PLAY')");

        Assert.Equal("Play", Database.Localize("PLAY"));
    }

    [Theory]
    [InlineData("NO_SUCH_KEY")]
    [InlineData("play")]
    public void A_missing_key_is_logged_and_shown_as_itself(string key)
    {
        // "play" fails although PLAY exists, because text keys are case-sensitive where language
        // names are not. The caller gets the key back to display and the gap goes to the log.
        Assert.Equal(key, Database.Localize(key));
        Assert.Equal(1, _game.Logged("There is no LocalizedText with the key " + key));
    }

    [Fact]
    public void A_user_without_a_language_makes_the_lookup_fail()
    {
        // A null language throws, whereas an unknown one falls back to English, so the fallback
        // does not cover a missing value.
        Database.userSettings.language = null;

        Assert.Throws<InvalidOperationException>(() => Database.Localize("PLAY"));
    }

    /// <summary>A record whose table the database does not have.</summary>
    private sealed class MissingTable : DbTable
    {
        public string? text { get; set; }
    }
}
