/*
 * Checks how a locale or a language option becomes the code the game's texts use. The first
 * theories call LanguageCode directly, the next tests go through the command line with a callback
 * that captures the parsed options, and the last one runs the real program to see a bad option
 * refused.
 */
namespace Pathmarch.Desktop.Tests;

/// <summary>The language the desktop hands the game, from <c>--language</c> or the system's locale.</summary>
public sealed class LanguageCodeTests
{
    /// <summary>
    /// Region, encoding and modifier are dropped and case is lowered. Chinese depends on the
    /// region: TW and HK give zhh, CN or none gives zhs. A well-formed unknown word such as
    /// "english" passes unchanged, while "fr;rm -rf" gives null and is not cut down to "fr".
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "fr")]
    [InlineData("fr", "fr")]
    [InlineData("RU", "ru")]
    [InlineData("pt_BR", "pt")]
    [InlineData("de-AT", "de")]
    [InlineData("sr_RS@latin", "sr")]
    [InlineData("zh_CN.UTF-8", "zhs")]
    [InlineData("zh_TW.UTF-8", "zhh")]
    [InlineData("zh_HK", "zhh")]
    [InlineData("zh", "zhs")]
    [InlineData("ca_ES.UTF-8", "cat")]
    [InlineData("english", "english")]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("x", null)]
    [InlineData("1234", null)]
    [InlineData("fr;rm -rf", null)]
    public void A_locale_or_a_code_becomes_the_code_of_the_game_texts(string? given, string? code)
        => Assert.Equal(code, LanguageCode.FromLocale(given));

    /// <summary>
    /// An empty variable counts as unset, so the third row falls through to LANG.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "it_IT.UTF-8", "fr_FR.UTF-8", "de")]
    [InlineData(null, "it_IT.UTF-8", "fr_FR.UTF-8", "it")]
    [InlineData("", "", "fr_FR.UTF-8", "fr")]
    [InlineData(null, null, "C.UTF-8", null)]
    [InlineData(null, null, null, null)]
    public void The_system_language_is_read_from_lc_all_then_lc_messages_then_lang(string? all, string? messages, string? lang, string? code)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };

        // The lookup is passed in as a function, so the test neither reads nor changes the
        // variables of its own process.
        Assert.Equal(code, LanguageCode.FromEnvironment(name => environment.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("ru", "ru")]
    [InlineData("fr_FR.UTF-8", "fr")]
    public void The_language_option_is_handed_on_as_a_code(string option, string code)
    {
        DesktopOptions? seen = null;

        // The callback stands where the game would start; it keeps the options and returns 0
        // without running anything.
        var exit = DesktopCommandLine.Invoke(["--language", option], options =>
        {
            seen = options;
            return 0;
        });

        Assert.Equal(0, exit);
        Assert.Equal(code, seen!.Language);
    }

    [Fact]
    public void Without_the_language_option_the_system_decides()
    {
        DesktopOptions? seen = null;
        DesktopCommandLine.Invoke([], options =>
        {
            seen = options;
            return 0;
        });

        // Null marks the option as not given. The parser does not fill in the system's language
        // itself, so the result is the same under any locale.
        Assert.Null(seen!.Language);
    }

    [Fact]
    public void A_language_option_that_names_no_language_is_refused_before_anything_runs()
    {
        using var run = new DesktopRun();
        run.Start(DesktopRun.Game, virtualDisplay: false, ["--headless", "--language", "12", "--frames", "10"]);

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("--language must be a language code", run.StandardError);
        Assert.DoesNotContain("   at ", run.StandardError);
        // An empty log shows that the option was refused before the game began logging.
        Assert.Equal("", run.LogText);
    }
}
