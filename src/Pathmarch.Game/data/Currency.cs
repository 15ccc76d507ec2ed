namespace PebbleGames;

/// <summary>A row of the "Currency" table: an amount held of one currency.</summary>
public sealed class Currency : DbTable
{
    public string? code { get; set; }

    public int amount { get; set; }

    public override string ToString() => $"currency '{code}'";
}
