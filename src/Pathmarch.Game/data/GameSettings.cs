using PebbleGames;

/// <summary>A row of the "GameSettings" table: a named number; 1 means true for the switches.</summary>
public sealed class GameSettings : DbTable
{
    public GameSettings()
    {
    }

    /// <summary>A setting named <paramref name="id"/>; the row key stays unset.</summary>
    public GameSettings(string id, float value)
    {
        idName = id;
        this.value = value;
    }

    public string? idName { get; set; }

    public float value { get; set; }

    public override string ToString() => $"setting '{idName}'";
}
