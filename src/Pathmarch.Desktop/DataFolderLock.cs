using System.Globalization;
using System.Text;

namespace Pathmarch.Desktop;

/// <summary>
/// Keeps one copy of the game on a data folder at a time: <see cref="FileName"/> in the folder is locked for
/// the whole run and holds the holder's process id. The operating system lets the lock go when the process
/// ends, however it ends, so a file left by a copy that died blocks nothing. The file itself stays: deleting
/// it on exit would let a copy starting at that moment lock a name that is already gone. Where the file cannot
/// be opened (a read-only folder) or the file system cannot lock at all, the run goes on unlocked, as it would
/// with a folder it cannot save in, and <see cref="Warning"/> says so.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pathmarch.lock";

    /// <summary>
    /// The lock covers one byte past the process id rather than the id itself, so that another copy can read
    /// the id even where locks bar reading (Windows); elsewhere they are advisory and the id reads anyway.
    /// </summary>
    private const long LockedByte = 4096;

    private const int MaxIdBytes = 32;

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file, string? warning)
    {
        _file = file;
        Warning = warning;
    }

    /// <summary>Why the folder is not locked although the run goes on, for the log; null when it is locked.</summary>
    public string? Warning { get; }

    /// <summary>
    /// Makes the folder if needed and locks it; null when another copy holds it, with that copy's process id
    /// when it can be read. A folder that cannot be made throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out int? holder)
    {
        holder = null;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        FileStream file;
        try
        {
            // macOS has no byte-range locks: there the whole file is locked as it is opened, and the holder's id cannot be read.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, OperatingSystem.IsMacOS() ? FileShare.None : FileShare.ReadWrite);
        }
        catch (IOException exception) when (OperatingSystem.IsMacOS() && HeldElsewhere(exception))
        {
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, Unlocked(folder, exception));
        }

        if (OperatingSystem.IsMacOS())
        {
            return Claim(file, warning: null);
        }

        try
        {
            file.Lock(LockedByte, 1);
        }
        catch (IOException exception) when (HeldElsewhere(exception))
        {
            holder = ReadHolder(file);
            file.Dispose();
            return null;
        }
        catch (IOException exception)
        {
            return Claim(file, Unlocked(folder, exception));
        }

        return Claim(file, warning: null);
    }

    /// <summary>Lets the folder go; the process ending does the same.</summary>
    public void Dispose() => _file?.Dispose();

    private static string Unlocked(string folder, Exception exception)
        => $"The data folder '{folder}' could not be locked ({exception.Message}); a second copy of Pathmarch on it would not be stopped.";

    private static DataFolderLock Claim(FileStream file, string? warning)
    {
        try
        {
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture)));
            file.Flush(flushToDisk: true);
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same, only another copy cannot name this one.
        }

        return new DataFolderLock(file, warning);
    }

    /// <summary>
    /// Whether a lock failed because another process holds it: EAGAIN (11 on Linux, 35 on the BSDs and macOS)
    /// or EACCES (13), or Windows's sharing and lock violations; anything else means locks do not work there.
    /// </summary>
    private static bool HeldElsewhere(IOException exception)
        => exception.HResult is 11 or 13 or 35 || (exception.HResult & 0xFFFF) is 0x20 or 0x21;

    private static int? ReadHolder(FileStream file)
    {
        try
        {
            var bytes = new byte[MaxIdBytes];
            var count = file.Read(bytes, 0, bytes.Length);
            return int.TryParse(Encoding.ASCII.GetString(bytes, 0, count).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
