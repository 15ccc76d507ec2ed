using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pathmarch.Engine;

/// <summary>
/// Stored preferences: integers, floats and strings by key, kept in one JSON file. A frame that changed
/// them writes the whole file to a temporary file and renames it over the old one, so a crash loses at
/// most that frame. A file that cannot be read is moved aside with a warning and the store starts empty;
/// a write that fails is logged once and retried every frame, the values staying in memory.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly LogBook _log;
    private bool _dirty;
    private bool _writeFailureLogged;

    internal PrefsStore(string path, LogBook log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        RemoveOtherKinds(key, _ints);
        if (!_ints.TryGetValue(key, out var old) || old != value)
        {
            _ints[key] = value;
            _dirty = true;
        }
    }

    /// <summary>Stores a finite float; NaN and infinities are refused, as the file could not hold them.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Preference '{key}' must be a finite number.");
        }

        RemoveOtherKinds(key, _floats);
        if (!_floats.TryGetValue(key, out var old) || !old.Equals(value))
        {
            _floats[key] = value;
            _dirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RemoveOtherKinds(key, _strings);
        if (!_strings.TryGetValue(key, out var old) || old != value)
        {
            _strings[key] = value;
            _dirty = true;
        }
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _dirty |= _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
    }

    public void DeleteAll()
    {
        _dirty |= _ints.Count + _floats.Count + _strings.Count > 0;
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
    }

    /// <summary>Writes the file now if anything changed since the last write (step 11 and on exit).</summary>
    public void FlushIfDirty()
    {
        if (!_dirty)
        {
            return;
        }

        var temporary = _path + ".tmp";
        try
        {
            File.WriteAllText(temporary, Serialize());
            File.Move(temporary, _path, overwrite: true);
            _dirty = false;
            _writeFailureLogged = false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureLogged)
            {
                _log.Error($"Preferences could not be saved to '{_path}': {exception.Message}. They are kept in memory and saved as soon as writing works again.");
                _writeFailureLogged = true;
            }

            TryDelete(temporary);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next successful write replaces it.
        }
    }

    private void RemoveOtherKinds<TValue>(string key, Dictionary<string, TValue> keep)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!ReferenceEquals(keep, _ints))
        {
            _ints.Remove(key);
        }

        if (!ReferenceEquals(keep, _floats))
        {
            _floats.Remove(key);
        }

        if (!ReferenceEquals(keep, _strings))
        {
            _strings.Remove(key);
        }
    }

    private string Serialize()
    {
        var root = new JsonObject
        {
            ["ints"] = ToObject(_ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(_floats, v => JsonValue.Create(v)),
            ["strings"] = ToObject(_strings, v => JsonValue.Create(v)),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static JsonObject ToObject<TValue>(Dictionary<string, TValue> values, Func<TValue, JsonNode?> convert)
    {
        var result = new JsonObject();
        foreach (var pair in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            result[pair.Key] = convert(pair.Value);
        }

        return result;
    }

    private void Load()
    {
        if (!File.Exists(_path))
        {
            return;
        }

        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path))?.AsObject()
                ?? throw new JsonException("the file is empty");
            foreach (var (key, node) in Section(root, "ints"))
            {
                _ints[key] = node!.GetValue<int>();
            }

            foreach (var (key, node) in Section(root, "floats"))
            {
                var value = node!.GetValue<float>();
                _floats[key] = float.IsFinite(value) ? value : throw new FormatException($"'{key}' is not a finite number");
            }

            foreach (var (key, node) in Section(root, "strings"))
            {
                _strings[key] = node!.GetValue<string>();
            }
        }
        // Wrong shapes and types surface as InvalidOperationException or FormatException, a null value as
        // NullReferenceException, a key written twice as ArgumentException.
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException or ArgumentException
            or NullReferenceException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            MoveAside(exception.Message);
        }
    }

    private static JsonObject Section(JsonObject root, string name)
        => root[name] is { } node ? node.AsObject() : new JsonObject();

    private void MoveAside(string reason)
    {
        var aside = _path + ".corrupt";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{_path}.corrupt-{n}";
        }

        try
        {
            File.Move(_path, aside);
            _log.Warning($"Preferences file '{_path}' could not be read ({reason}); it was moved to '{aside}' and the game starts from defaults.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences file '{_path}' could not be read ({reason}) nor moved aside ({exception.Message}); the game starts from defaults.");
        }
    }
}
