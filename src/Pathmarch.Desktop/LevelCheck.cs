using Pathmarch.Game.Content;

namespace Pathmarch.Desktop;

/// <summary>
/// Checks level files without starting the game: one file, or a folder (the files its <c>levels.json</c> lists, or
/// every <c>.json</c> file in it when it has no list). Every refusal is written to the error writer naming the file,
/// the field and the reason; a summary line follows on the output writer.
/// </summary>
public static class LevelCheck
{
    /// <summary>Checks what <paramref name="path"/> names; returns <see cref="ExitCode.Success"/> only when every file passes.</summary>
    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        var refusals = new List<LevelFileException>();
        int files;
        if (Directory.Exists(path))
        {
            files = CheckFolder(path, refusals);
        }
        else if (File.Exists(path))
        {
            files = Path.GetFileName(path) == LevelCatalog.IndexFile ? CheckList(Path.GetDirectoryName(Path.GetFullPath(path))!, path, refusals) : CheckFile(path, refusals);
        }
        else
        {
            errors.WriteLine($"--check-levels: there is no file or folder '{path}'.");
            return ExitCode.Refused;
        }

        foreach (var refusal in refusals)
        {
            errors.WriteLine(refusal.Message);
        }

        if (files == 0 && refusals.Count == 0)
        {
            errors.WriteLine($"--check-levels: '{path}' holds no level file (.json) to check.");
            return ExitCode.Failed;
        }

        output.WriteLine(refusals.Count == 0
            ? $"'{path}': {Files(files)} checked, all pass."
            : $"'{path}': {Files(files)} checked, {refusals.Count} refused as above.");
        return refusals.Count == 0 ? ExitCode.Success : ExitCode.Failed;
    }

    private static string Files(int count) => count == 1 ? "1 level file" : $"{count} level files";

    /// <summary>The folder's list when it has one, otherwise each of its <c>.json</c> files in name order; returns how many level files were read.</summary>
    private static int CheckFolder(string folder, List<LevelFileException> refusals)
    {
        var index = Path.Combine(folder, LevelCatalog.IndexFile);
        if (File.Exists(index))
        {
            return CheckList(folder, index, refusals);
        }

        var names = Directory.GetFiles(folder, "*.json");
        Array.Sort(names, StringComparer.Ordinal);
        foreach (var name in names)
        {
            CheckFile(name, refusals);
        }

        return names.Length;
    }

    private static int CheckList(string folder, string index, List<LevelFileException> refusals)
    {
        IReadOnlyList<string> names;
        try
        {
            names = LevelCatalog.ReadIndex(LevelFileText.Read(folder, Path.GetFullPath(index), index), index, refusals);
        }
        catch (LevelFileException exception)
        {
            refusals.Add(exception);
            return 0;
        }

        var shownFolder = Path.GetDirectoryName(index) ?? "";
        foreach (var name in names)
        {
            var shown = Path.Combine(shownFolder, name);
            try
            {
                LevelFileReader.Read(shown, LevelFileText.Read(folder, Path.Combine(folder, name), shown));
            }
            catch (LevelFileException exception)
            {
                refusals.Add(exception);
            }
        }

        return names.Count;
    }

    private static int CheckFile(string path, List<LevelFileException> refusals)
    {
        try
        {
            LevelCatalog.ReadFile(path);
        }
        catch (LevelFileException exception)
        {
            refusals.Add(exception);
        }

        return 1;
    }
}
