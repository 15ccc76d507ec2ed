using System.Text.Json;
using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>
/// The levels in play order: the shipped campaign, listed by <c>levels/levels.json</c> in the content folder, then the
/// player's own levels, listed by <c>levels/levels.json</c> in the data folder when that folder has one. An entry of a
/// list that names no usable file, and a file that cannot be read or does not pass the checks, is logged as an error
/// naming the file, the field and the reason, and is left out; the other levels still play.
/// </summary>
public static class LevelCatalog
{
    public const string Folder = "levels";
    public const string IndexFile = "levels.json";

    /// <summary>The shipped levels alone.</summary>
    public static IReadOnlyList<LevelDefinition> Load(string contentFolder, LogBook log)
    {
        var levels = new List<LevelDefinition>();
        LoadList(Path.Combine(contentFolder, Folder), Folder, log, levels);
        return levels;
    }

    /// <summary>The shipped levels, then the player's own from <paramref name="dataFolder"/>; a data folder without a levels folder adds none.</summary>
    public static IReadOnlyList<LevelDefinition> Load(string contentFolder, string dataFolder, LogBook log)
    {
        var levels = new List<LevelDefinition>();
        LoadList(Path.Combine(contentFolder, Folder), Folder, log, levels);
        var shipped = levels.Count;
        var own = Path.Combine(dataFolder, Folder);
        if (Directory.Exists(own))
        {
            LoadList(own, own, log, levels);
            log.Info($"{levels.Count - shipped} of the player's own levels from '{own}' follow the {shipped} shipped ones.");
        }

        return levels;
    }

    /// <summary>
    /// One level file from anywhere on disk, with the checks a listed one passes; a refusal is a
    /// <see cref="LevelFileException"/> naming <paramref name="path"/> as given.
    /// </summary>
    public static LevelDefinition ReadFile(string path) => LevelFileReader.Read(path, ReadFileText(path));

    /// <summary>
    /// The text of a level file anywhere on disk, read as a listed one is, in the folder it lies in; a link named
    /// directly is followed first, since the one who named it chose where it leads.
    /// </summary>
    public static string ReadFileText(string path)
    {
        var full = Path.GetFullPath(path);
        var file = new FileInfo(full);
        if (file.LinkTarget is not null && file.ResolveLinkTarget(returnFinalTarget: true) is { } target)
        {
            full = target.FullName;
        }

        return LevelFileText.Read(Path.GetDirectoryName(full)!, full, path);
    }

    /// <summary>
    /// The levels the list in <paramref name="folder"/> names, added to <paramref name="levels"/>; files are shown in
    /// messages under <paramref name="shownFolder"/>.
    /// </summary>
    private static void LoadList(string folder, string shownFolder, LogBook log, List<LevelDefinition> levels)
    {
        var shownIndex = Path.Combine(shownFolder, IndexFile);
        var refused = new List<LevelFileException>();
        IReadOnlyList<string> files;
        try
        {
            files = ReadIndex(LevelFileText.Read(folder, Path.Combine(folder, IndexFile), shownIndex), shownIndex, refused);
        }
        catch (LevelFileException exception)
        {
            log.Error(exception.Message);
            return;
        }

        foreach (var entry in refused)
        {
            log.Error(entry.Message);
        }

        var read = 0;
        foreach (var file in files)
        {
            var shown = Path.Combine(shownFolder, file);
            try
            {
                levels.Add(LevelFileReader.Read(shown, LevelFileText.Read(folder, Path.Combine(folder, file), shown)));
                read++;
            }
            catch (LevelFileException exception)
            {
                log.Error(exception.Message);
            }
        }

        var listed = files.Count + refused.Count;
        if (read == 0 && listed > 0)
        {
            log.Error($"No level can be played: all {listed} entries of '{shownIndex}' were refused.");
        }
    }

    /// <summary>
    /// The file names the level list gives, in order. A list that is not an object with a <c>levels</c> list of names
    /// is refused whole; an entry that is not a plain <c>.json</c> file name in the levels folder is added to
    /// <paramref name="refused"/> and left out.
    /// </summary>
    public static IReadOnlyList<string> ReadIndex(string json, string file, ICollection<LevelFileException> refused)
    {
        using (var document = JsonFieldReader.Parse(file, json))
        {
            var index = new JsonFieldReader(document.RootElement, file, "");
            if (!index.Has("levels"))
            {
                throw new LevelFileException(file, "levels", "missing; expected a list of level file names.");
            }

            var items = index.ReadArray("levels");
            index.RefuseUnknownFields();
            if (items.Count == 0)
            {
                throw new LevelFileException(file, "levels", "lists no level file.");
            }

            var names = new List<string>();
            for (var i = 0; i < items.Count; i++)
            {
                var fault = FaultOf(items[i]);
                if (fault is null)
                {
                    names.Add(items[i].GetString()!);
                }
                else
                {
                    refused.Add(new LevelFileException(file, $"levels[{i}]", fault));
                }
            }

            return names;
        }
    }

    /// <summary>Why an entry of the list names no level file, or null when it is a plain name of a <c>.json</c> file in the folder.</summary>
    private static string? FaultOf(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.String)
        {
            return $"expected a file name, found {JsonFieldReader.Describe(entry)}.";
        }

        var name = JsonFieldReader.TextOf(entry);
        if (name is null)
        {
            return "the name is not valid text.";
        }

        var shown = LevelFileException.Quote(name);
        if (name.Any(char.IsControl))
        {
            return $"'{shown}' holds a control character; a level file name is a plain .json file name in the levels folder.";
        }

        // Names come from a data file: keep them to plain names so that no entry reaches outside the folder.
        if (name.IndexOfAny(['/', '\\']) >= 0 || name != Path.GetFileName(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || !name.EndsWith(".json", StringComparison.Ordinal))
        {
            return $"'{shown}' is not a plain .json file name in the levels folder.";
        }

        return null;
    }
}
