using System.Globalization;
using System.Text;

namespace Pathmarch.Game.Content;

/// <summary>A level file that cannot be used; the message names the file, the field and the reason.</summary>
public sealed class LevelFileException : Exception
{
    /// <summary>How much of a text from the file a message quotes unless told otherwise.</summary>
    private const int QuotedLength = 40;

    public LevelFileException(string file, string field, string reason)
        : base(field.Length == 0 ? $"Level file '{file}' refused: {reason}" : $"Level file '{file}' refused: field '{Quote(field)}': {reason}")
    {
        File = file;
        Field = field;
        Reason = reason;
    }

    public string File { get; }

    public string Field { get; }

    public string Reason { get; }

    /// <summary>
    /// A text from a data file as a message may show it: control characters written as escapes and a long text cut
    /// short, so that one line of the log stays one readable line.
    /// </summary>
    public static string Quote(string text, int maxLength = QuotedLength)
    {
        var quoted = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        foreach (var character in text)
        {
            if (quoted.Length >= maxLength)
            {
                quoted.Append('…');
                break;
            }

            switch (character)
            {
                case '\0':
                    quoted.Append("\\0");
                    break;
                case '\n':
                    quoted.Append("\\n");
                    break;
                case '\t':
                    quoted.Append("\\t");
                    break;
                default:
                    if (char.IsControl(character))
                    {
                        quoted.Append("\\u").Append(((int)character).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        quoted.Append(character);
                    }

                    break;
            }
        }

        return quoted.ToString();
    }
}
