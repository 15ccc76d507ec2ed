using System.Globalization;
using Pathmarch.Engine;
using Pathmarch.Game.Core;
using PebbleGames;

namespace Pathmarch.Game.Boot;

/// <summary>
/// Puts the platform's language into the user settings: the system's on the first run only (the player's
/// stored language is theirs from then on), a language asked for on the command line on every run. It works
/// when it is created, so it must come after the database manager, and before any label first shows.
/// </summary>
public sealed class UserLanguage : Behaviour
{
    /// <summary>Set once the first run's language has been settled; a total database reset erases it with the rest.</summary>
    public const string FirstRunLanguageKey = "Language Settled";

    public const string NoTextsWarning = "There are no texts in the language '{0}'; English is shown.";

    protected override void OnCreate()
    {
        var database = PersistentSingleton<DbManager>.get;
        if (!database.Exists() || !database.versionUpdateChecked)
        {
            return;
        }

        var chosen = App.IsLanguageChosen;
        if (!chosen && Prefs.GetInt(FirstRunLanguageKey, 0) != 0)
        {
            return;
        }

        Prefs.SetInt(FirstRunLanguageKey, 1);
        if (App.Language is not { Length: > 0 } language)
        {
            return;
        }

        var settings = database.userSettings;
        if (!string.Equals(settings.language, language, StringComparison.Ordinal))
        {
            settings.language = language;
            Log.Info($"The user's language is now '{language}'.");
        }

        if (chosen && settings.shortLanguage == UserSettings.UnknownLanguage)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, NoTextsWarning, language));
        }
    }
}
