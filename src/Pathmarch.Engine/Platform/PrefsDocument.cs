using System.Text.Json;

namespace Pathmarch.Engine;

/// <summary>
/// Reads the text of a preferences file: an object with the sections "ints", "floats" and "strings", each an
/// object of keys. A text that is not such an object is refused whole; inside it, each key that does not hold
/// a value of its section's kind, a key written twice or under two kinds, and a section that is not an object
/// or not one of the three are refused one by one, with a reason, and everything else is kept.
/// </summary>
internal static class PrefsDocument
{
    public const string IntsSection = "ints";
    public const string FloatsSection = "floats";
    public const string StringsSection = "strings";

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>Fills the dictionaries and the refusals; returns why the whole text was refused, or null when it was read.</summary>
    public static string? Read(
        ReadOnlyMemory<byte> bytes,
        Dictionary<string, int> ints,
        Dictionary<string, float> floats,
        Dictionary<string, string> strings,
        List<PrefsRefusal> refused)
    {
        if (bytes.Span.StartsWith(ByteOrderMark))
        {
            bytes = bytes[ByteOrderMark.Length..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException exception)
        {
            return exception.Message;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"it holds {Describe(root.ValueKind)}, not an object of sections";
            }

            var uses = CountKeys(root);
            foreach (var section in root.EnumerateObject())
            {
                if (!TryName(section, out var sectionName))
                {
                    refused.Add(new PrefsRefusal("a section", "its name is not valid text"));
                }
                else if (sectionName is not (IntsSection or FloatsSection or StringsSection))
                {
                    refused.Add(new PrefsRefusal($"section '{sectionName}'", "the game keeps no such section"));
                }
                else if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    refused.Add(new PrefsRefusal($"section '{sectionName}'", $"it holds {Describe(section.Value.ValueKind)}, not an object of keys"));
                }
                else
                {
                    ReadSection(sectionName, section.Value, uses, ints, floats, strings, refused);
                }
            }
        }

        return null;
    }

    private static void ReadSection(
        string section,
        JsonElement keys,
        Dictionary<string, int> uses,
        Dictionary<string, int> ints,
        Dictionary<string, float> floats,
        Dictionary<string, string> strings,
        List<PrefsRefusal> refused)
    {
        foreach (var property in keys.EnumerateObject())
        {
            if (!TryName(property, out var key))
            {
                refused.Add(new PrefsRefusal($"a key of section '{section}'", "its name is not valid text"));
                continue;
            }

            var count = uses[key];
            if (count > 1)
            {
                // Refused once, at its first appearance; later ones are skipped.
                if (count != int.MaxValue)
                {
                    refused.Add(new PrefsRefusal($"preference '{key}'", "it is written more than once"));
                    uses[key] = int.MaxValue;
                }

                continue;
            }

            var value = property.Value;
            var reason = section switch
            {
                IntsSection => TryInt(value, out var number) ? Keep(ints, key, number) : $"{Describe(value.ValueKind)} is not a whole number from {int.MinValue} to {int.MaxValue}",
                FloatsSection => TryFloat(value, out var real) ? Keep(floats, key, real) : $"{Describe(value.ValueKind)} is not a finite number",
                _ => TryText(value, out var text) ? Keep(strings, key, text) : $"{Describe(value.ValueKind)} is not valid text",
            };

            if (reason is not null)
            {
                refused.Add(new PrefsRefusal($"preference '{key}'", reason));
            }
        }
    }

    private static string? Keep<TValue>(Dictionary<string, TValue> values, string key, TValue value)
    {
        values[key] = value;
        return null;
    }

    /// <summary>How often each key appears across the three sections; a key may live in only one of them, once.</summary>
    private static Dictionary<string, int> CountKeys(JsonElement root)
    {
        var uses = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object || !TryName(section, out var name) || name is not (IntsSection or FloatsSection or StringsSection))
            {
                continue;
            }

            foreach (var property in section.Value.EnumerateObject())
            {
                if (TryName(property, out var key))
                {
                    uses[key] = uses.GetValueOrDefault(key) + 1;
                }
            }
        }

        return uses;
    }

    private static bool TryInt(JsonElement value, out int number)
    {
        number = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out number);
    }

    private static bool TryFloat(JsonElement value, out float number)
    {
        number = 0f;
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out number) && float.IsFinite(number);
    }

    private static bool TryText(JsonElement value, out string text)
    {
        text = "";
        if (value.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        try
        {
            text = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            // An escaped half of a surrogate pair.
            return false;
        }
    }

    private static bool TryName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
