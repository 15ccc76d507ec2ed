using System.Text.Json;
using Pathmarch.Engine;

namespace Pathmarch.Game.Core;

/// <summary>
/// The analytics service of this desktop build: every event becomes one JSON line appended to a file,
/// written and flushed at once. A file that cannot be written never reaches the game: the first failure is
/// logged as an error and later events are dropped.
/// </summary>
public sealed class AnalyticsFileSdk : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    private readonly string _path;
    private readonly LogBook _log;
    private bool _failed;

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
        if (_failed)
        {
            return;
        }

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
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.WriteTo(file);
            file.Flush(flushToDisk: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _failed = true;
            _log.Error($"Analytics events could not be written to '{_path}' ({exception.Message}); later events are dropped.");
        }
    }
}
