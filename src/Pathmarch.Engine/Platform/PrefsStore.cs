using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pathmarch.Engine;

/// <summary>
/// Stored preferences: integers, floats and strings by key, kept in one JSON file. A frame that changed
/// them writes the whole file to a temporary file and renames it over the old one, so a crash loses at
/// most that frame.
/// </summary>
/// <remarks>
/// Nothing on disk is lost to a file that cannot be read. A file that does not parse, is larger than
/// <see cref="MaxFileBytes"/>, is empty, or is a directory, pipe or device in place of a file is renamed
/// aside (never opened when it is not a regular file with content) and the store starts empty. In a file
/// that parses, each value that does not read well is set aside by name and the rest is kept; the file as
/// it was is copied aside first. An aside name is <c>prefs.json.corrupt</c>, then <c>.corrupt-1</c> and on.
/// A file that exists but cannot be opened is left alone: the store runs on defaults and writes nothing
/// (<see cref="PrefsSaveState.Off"/>). A write that fails keeps every value in memory, is logged once and is
/// retried every <see cref="RetryFrames"/> frames, at every <see cref="FlushIfDirty"/> and on exit;
/// <see cref="SaveStateChanged"/> tells when saving starts failing and when it works again.
/// </remarks>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    /// <summary>The largest preferences file that is read; a real one is a few hundred bytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Frames between two end-of-frame attempts while writing fails.</summary>
    public const int RetryFrames = 120;

    private static readonly JsonSerializerOptions s_writeOptions = new() { WriteIndented = true };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly LogBook _log;
    private readonly PrefsFileSystem _files;
    private bool _dirty;
    private int _framesSinceAttempt;
    private PendingAside _pendingAside;

    /// <summary>Reads the file at <paramref name="path"/> (logging to <paramref name="log"/>) through <paramref name="files"/>, the real file system when not given.</summary>
    public PrefsStore(string path, LogBook log, PrefsFileSystem? files = null)
    {
        _path = path;
        _log = log;
        _files = files ?? new PrefsFileSystem();
        Load();
    }

    private enum PendingAside
    {
        None,
        Move,
        Copy,
    }

    public string FilePath => _path;

    public PrefsSaveState SaveState { get; private set; } = PrefsSaveState.Working;

    /// <summary>Raised with the new state when a write fails after working, or works after failing.</summary>
    public GameEvent<PrefsSaveState> SaveStateChanged { get; } = new();

    /// <summary>Whether values changed since the last write that landed.</summary>
    public bool HasUnsavedChanges => _dirty;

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

    /// <summary>Writes the file now if anything changed since the last write that landed (a save asked for, and on exit).</summary>
    public void FlushIfDirty()
    {
        if (_dirty && SaveState != PrefsSaveState.Off)
        {
            Write();
        }
    }

    /// <summary>Step 11: writes what changed; while writing fails, only every <see cref="RetryFrames"/> frames.</summary>
    internal void EndOfFrame()
    {
        if (!_dirty || SaveState == PrefsSaveState.Off)
        {
            return;
        }

        if (SaveState == PrefsSaveState.Failing && ++_framesSinceAttempt < RetryFrames)
        {
            return;
        }

        Write();
    }

    private void Write()
    {
        _framesSinceAttempt = 0;
        var temporary = _path + ".tmp";
        try
        {
            if (_pendingAside != PendingAside.None)
            {
                _log.Info($"Preferences file '{_path}' as it was is kept in '{FinishPendingAside()}'.");
            }

            _files.Write(temporary, Serialize());
            _files.Replace(temporary, _path);
            _dirty = false;
            if (SaveState == PrefsSaveState.Failing)
            {
                _log.Info($"Preferences are saved to '{_path}' again.");
                ChangeState(PrefsSaveState.Working);
            }
        }
        catch (Exception exception) when (IsFileFailure(exception))
        {
            if (SaveState != PrefsSaveState.Failing)
            {
                _log.Error($"Preferences could not be saved to '{_path}': {exception.Message}. They are kept in memory and saved as soon as writing works again.");
                ChangeState(PrefsSaveState.Failing);
            }

            TryDelete(temporary);
        }
    }

    private void ChangeState(PrefsSaveState state)
    {
        SaveState = state;
        SaveStateChanged.Invoke(state);
    }

    private static bool IsFileFailure(Exception exception) => exception is IOException or UnauthorizedAccessException;

    private void TryDelete(string path)
    {
        try
        {
            _files.Delete(path);
        }
        catch (Exception exception) when (IsFileFailure(exception))
        {
            // Nothing more to do: the next write that lands replaces it.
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
            [PrefsDocument.IntsSection] = ToObject(_ints, v => JsonValue.Create(v)),
            [PrefsDocument.FloatsSection] = ToObject(_floats, v => JsonValue.Create(v)),
            [PrefsDocument.StringsSection] = ToObject(_strings, v => JsonValue.Create(v)),
        };
        return root.ToJsonString(s_writeOptions);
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
        long? length;
        try
        {
            if (_files.IsDirectory(_path))
            {
                MoveAside("it is a directory, not a file");
                return;
            }

            length = _files.FileLength(_path);
        }
        catch (Exception exception) when (IsFileFailure(exception))
        {
            LeaveAlone(exception.Message);
            return;
        }

        switch (length)
        {
            case null:
                return;
            case 0:
                // A pipe or a device reports no length either: neither is ever opened, as reading one could wait for ever.
                MoveAside("it is empty, or a pipe or device, which holds no preferences");
                return;
            case > MaxFileBytes:
                MoveAside($"it is {length} bytes long, more than the {MaxFileBytes} a preferences file may be");
                return;
        }

        byte[] bytes;
        try
        {
            bytes = _files.Read(_path, MaxFileBytes);
        }
        catch (Exception exception) when (IsFileFailure(exception))
        {
            LeaveAlone(exception.Message);
            return;
        }

        if (bytes.Length > MaxFileBytes)
        {
            MoveAside($"it grew past the {MaxFileBytes} bytes a preferences file may be while it was read");
            return;
        }

        var refused = new List<PrefsRefusal>();
        if (PrefsDocument.Read(bytes, _ints, _floats, _strings, refused) is { } reason)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            MoveAside(reason);
            return;
        }

        if (refused.Count > 0)
        {
            SetAsideParts(refused);
        }
    }

    private void LeaveAlone(string reason)
    {
        SaveState = PrefsSaveState.Off;
        _log.Warning($"Preferences file '{_path}' exists but could not be opened ({reason}); it is left as it is, and the game runs on defaults and saves no preferences until it is restarted with the file readable.");
    }

    private void MoveAside(string reason)
    {
        _pendingAside = PendingAside.Move;
        if (TryFinishPendingAside(out var aside, out var failure))
        {
            _log.Warning($"Preferences file '{_path}' could not be read ({reason}); it was moved to '{aside}' and the game starts from defaults.");
        }
        else
        {
            _log.Warning($"Preferences file '{_path}' could not be read ({reason}) nor moved aside ({failure}); the game starts from defaults and moves it aside before preferences are next saved.");
        }
    }

    private void SetAsideParts(List<PrefsRefusal> refused)
    {
        _pendingAside = PendingAside.Copy;
        var kept = TryFinishPendingAside(out var aside, out var failure)
            ? $"the file as it was is kept in '{aside}'"
            : $"the file as it was could not be copied aside ({failure}) and is kept in place until it can be";
        foreach (var part in refused)
        {
            _log.Warning($"Preferences file '{_path}': the {part.What} could not be read ({part.Reason}); the game uses its default instead, and {kept}.");
        }

        // The next write leaves out what was set aside.
        _dirty = true;
    }

    private bool TryFinishPendingAside(out string aside, out string failure)
    {
        aside = "";
        failure = "";
        try
        {
            aside = FinishPendingAside();
            return true;
        }
        catch (Exception exception) when (IsFileFailure(exception))
        {
            failure = exception.Message;
            return false;
        }
    }

    /// <summary>Moves or copies the file on disk to a free aside name before anything is written over it; returns that name.</summary>
    private string FinishPendingAside()
    {
        if (_pendingAside == PendingAside.None)
        {
            return "";
        }

        var aside = _path + ".corrupt";
        for (var n = 1; _files.Exists(aside); n++)
        {
            aside = $"{_path}.corrupt-{n}";
        }

        if (_pendingAside == PendingAside.Move)
        {
            _files.Move(_path, aside);
        }
        else
        {
            _files.Copy(_path, aside);
        }

        _pendingAside = PendingAside.None;
        return aside;
    }
}
