using System.Text.Json;
using Pathmarch.Engine;

namespace Pathmarch.Game.Core;

/// <summary>
/// The analytics service of this desktop build: every event becomes one JSON line appended to a file,
/// written and flushed at once. Each event starts on a line of its own, even after a line that a full disk
/// cut short, so a reader skips at most that torn line. A file that cannot be written never reaches the game:
/// its events are dropped and counted, the first failure is logged as an error, and the count is logged when
/// an event lands again.
/// </summary>
public sealed class AnalyticsFileSdk : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    private readonly string _path;
    private readonly LogBook _log;
    private int _dropped;

    public AnalyticsFileSdk(string path, LogBook log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>The events file in the data folder of <paramref name="world"/>.</summary>
    public static AnalyticsFileSdk InDataFolder(World world)
        => new(Path.Combine(world.App.PersistentDataPath, FileName), world.Log);

    public void LevelStarted(string level)
        => Append(writer =>
        {
            writer.WriteString("event", "level_started");
            writer.WriteString("level", level);
        });

    public void LevelFinished(bool win, float score, string level)
        => Append(writer =>
        {
            writer.WriteString("event", "level_finished");
            writer.WriteString("level", level);
            writer.WriteBoolean("win", win);
            writer.WriteNumber("score", score);
        });

    private void Append(Action<Utf8JsonWriter> writeFields)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writeFields(writer);
                writer.WriteString("time", DateTime.UtcNow);
                writer.WriteEndObject();
            }

            buffer.WriteByte((byte)'\n');
            using var file = new FileStream(_path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
            if (file.Length > 0 && !EndsWithNewLine(file))
            {
                file.WriteByte((byte)'\n');
            }

            buffer.WriteTo(file);
            file.Flush(flushToDisk: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (_dropped++ == 0)
            {
                _log.Error($"Analytics events could not be written to '{_path}' ({exception.Message}); they are dropped until it can be written.");
            }

            return;
        }

        if (_dropped > 0)
        {
            var events = _dropped == 1 ? "1 analytics event" : $"{_dropped} analytics events";
            _log.Info($"{events} could not be written to '{_path}'; events are written again from here.");
            _dropped = 0;
        }
    }

    /// <summary>Whether the file ends in a newline; leaves the position at its end.</summary>
    private static bool EndsWithNewLine(FileStream file)
    {
        file.Seek(-1, SeekOrigin.End);
        var last = file.ReadByte();
        return last == '\n';
    }
}
