using System.Text.Json;
using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>
/// The shipped levels in play order: <c>levels/levels.json</c> in the content folder lists the level files. An entry
/// of the list that names no usable file, and a file that cannot be read or does not pass the checks, is logged as an
/// error naming the file, the field and the reason, and is left out; the other levels still play.
/// </summary>
public static class LevelCatalog
{
    public const string Folder = "levels";
    public const string IndexFile = "levels.json";

    public static IReadOnlyList<LevelDefinition> Load(string contentFolder, LogBook log)
    {
        var folder = Path.Combine(contentFolder, Folder);
        var shownIndex = Path.Combine(Folder, IndexFile);
        var refused = new List<LevelFileException>();
        IReadOnlyList<string> files;
        try
        {
            files = ReadIndex(LevelFileText.Read(folder, Path.Combine(folder, IndexFile), shownIndex), shownIndex, refused);
        }
        catch (LevelFileException exception)
        {
            log.Error(exception.Message);
            return Array.Empty<LevelDefinition>();
        }

        foreach (var entry in refused)
        {
            log.Error(entry.Message);
        }

        var levels = new List<LevelDefinition>();
        foreach (var file in files)
        {
            var shown = Path.Combine(Folder, file);
            try
            {
                levels.Add(LevelFileReader.Read(shown, LevelFileText.Read(folder, Path.Combine(folder, file), shown)));
            }
            catch (LevelFileException exception)
            {
                log.Error(exception.Message);
            }
        }

        var listed = files.Count + refused.Count;
        if (levels.Count == 0 && listed > 0)
        {
            log.Error($"No level can be played: all {listed} entries of '{shownIndex}' were refused.");
        }

        return levels;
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
