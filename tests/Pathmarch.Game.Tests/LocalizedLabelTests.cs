/*
 * Checks how an AutoLocalizedText label turns a key into shown text: looking it up in the user's
 * language, formatting it, upper-casing it and falling back when something is missing. Label
 * builds an unstarted label, a step of the game starts it, and the tests then change the key, the
 * arguments or the language. Special rows are inserted into the game's database before the label
 * that uses them is made.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Core;
using PebbleGames;

namespace Pathmarch.Game.Tests;

public sealed class LocalizedLabelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each gets its own started game,
    /// which Dispose ends.
    /// </summary>
    private readonly GameHarness _game = GameHarness.WithPlainLevel().Start(autoStart: false);

    private static DbManager Database => PersistentSingleton<DbManager>.get;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Without arguments the placeholder stays, as in "LEVEL {0}". An unknown key serves as its own
    /// text and is still formatted: "missing {0}" with "key" becomes "missing key" and only then
    /// "MISSING KEY", so the argument is upper-cased too.
    /// </summary>
    [Theory]
    [InlineData("en", "LEVEL", false, new object[] { 12 }, "LEVEL 12")]
    [InlineData("fr", "LEVEL", false, new object[] { 3 }, "NIVEAU 3")]
    [InlineData("ru", "DRAW_PATH", true, new object[0], "НАРИСУЙТЕ ПУТЬ ДЛЯ СВОЕЙ АРМИИ")]
    [InlineData("en", "LEVEL", false, new object[0], "LEVEL {0}")]
    [InlineData("ja", "COINS_EARNED", false, new object[] { 40 }, "+40 コイン")]
    [InlineData("en", "NO_SUCH_KEY", true, new object[0], "NO_SUCH_KEY")]
    [InlineData("en", "missing {0}", true, new object[] { "key" }, "MISSING KEY")]
    public void A_label_shows_its_key_in_the_user_language_formatted_and_upper_cased_after_formatting(string language, string key, bool upper, object[] args, string shown)
    {
        Database.userSettings.language = language;
        var label = Label(key, upper);
        _game.Step();

        label.Format(args);

        Assert.Equal(shown, label.textComponent!.Value);
    }

    [Fact]
    public void A_label_refreshes_when_it_starts_and_when_its_key_changes_but_not_when_the_language_does()
    {
        var label = Label("PLAY", upper: false);
        label.textComponent!.Value = "";
        _game.Step();
        Assert.Equal("Play", label.textComponent.Value);

        // Changing the language does not touch labels already shown; the new language appears only
        // at the next refresh, here when the key is set to RETRY.
        Database.userSettings.language = "de";
        _game.Step();
        Assert.Equal("Play", label.textComponent.Value);

        label.localizedKey = "RETRY";
        Assert.Equal("Nochmal", label.textComponent.Value);
    }

    [Fact]
    public void A_missing_key_is_logged_and_an_empty_text_leaves_the_label_as_it_is()
    {
        Database.ExecuteQuery("INSERT INTO LocalizedText (key, en) VALUES ('BLANK', '')");
        var label = Label("BLANK", upper: false);
        label.textComponent!.Value = "before";
        _game.Step();
        Assert.Equal("before", label.textComponent.Value);

        // The lookup is case-sensitive: PLAY exists but Play does not. The label would read "Play"
        // either way, so it is the logged message that proves the fallback.
        label.localizedKey = "Play";
        Assert.Equal("Play", label.textComponent.Value);
        Assert.Equal(1, _game.Logged("There is no LocalizedText with the key Play"));
    }

    [Fact]
    public void A_stored_text_that_is_no_valid_format_is_shown_unformatted_with_a_warning()
    {
        // The format needs a number between the braces, so {x} makes formatting fail and the
        // stored text is shown as it is.
        Database.ExecuteQuery("INSERT INTO LocalizedText (key, en) VALUES ('BROKEN', 'Score {x}')");
        var label = Label("BROKEN", upper: false);
        _game.Step();

        label.Format(5);

        Assert.Equal("Score {x}", label.textComponent!.Value);
        Assert.Equal(1, _game.Log.Count("The text of BROKEN is not a valid format"));
    }

    /// <summary>
    /// The Text and the upper-case flag are in place before the key is assigned, so a refresh set
    /// off by the key finds both.
    /// </summary>
    private static AutoLocalizedText Label(string key, bool upper)
    {
        var label = new SceneObject("Label " + key);
        label.AddComponent<Text>();
        var localized = label.AddComponent<AutoLocalizedText>();
        localized.isUppercase = upper;
        localized.localizedKey = key;
        return localized;
    }
}
