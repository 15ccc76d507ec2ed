namespace Pathmarch.Engine;

/// <summary>
/// The world's log: each line goes to standard error (when enabled), to <see cref="FileName"/> in the data
/// folder (the previous run's file is kept as <see cref="PreviousFileName"/>) and to an in-memory capture
/// of the most recent <see cref="CaptureLimit"/> lines that tests read.
/// </summary>
public sealed class LogBook : IDisposable
{
    public const string FileName = "pathmarch.log";
    public const string PreviousFileName = "pathmarch.prev.log";
    public const int CaptureLimit = 20_000;

    // Room for the whole capture at once, so that a busy log never grows it while the game runs.
    private readonly List<LogEntry> _entries = new(CaptureLimit);
    private readonly bool _echo;
    private readonly TimeState _clock;
    private StreamWriter? _file;

    internal LogBook(string dataFolder, bool echoToStandardError, TimeState clock)
    {
        _echo = echoToStandardError;
        _clock = clock;
        try
        {
            var path = Path.Combine(dataFolder, FileName);
            if (File.Exists(path))
            {
                File.Move(path, Path.Combine(dataFolder, PreviousFileName), overwrite: true);
            }

            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Warning($"The log file could not be opened in '{dataFolder}' ({exception.Message}); logging to standard error only.");
        }
    }

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Whether a captured line of the level (any level when null) contains <paramref name="text"/>.</summary>
    public bool Contains(string text, LogLevel? level = null) => Count(text, level) > 0;

    public int Count(string text, LogLevel? level = null)
    {
        var count = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            if ((level is null || _entries[i].Level == level) && _entries[i].Message.Contains(text, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }

    public void ClearCapture() => _entries.Clear();

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private void Write(LogLevel level, string message)
    {
        if (_entries.Count >= CaptureLimit)
        {
            _entries.RemoveRange(0, CaptureLimit / 4);
        }

        _entries.Add(new LogEntry(level, message, _clock.FrameCount));

        // The tag and the text are written one after the other, so a line costs no string of its own.
        var tag = level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        };

        if (_echo)
        {
            var console = Console.Error;
            console.Write(tag);
            console.WriteLine(message);
        }

        if (_file is null)
        {
            return;
        }

        try
        {
            _file.Write(tag);
            _file.WriteLine(message);
            _file.Flush();
        }
        catch (IOException)
        {
            // A full disk must not take the game down with it: keep the capture and standard error.
            _file.Dispose();
            _file = null;
        }
    }
}
