namespace Pathmarch.Engine;

/// <summary>
/// The file operations behind <see cref="PrefsStore"/>, on the real file system. Tests derive from it to
/// make a read or a write fail the way a locked file or a full disk does; every failure is an
/// <see cref="IOException"/> or an <see cref="UnauthorizedAccessException"/>.
/// </summary>
public class PrefsFileSystem
{
    private const int MaxLinkHops = 40;

    /// <summary>The length of the file at <paramref name="path"/> (following links), or null when there is none.</summary>
    public virtual long? FileLength(string path)
    {
        // A link's own length is that of the name it points to, so the chain is followed to its end.
        var file = new FileInfo(path);
        for (var hops = 0; file.LinkTarget is { } target && hops < MaxLinkHops; hops++)
        {
            file = new FileInfo(Path.Combine(file.DirectoryName ?? "", target));
        }

        return file.Exists && file.LinkTarget is null ? file.Length : null;
    }

    public virtual bool IsDirectory(string path) => Directory.Exists(path);

    /// <summary>Whether anything at all has this name: a file, a directory or a link, even a broken one.</summary>
    public virtual bool Exists(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>Reads the file, stopping once more than <paramref name="maxBytes"/> bytes have come.</summary>
    public virtual byte[] Read(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var result = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while (result.Length <= maxBytes && (read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            result.Write(chunk, 0, read);
        }

        return result.ToArray();
    }

    public virtual void Write(string path, string text) => File.WriteAllText(path, text);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/>.</summary>
    public virtual void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    /// <summary>Renames a file, link, pipe or directory to a name that is free; never opens it.</summary>
    public virtual void Move(string source, string destination)
    {
        if (Directory.Exists(source) && new DirectoryInfo(source).LinkTarget is null)
        {
            Directory.Move(source, destination);
        }
        else
        {
            File.Move(source, destination);
        }
    }

    public virtual void Copy(string source, string destination) => File.Copy(source, destination);

    public virtual void Delete(string path) => File.Delete(path);
}
