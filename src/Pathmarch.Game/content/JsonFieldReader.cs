using System.Globalization;
using System.Text.Json;
using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>
/// Reads one JSON object of a data file field by field, checking types and ranges, and refuses fields it
/// was not asked about. Every fault is a <see cref="LevelFileException"/> naming the file and the field's path.
/// </summary>
public sealed class JsonFieldReader
{
    /// <summary>How much of the parser's own words a refusal of invalid JSON quotes.</summary>
    private const int ParserReasonLength = 120;

    /// <summary>Comments and trailing commas are allowed; nesting deeper than the parser's default is refused.</summary>
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly JsonElement _element;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public JsonFieldReader(JsonElement element, string file, string path)
    {
        File = file;
        Path = path;
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFileException(file, path, $"expected an object, found {Describe(element)}.");
        }

        _element = element;
    }

    /// <summary>Parses a data file's text; text that is not valid JSON is refused, naming the line and the position in it.</summary>
    public static JsonDocument Parse(string file, string json)
    {
        try
        {
            return JsonDocument.Parse(json, s_options);
        }
        catch (JsonException exception)
        {
            // The parser's message quotes the text it stopped at, which may run over many lines: keep its first words.
            var reason = exception.Message;
            var where = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            reason = LevelFileException.Quote(where < 0 ? reason : reason[..where], ParserReasonLength);
            var line = (exception.LineNumber ?? 0) + 1;
            var position = (exception.BytePositionInLine ?? 0) + 1;
            throw new LevelFileException(file, "", $"not valid JSON at line {line}, byte {position} ({reason})");
        }
    }

    public string File { get; }

    public string Path { get; }

    public string FieldPath(string name) => Path.Length == 0 ? name : $"{Path}.{name}";

    /// <summary>True when the object gives <paramref name="name"/> a value other than null.</summary>
    public bool Has(string name) => _element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null;

    public string RequireString(string name)
        => ReadString(name) ?? throw Missing(name, "a text");

    public string? ReadString(string name)
    {
        if (!TryGet(name, out var value))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw WrongType(name, "a text", value);
        }

        return TextOf(value) ?? throw new LevelFileException(File, FieldPath(name), "not valid text (it escapes half of a surrogate pair).");
    }

    public float RequireFloat(string name, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
        => ReadFloatOrNull(name, min, max) ?? throw Missing(name, "a number");

    public float ReadFloat(string name, float fallback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
        => ReadFloatOrNull(name, min, max) ?? fallback;

    public int RequireInt(string name, int min = int.MinValue, int max = int.MaxValue)
        => ReadIntOrNull(name, min, max) ?? throw Missing(name, "a whole number");

    public int ReadInt(string name, int fallback, int min = int.MinValue, int max = int.MaxValue)
        => ReadIntOrNull(name, min, max) ?? fallback;

    public bool ReadBool(string name, bool fallback)
    {
        if (!TryGet(name, out var value))
        {
            return fallback;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw WrongType(name, "true or false", value),
        };
    }

    public Color ReadColor(string name, Color fallback)
    {
        var text = ReadString(name);
        if (text is null)
        {
            return fallback;
        }

        try
        {
            return Color.FromHex(text);
        }
        catch (FormatException)
        {
            throw new LevelFileException(File, FieldPath(name), $"'{LevelFileException.Quote(text)}' is not a colour of the form #RRGGBB.");
        }
    }

    /// <summary>The required value of <paramref name="name"/> as one of <paramref name="choices"/> (matched exactly).</summary>
    public string RequireChoice(string name, params string[] choices)
        => ReadChoiceOrNull(name, choices) ?? throw Missing(name, $"one of {string.Join(", ", choices)}");

    /// <summary>The value of <paramref name="name"/> as one of <paramref name="choices"/> (matched exactly).</summary>
    public string ReadChoice(string name, string fallback, params string[] choices)
        => ReadChoiceOrNull(name, choices) ?? fallback;

    private string? ReadChoiceOrNull(string name, string[] choices)
    {
        var text = ReadString(name);
        if (text is null)
        {
            return null;
        }

        if (Array.IndexOf(choices, text) < 0)
        {
            throw new LevelFileException(File, FieldPath(name), $"'{LevelFileException.Quote(text)}' is not one of {string.Join(", ", choices)}.");
        }

        return text;
    }

    public JsonFieldReader RequireObject(string name)
        => ReadObject(name) ?? throw Missing(name, "an object");

    public JsonFieldReader? ReadObject(string name)
        => TryGet(name, out var value) ? new JsonFieldReader(value, File, FieldPath(name)) : null;

    /// <summary>The elements of an array field (empty when the field is absent).</summary>
    public IReadOnlyList<JsonElement> ReadArray(string name)
    {
        if (!TryGet(name, out var value))
        {
            return Array.Empty<JsonElement>();
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw WrongType(name, "a list", value);
        }

        return value.EnumerateArray().ToArray();
    }

    /// <summary>
    /// The objects of an array field, each as a reader whose path carries its index; a list of more than
    /// <paramref name="maxCount"/> entries is refused before any entry is read.
    /// </summary>
    public IReadOnlyList<JsonFieldReader> ReadObjects(string name, int maxCount = int.MaxValue)
    {
        if (TryGet(name, out var list) && list.ValueKind == JsonValueKind.Array && list.GetArrayLength() > maxCount)
        {
            throw new LevelFileException(File, FieldPath(name), $"{list.GetArrayLength()} entries; a level holds at most {maxCount}.");
        }

        var items = ReadArray(name);
        var readers = new JsonFieldReader[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            readers[i] = new JsonFieldReader(items[i], File, $"{FieldPath(name)}[{i}]");
        }

        return readers;
    }

    /// <summary>Refuses any field of this object that was not read.</summary>
    public void RefuseUnknownFields()
    {
        foreach (var property in _element.EnumerateObject())
        {
            string field;
            try
            {
                field = property.Name;
            }
            catch (InvalidOperationException)
            {
                throw new LevelFileException(File, Path, "a field's name is not valid text (it escapes half of a surrogate pair).");
            }

            if (!_read.Contains(field))
            {
                throw new LevelFileException(File, FieldPath(field), "unknown field.");
            }
        }
    }

    /// <summary>The text of a JSON string, or null when it escapes half of a surrogate pair and so is no text at all.</summary>
    public static string? TextOf(JsonElement text)
    {
        try
        {
            return text.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>A JSON value as a message names it: its kind, and a number or a (shortened) text itself.</summary>
    public static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => TextOf(element) is { } text ? $"the text \"{LevelFileException.Quote(text)}\"" : "a text that is not valid",
        JsonValueKind.Number => $"the number {LevelFileException.Quote(element.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    private float? ReadFloatOrNull(string name, float min, float max)
    {
        if (!TryGet(name, out var value))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
        {
            throw WrongType(name, "a number", value);
        }

        if (number < min || number > max)
        {
            throw new LevelFileException(File, FieldPath(name), $"{number.ToString(CultureInfo.InvariantCulture)} is outside {Range(min, max)}.");
        }

        return (float)number;
    }

    private int? ReadIntOrNull(string name, int min, int max)
    {
        if (!TryGet(name, out var value))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
        {
            throw WrongType(name, "a whole number", value);
        }

        if (number < min || number > max)
        {
            throw new LevelFileException(File, FieldPath(name), $"{number} is outside {Range(min, max)}.");
        }

        return number;
    }

    private static string Range(double min, double max)
    {
        var low = double.IsNegativeInfinity(min) || min <= int.MinValue ? "" : min.ToString(CultureInfo.InvariantCulture);
        var high = double.IsPositiveInfinity(max) || max >= int.MaxValue ? "" : max.ToString(CultureInfo.InvariantCulture);
        return (low, high) switch
        {
            ("", _) => $"the allowed range (at most {high})",
            (_, "") => $"the allowed range (at least {low})",
            _ => $"the allowed range {low} to {high}",
        };
    }

    private bool TryGet(string name, out JsonElement value)
    {
        _read.Add(name);
        if (_element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null)
        {
            return true;
        }

        return false;
    }

    private LevelFileException Missing(string name, string expected)
        => new(File, FieldPath(name), $"missing; expected {expected}.");

    private LevelFileException WrongType(string name, string expected, JsonElement found)
        => new(File, FieldPath(name), $"expected {expected}, found {Describe(found)}.");
}
