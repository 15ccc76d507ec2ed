namespace PebbleGames;

/// <summary>The database cannot be opened or made; the message names the file and the reason.</summary>
public sealed class DatabaseUnavailableException : Exception
{
    public DatabaseUnavailableException(string message, Exception? innerException = null)
        : base(message, innerException)
    {
    }
}
