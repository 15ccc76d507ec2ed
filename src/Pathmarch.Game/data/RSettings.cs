using PebbleGames;

/// <summary>A row of the "RSettings" table: a remote setting, its text value and a free text kept with it.</summary>
public sealed class RSettings : DbTable
{
    public string? name { get; set; }

    public string? value { get; set; }

    public string? options { get; set; }

    public override string ToString() => $"remote setting '{name}'";
}
