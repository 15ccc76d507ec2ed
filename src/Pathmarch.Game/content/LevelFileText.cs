using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Pathmarch.Game.Content;

/// <summary>
/// Reads the text of a file in the levels folder without trusting the file: it must be a regular file that lies in the
/// folder (a link must not lead out of it), hold at most <see cref="LevelLimits.MaxFileBytes"/> and be UTF-8 text.
/// Every fault is a <see cref="LevelFileException"/> naming the file; nothing is opened that could block the start.
/// </summary>
public static class LevelFileText
{
    /// <summary>The text of the file at <paramref name="path"/> in <paramref name="folder"/>, shown as <paramref name="shown"/> when refused.</summary>
    public static string Read(string folder, string path, string shown)
    {
        try
        {
            return Decode(shown, ReadBytes(folder, path, shown));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(shown, "", $"it could not be read ({exception.Message}).");
        }
    }

    /// <summary>The UTF-8 text of <paramref name="bytes"/> without a leading byte-order mark; other bytes are refused, naming where.</summary>
    public static string Decode(string shown, ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        }

        if (!Utf8.IsValid(bytes))
        {
            var offset = FirstInvalidByte(bytes);
            throw new LevelFileException(shown, "", $"not UTF-8 text (byte 0x{bytes[offset]:X2} at offset {offset}).");
        }

        return Encoding.UTF8.GetString(bytes);
    }

    private static byte[] ReadBytes(string folder, string path, string shown)
    {
        var file = new FileInfo(path);
        if (file.LinkTarget is not null)
        {
            // A link may lead to another level in the folder, never to a file elsewhere on the machine.
            var target = file.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !IsInside(folder, target.FullName))
            {
                throw new LevelFileException(shown, "", "it links to a file outside the levels folder.");
            }

            file = new FileInfo(target.FullName);
        }

        if (!file.Exists)
        {
            throw new LevelFileException(shown, "", Directory.Exists(file.FullName) ? "it is a folder, not a file." : "there is no such file.");
        }

        // Pipes and devices report no length: opening a pipe would wait for a writer and a device may never end.
        if (file.Length == 0)
        {
            throw new LevelFileException(shown, "", "it is empty or not a regular file.");
        }

        if (file.Length > LevelLimits.MaxFileBytes)
        {
            throw new LevelFileException(shown, "", $"it is larger than the 1 MB ({LevelLimits.MaxFileBytes} bytes) a level file may be.");
        }

        // Only the length seen is read: a file that grows meanwhile is cut there, never read without end.
        using var stream = file.OpenRead();
        var buffer = new byte[file.Length];
        var length = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        return length == buffer.Length ? buffer : buffer[..length];
    }

    private static bool IsInside(string folder, string path)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(root, StringComparison.Ordinal);
    }

    private static int FirstInvalidByte(ReadOnlySpan<byte> bytes)
    {
        var offset = 0;
        while (offset < bytes.Length && Rune.DecodeFromUtf8(bytes[offset..], out _, out var consumed) == OperationStatus.Done)
        {
            offset += consumed;
        }

        return Math.Min(offset, bytes.Length - 1);
    }
}
