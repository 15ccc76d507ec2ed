using System.Diagnostics;

namespace Pathmarch.Desktop;

/// <summary>
/// Finds the system fonts at start-up: a sans-serif face for Latin, Greek and Cyrillic, and candidates for a face
/// with Chinese and Japanese glyphs. fontconfig's choice comes first, then well-known paths. Each call may start
/// <c>fc-match</c>, so make one locator at start-up and ask it once; a <c>fc-match</c> that does not answer within
/// <see cref="FontconfigLimit"/> is ended, reported once, and not asked again by this locator.
/// </summary>
internal sealed class FontLocator
{
    /// <summary>Names a font file to use for Chinese and Japanese instead of the system's choice, or "none" to use none.</summary>
    public const string CjkFontVariable = "PATHMARCH_CJK_FONT";

    /// <summary>How long start-up waits for one answer from <c>fc-match</c>, which takes milliseconds when it works.</summary>
    public static readonly TimeSpan FontconfigLimit = TimeSpan.FromSeconds(3);

    private static readonly string[] s_knownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    private static readonly string[] s_knownCjkPaths =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJKjp-Regular.otf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/System/Library/Fonts/Hiragino Sans GB.ttc",
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        @"C:\Windows\Fonts\YuGothM.ttc",
        @"C:\Windows\Fonts\msyh.ttc",
        @"C:\Windows\Fonts\msgothic.ttc",
    };

    /// <summary>fontconfig patterns for a face with Chinese or Japanese glyphs, each with the language it must claim.</summary>
    private static readonly (string Pattern, string Language)[] s_cjkPatterns =
    {
        ("sans-serif:lang=ja", "ja"),
        ("sans-serif:lang=zh-cn", "zh-cn"),
        ("sans-serif:lang=zh-tw", "zh-tw"),
    };

    private readonly Action<string>? _warn;
    private bool _fontconfigHung;

    /// <summary>A locator that reports a hung <c>fc-match</c> through <paramref name="warn"/>.</summary>
    public FontLocator(Action<string>? warn) => _warn = warn;

    /// <summary>The sans-serif font for everything but Chinese and Japanese, or null when none is found.</summary>
    public FontSource? FindPrimary()
    {
        if (AskFontconfig("sans-serif", language: null) is { } matched)
        {
            return matched;
        }

        foreach (var path in s_knownPaths)
        {
            if (File.Exists(path))
            {
                return new FontSource(path, 0);
            }
        }

        return null;
    }

    /// <summary>
    /// Fonts that may hold Chinese and Japanese glyphs, best first and without repeats (the caller checks the
    /// glyphs); empty when <see cref="CjkFontVariable"/> is "none".
    /// </summary>
    public List<FontSource> CjkCandidates()
    {
        var candidates = new List<FontSource>();
        var forced = Environment.GetEnvironmentVariable(CjkFontVariable);
        if (string.Equals(forced, "none", StringComparison.OrdinalIgnoreCase))
        {
            return candidates;
        }

        if (!string.IsNullOrEmpty(forced))
        {
            candidates.Add(new FontSource(forced, 0));
            return candidates;
        }

        foreach (var (pattern, language) in s_cjkPatterns)
        {
            if (AskFontconfig(pattern, language) is { } matched && !candidates.Contains(matched))
            {
                candidates.Add(matched);
            }
        }

        foreach (var path in s_knownCjkPaths)
        {
            var known = new FontSource(path, 0);
            if (File.Exists(path) && !candidates.Exists(c => c.Path == path))
            {
                candidates.Add(known);
            }
        }

        return candidates;
    }

    /// <summary>raylib's rasteriser reads TrueType and OpenType outlines, single or in a collection.</summary>
    private static bool Readable(string path)
        => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otc", StringComparison.OrdinalIgnoreCase);

    /// <summary>fontconfig's best match for <paramref name="pattern"/>; with a language, only a face that claims to cover it.</summary>
    private FontSource? AskFontconfig(string pattern, string? language)
    {
        if (_fontconfigHung)
        {
            return null;
        }

        try
        {
            var start = new ProcessStartInfo("fc-match");
            start.ArgumentList.Add("--format=%{file}\n%{index}\n%{lang}\n");
            start.ArgumentList.Add(pattern);
            var output = HelperProcess.Run(start, FontconfigLimit, out var timedOut);
            if (timedOut)
            {
                _fontconfigHung = true;
                _warn?.Invoke($"fc-match did not answer within {FontconfigLimit.TotalSeconds:0} seconds and was stopped; fonts are looked for in the usual folders instead.");
                return null;
            }

            var lines = output?.Split('\n') ?? [];
            if (lines.Length < 3)
            {
                return null;
            }

            var file = lines[0].Trim();
            if (!Readable(file) || !File.Exists(file) || !int.TryParse(lines[1].Trim(), out var index))
            {
                return null;
            }

            if (language is not null && Array.IndexOf(lines[2].Trim().Split('|'), language) < 0)
            {
                return null;
            }

            return new FontSource(file, index);
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
