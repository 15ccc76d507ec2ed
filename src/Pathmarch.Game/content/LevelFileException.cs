namespace Pathmarch.Game.Content;

/// <summary>A level file that cannot be used; the message names the file, the field and the reason.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string field, string reason)
        : base(field.Length == 0 ? $"Level file '{file}' refused: {reason}" : $"Level file '{file}' refused: field '{field}': {reason}")
    {
        File = file;
        Field = field;
        Reason = reason;
    }

    public string File { get; }

    public string Field { get; }

    public string Reason { get; }
}
