namespace Pathmarch.Desktop;

/// <summary>
/// Turns a language as the command line or the system gives it ("fr", "FR", "pt_BR", "fr_FR.UTF-8",
/// "sr_RS@latin") into the code the game's texts are kept under: the language part, lower-cased, except
/// that Chinese is told apart by its script (zhs simplified, zhh traditional) and Catalan is "cat".
/// </summary>
public static class LanguageCode
{
    /// <summary>The code of <paramref name="locale"/>; null for no locale, the C and POSIX locales, or anything that is not a locale name.</summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return null;
        }

        var name = locale.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            name = name[..cut];
        }

        var separator = name.IndexOfAny(['_', '-']);
        var language = (separator < 0 ? name : name[..separator]).ToLowerInvariant();
        var region = separator < 0 ? "" : name[(separator + 1)..].ToUpperInvariant();
        if (language is "c" or "posix" || !IsLanguagePart(language))
        {
            return null;
        }

        return language switch
        {
            "zh" => region is "TW" or "HK" or "MO" or "HANT" ? "zhh" : "zhs",
            "ca" => "cat",
            _ => language,
        };
    }

    /// <summary>
    /// The language of the system's locale, read as the C library does for messages: LC_ALL, then LC_MESSAGES,
    /// then LANG, the first one that is set. Null when none is set or the locale is C or POSIX.
    /// </summary>
    public static string? FromEnvironment(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            if (variable(name) is { Length: > 0 } locale && !string.IsNullOrWhiteSpace(locale))
            {
                return FromLocale(locale);
            }
        }

        return null;
    }

    /// <summary>A language part is two to eight ASCII letters ("en", "cat", "english").</summary>
    private static bool IsLanguagePart(string text)
    {
        if (text.Length is < 2 or > 8)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (c is < 'a' or > 'z')
            {
                return false;
            }
        }

        return true;
    }
}
