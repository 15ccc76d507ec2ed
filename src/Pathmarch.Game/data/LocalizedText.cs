namespace PebbleGames;

/// <summary>A row of the "LocalizedText" table: one text under its key, in every language the game ships.</summary>
public sealed class LocalizedText : DbTable
{
    public string? key { get; set; }

    public string? es { get; set; }

    public string? en { get; set; }

    public string? zhs { get; set; }

    public string? fr { get; set; }

    public string? de { get; set; }

    public string? ja { get; set; }

    public string? pt { get; set; }

    public string? ru { get; set; }

    public string? it { get; set; }

    public string? cat { get; set; }

    public string? zhh { get; set; }

    /// <summary>
    /// The text in the column named <paramref name="column"/> (a <see cref="UserSettings.shortLanguage"/>); a
    /// language without a column of its own reads the English text.
    /// </summary>
    public string? TextIn(string column) => column switch
    {
        "es" => es,
        "zhs" => zhs,
        "fr" => fr,
        "de" => de,
        "ja" => ja,
        "pt" => pt,
        "ru" => ru,
        "it" => it,
        "cat" => cat,
        "zhh" => zhh,
        _ => en,
    };

    public override string ToString() => $"text '{key}'";
}
