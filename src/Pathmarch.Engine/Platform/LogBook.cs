using System.Diagnostics.CodeAnalysis;

namespace Pathmarch.Engine;

/// <summary>
/// The world's log: each line goes to standard error (when enabled), to <see cref="FileName"/> in the data
/// folder (the previous run's file is kept as <see cref="PreviousFileName"/>) and to an in-memory capture
/// of the most recent <see cref="CaptureLimit"/> lines that tests read.
/// </summary>
/// <remarks>
/// Writing never throws. When the file cannot be opened or written (a full disk), its lines are dropped and
/// counted while the capture and standard error keep them; the first failure is logged there once. A line
/// written at least <see cref="ReopenPauseFrames"/> frames later opens the file again at its end and first notes
/// in it how many lines are missing.
/// </remarks>
public sealed class LogBook : IDisposable
{
    public const string FileName = "pathmarch.log";
    public const string PreviousFileName = "pathmarch.prev.log";
    public const int CaptureLimit = 20_000;

    /// <summary>Frames after the file failed before a line tries to open it again.</summary>
    public const int ReopenPauseFrames = 120;

    // Room for the whole capture at once, so that a busy log never grows it while the game runs.
    private readonly List<LogEntry> _entries = new(CaptureLimit);
    private readonly bool _echo;
    private readonly TimeState _clock;
    private readonly Func<string, FileMode, Stream> _openFile;
    private readonly string _path;
    private StreamWriter? _file;
    private int _reopenFrame;
    private int _droppedLines;
    private string _dropReason = "";

    internal LogBook(string dataFolder, bool echoToStandardError, TimeState clock)
        : this(dataFolder, echoToStandardError, clock, OpenFile)
    {
    }

    /// <summary>A log whose file is opened through <paramref name="openFile"/>, so that tests can make its writes fail as a full disk does.</summary>
    internal LogBook(string dataFolder, bool echoToStandardError, TimeState clock, Func<string, FileMode, Stream> openFile)
    {
        _echo = echoToStandardError;
        _clock = clock;
        _openFile = openFile;
        _path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(_path))
            {
                File.Move(_path, Path.Combine(dataFolder, PreviousFileName), overwrite: true);
            }

            _file = new StreamWriter(openFile(_path, FileMode.Create));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            StartDropping(exception.Message);
            Warning($"The log file could not be opened in '{dataFolder}' ({exception.Message}); its lines go to standard error only until it can be.");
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

    public void Dispose() => CloseFile();

    private static Stream OpenFile(string path, FileMode mode) => new FileStream(path, mode, FileAccess.ReadWrite, FileShare.ReadWrite);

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
            EchoToStandardError(tag, message);
        }

        if (_file is null && !TryReopen())
        {
            _droppedLines++;
            return;
        }

        try
        {
            _file.Write(tag);
            _file.WriteLine(message);
            _file.Flush();
        }
        catch (IOException exception)
        {
            // A full disk must not take the game down with it: the capture and standard error keep the line.
            _droppedLines++;
            CloseFile();
            if (_dropReason.Length == 0)
            {
                StartDropping(exception.Message);
                Warning($"The log file '{_path}' cannot be written ({exception.Message}); its lines are counted and dropped until it can be.");
            }
        }
    }

    private static void EchoToStandardError(string tag, string message)
    {
        try
        {
            var console = Console.Error;
            console.Write(tag);
            console.WriteLine(message);
        }
        catch (IOException)
        {
            // Standard error sent to a full disk loses the echo only; the line is captured and goes to the file.
        }
    }

    private void StartDropping(string reason)
    {
        _dropReason = reason;
        _reopenFrame = _clock.FrameCount + ReopenPauseFrames;
    }

    /// <summary>
    /// Once the pause since the last failure is over, opens the file again at its end and notes there how many
    /// lines it is missing, on a line of its own even when the failure cut the last one short.
    /// </summary>
    [MemberNotNullWhen(true, nameof(_file))]
    private bool TryReopen()
    {
        if (_clock.FrameCount < _reopenFrame)
        {
            return false;
        }

        _reopenFrame = _clock.FrameCount + ReopenPauseFrames;
        Stream stream;
        try
        {
            stream = _openFile(_path, FileMode.OpenOrCreate);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        var file = new StreamWriter(stream);
        try
        {
            stream.Seek(0, SeekOrigin.End);
            if (stream.Length > 0 && !EndsWithNewLine(stream))
            {
                file.WriteLine();
            }

            var lines = _droppedLines == 1 ? "1 log line" : $"{_droppedLines} log lines";
            file.WriteLine($"[warning] {lines} could not be written to '{_path}' ({_dropReason}); the log goes on from here.");
            file.Flush();
        }
        catch (IOException)
        {
            Close(file);
            return false;
        }

        _file = file;
        _droppedLines = 0;
        _dropReason = "";
        return true;
    }

    private static bool EndsWithNewLine(Stream stream)
    {
        stream.Seek(-1, SeekOrigin.End);
        var last = stream.ReadByte();
        stream.Seek(0, SeekOrigin.End);
        return last == '\n';
    }

    private void CloseFile()
    {
        if (_file is { } file)
        {
            _file = null;
            Close(file);
        }
    }

    private static void Close(StreamWriter file)
    {
        try
        {
            file.Dispose();
        }
        catch (IOException)
        {
            // What the writer still held is among the lines counted as dropped; the stream is closed all the same.
        }
    }
}
