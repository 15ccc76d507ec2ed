using SQLite;

namespace PebbleGames;

/// <summary>
/// The "UserSettings" table's row: the player's language, sound and vibration switches, session count and login
/// dates. Every setter writes the row at once, except while the SQL layer is filling the record from a query.
/// </summary>
public sealed class UserSettings : DbTable
{
    /// <summary>What <see cref="shortLanguage"/> answers for a language without a column.</summary>
    public const string UnknownLanguage = "xx";

    private string? _language;
    private bool _musicMuted;
    private bool _fxMuted;
    private int _sessionNumber;
    private bool _allowVibration;
    private DateTime _lastLogin;
    private DateTime _lastLoginQuest;
    private DateTime _lastGift;

    /// <summary>The player's language, as a name ("english") or a code ("en").</summary>
    public string? language
    {
        get => _language;
        set
        {
            _language = value;
            SaveChange();
        }
    }

    public bool musicMuted
    {
        get => _musicMuted;
        set
        {
            _musicMuted = value;
            SaveChange();
        }
    }

    public bool fxMuted
    {
        get => _fxMuted;
        set
        {
            _fxMuted = value;
            SaveChange();
        }
    }

    public int sessionNumber
    {
        get => _sessionNumber;
        set
        {
            _sessionNumber = value;
            SaveChange();
        }
    }

    public bool allowVibration
    {
        get => _allowVibration;
        set
        {
            _allowVibration = value;
            SaveChange();
        }
    }

    public DateTime lastLogin
    {
        get => _lastLogin;
        set
        {
            _lastLogin = value;
            SaveChange();
        }
    }

    public DateTime lastLoginQuest
    {
        get => _lastLoginQuest;
        set
        {
            _lastLoginQuest = value;
            SaveChange();
        }
    }

    public DateTime lastGift
    {
        get => _lastGift;
        set
        {
            _lastGift = value;
            SaveChange();
        }
    }

    /// <summary>The <see cref="LocalizedText"/> column of <see cref="language"/>, or <see cref="UnknownLanguage"/>.</summary>
    [Ignore]
    public string shortLanguage
    {
        get
        {
            if (_language is null)
            {
                throw new InvalidOperationException("The user settings have no language, so no text column can be chosen.");
            }

            return _language.ToLowerInvariant() switch
            {
                "en" or "english" => "en",
                "es" or "spanish" => "es",
                "zhs" or "chineese" => "zhs",
                "zhh" => "zhh",
                "fr" => "fr",
                "de" => "de",
                "it" => "it",
                "ru" => "ru",
                "pt" => "pt",
                "ja" => "ja",
                "cat" => "cat",
                _ => UnknownLanguage,
            };
        }
    }

    public override string ToString() => "user settings";

    private void SaveChange()
    {
        if (!IsBeingRead)
        {
            Save();
        }
    }
}
