/*
 * Follows the language setting through first runs and restarts, and checks that the visible texts
 * agree with it. Each test builds a harness with a system language, a requested language or
 * neither, starts it without autostart, and reads the stored setting and the labels.
 * RestartProcess begins a later run on the same stored data.
 */
using Pathmarch.Game.Boot;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;
using PebbleGames;

namespace Pathmarch.Game.Tests;

/// <summary>The user's language: the system's on the first run, the one asked for on the command line on every run.</summary>
public sealed class LanguageTests
{
    /// <summary>
    /// Asks the singleton at each read instead of keeping the object, so a check after
    /// RestartProcess sees the settings of the new run.
    /// </summary>
    private static UserSettings Settings => PersistentSingleton<DbManager>.get.userSettings;

    [Fact]
    public void A_first_run_takes_the_system_language_and_later_runs_keep_it_whatever_the_system_says()
    {
        using var game = new GameHarness(systemLanguage: "fr");
        game.Start(autoStart: false);
        game.Step();
        Assert.Equal("fr", Settings.language);
        Assert.Equal("NIVEAU 1", game.Find<HUDController>().levelLabelText!.Value);
        Assert.Equal("Touche pour jouer", game.FindAll<Engine.Text>().Single(text => text.Name == "Tap To Play").Value);

        game.SystemLanguage = "de";
        game.RestartProcess();
        game.Step();
        Assert.Equal("fr", Settings.language);
    }

    [Fact]
    public void A_language_asked_for_is_taken_on_every_run_over_the_stored_one()
    {
        using var game = new GameHarness(systemLanguage: "fr");
        game.Start(autoStart: false);

        game.Language = "ru";
        game.RestartProcess();
        game.Step();
        Assert.Equal("ru", Settings.language);
        Assert.Equal("УРОВЕНЬ 1", game.Find<HUDController>().levelLabelText!.Value);

        // With the request gone and another system language set, "ru" can only come from storage:
        // a requested language is saved, not just shown.
        game.Language = null;
        game.SystemLanguage = "es";
        game.RestartProcess();
        Assert.Equal("ru", Settings.language);
    }

    [Fact]
    public void Without_any_language_the_packaged_english_stays()
    {
        using var game = new GameHarness();
        game.Start(autoStart: false);
        game.Step();

        Assert.Equal("en", Settings.language);
        // The fallback passed here is 0, so reading 1 proves the first run stored the key even
        // though no language was given.
        Assert.Equal(1, game.Prefs.GetInt(UserLanguage.FirstRunLanguageKey, 0));
        Assert.Equal("LEVEL 1", game.Find<HUDController>().levelLabelText!.Value);
    }

    [Fact]
    public void A_language_without_texts_shows_english_and_asked_for_it_is_reported()
    {
        using var game = new GameHarness(language: "sv");
        game.Start(autoStart: false);
        game.Step();

        // The setting keeps "sv"; only the displayed texts fall back to English.
        Assert.Equal("sv", Settings.language);
        Assert.Equal("LEVEL 1", game.Find<HUDController>().levelLabelText!.Value);
        Assert.Equal(1, game.Logged(string.Format(System.Globalization.CultureInfo.InvariantCulture, UserLanguage.NoTextsWarning, "sv")));
    }
}
