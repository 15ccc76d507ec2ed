using System.Numerics;
using System.Text.Json;
using Pathmarch.Engine;

namespace Pathmarch.Desktop;

/// <summary>
/// A scripted run's input: pointer and key events by frame number, read from a JSON file of the form
/// <c>{"events":[{"frame":10,"type":"press","x":270,"y":480}, {"frame":11,"type":"move","x":300,"y":500},
/// {"frame":12,"type":"release"}, {"frame":20,"type":"keyDown","key":"Space"}]}</c>. Coordinates are window
/// pixels with the origin at the bottom-left, within <see cref="MaxCoordinate"/> of it either way; frames count from 1.
/// </summary>
public sealed class InputScript
{
    /// <summary>Twice the largest window side: room for a drag past the window's edge, none for values no window reports.</summary>
    public const float MaxCoordinate = 16384f;

    private InputScript(IReadOnlyList<ScriptedInput> events) => Events = events;

    public IReadOnlyList<ScriptedInput> Events { get; }

    /// <summary>Reads and checks a script; a fault is reported with the file, the event and the field.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot be read ({exception.Message}).");
        }

        return Parse(text, path);
    }

    public static InputScript Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException exception)
        {
            throw new InputScriptException($"{source}: not valid JSON ({exception.Message}).");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("events", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                throw new InputScriptException($"{source}: expected an object with an \"events\" array.");
            }

            var events = new List<ScriptedInput>();
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                events.Add(ReadEvent(item, $"{source}: events[{index}]"));
                index++;
            }

            events.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
            return new InputScript(events);
        }
    }

    private static ScriptedInput ReadEvent(JsonElement item, string where)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw new InputScriptException($"{where}: expected an object.");
        }

        var frame = RequireInt(item, "frame", where);
        if (frame < 1)
        {
            throw new InputScriptException($"{where}.frame: must be 1 or more.");
        }

        var type = item.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : throw new InputScriptException($"{where}.type: missing (press, move, release, keyDown or keyUp).");
        switch (type)
        {
            case "press":
            case "move":
                return new ScriptedInput(frame, type == "press" ? ScriptedInputKind.Press : ScriptedInputKind.Move, new Vector2(RequireCoordinate(item, "x", where), RequireCoordinate(item, "y", where)), Key.None);
            case "release":
                return new ScriptedInput(frame, ScriptedInputKind.Release, default, Key.None);
            case "keyDown":
            case "keyUp":
                var name = item.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "";
                if (!Enum.TryParse<Key>(name, ignoreCase: false, out var key) || key == Key.None)
                {
                    throw new InputScriptException($"{where}.key: '{name}' is not a key name (for example A, Space, Enter, Escape, F11).");
                }

                return new ScriptedInput(frame, type == "keyDown" ? ScriptedInputKind.KeyDown : ScriptedInputKind.KeyUp, default, key);
            default:
                throw new InputScriptException($"{where}.type: '{type}' is not one of press, move, release, keyDown, keyUp.");
        }
    }

    private static int RequireInt(JsonElement item, string field, string where)
        => item.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw new InputScriptException($"{where}.{field}: expected a whole number.");

    private static float RequireCoordinate(JsonElement item, string field, string where)
    {
        if (!item.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.Number)
        {
            throw new InputScriptException($"{where}.{field}: expected a number.");
        }

        // Read wide, so that a value past a float's range is refused by name rather than read as infinity.
        if (!value.TryGetDouble(out var number) || !(Math.Abs(number) <= MaxCoordinate))
        {
            throw new InputScriptException($"{where}.{field}: {value.GetRawText()} is not a window position; expected a number between -{MaxCoordinate} and {MaxCoordinate} pixels.");
        }

        return (float)number;
    }
}
