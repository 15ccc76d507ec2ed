using System.Text;

namespace Pathmarch.Desktop;

/// <summary>
/// Where <c>--record</c> writes its input script. <see cref="Open"/> proves at start-up that the file can be
/// written, so a bad path fails before anyone plays; <see cref="Save"/> writes a temporary file beside it and
/// renames it over the target, so the target is either the old file or the whole new one.
/// </summary>
public sealed class RecordingFile
{
    private readonly string _temporaryPath;

    private RecordingFile(string path)
    {
        FullPath = path;
        _temporaryPath = $"{path}.{Environment.ProcessId}.tmp";
    }

    /// <summary>The target's full path.</summary>
    public string FullPath { get; }

    /// <summary>Checks that <paramref name="path"/> can be written; a refusal says why, naming the path.</summary>
    public static RecordingFile Open(string path)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new RecordingFileException($"'{path}' is not a usable file path ({exception.Message}).");
        }

        if (Directory.Exists(fullPath))
        {
            throw new RecordingFileException($"{fullPath} is a folder; give the path of a file to write.");
        }

        var folder = Path.GetDirectoryName(fullPath);
        if (folder is not null && !Directory.Exists(folder))
        {
            throw new RecordingFileException($"{fullPath} cannot be written: the folder {folder} does not exist.");
        }

        var file = new RecordingFile(fullPath);
        try
        {
            using (new FileStream(file._temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new RecordingFileException($"{fullPath} cannot be written ({exception.Message}).");
        }

        return file;
    }

    /// <summary>Writes <paramref name="events"/> as an input script, replacing the file whole or not at all.</summary>
    public void Save(IReadOnlyList<ScriptedInput> events)
    {
        try
        {
            using (var stream = new FileStream(_temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(InputScriptWriter.ToJson(events));
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(_temporaryPath, FullPath, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            TryDeleteTemporary();
            throw new RecordingFileException($"{FullPath} could not be written ({exception.Message}).");
        }
    }

    private void TryDeleteTemporary()
    {
        try
        {
            File.Delete(_temporaryPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The message that matters is the one about the target; a stray temporary file is left for the user.
        }
    }
}
