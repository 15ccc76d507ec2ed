using System.Text.Json;
using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>
/// The shipped levels in play order: <c>levels/levels.json</c> in the content folder lists the level
/// files. A file that cannot be read or does not pass the checks is logged as an error naming the file,
/// the field and the reason, and is left out; the other levels still play.
/// </summary>
public static class LevelCatalog
{
    public const string Folder = "levels";
    public const string IndexFile = "levels.json";

    public static IReadOnlyList<LevelDefinition> Load(string contentFolder, LogBook log)
    {
        var folder = Path.Combine(contentFolder, Folder);
        var indexPath = Path.Combine(folder, IndexFile);
        IReadOnlyList<string> files;
        try
        {
            files = ReadIndex(File.ReadAllText(indexPath), Path.Combine(Folder, IndexFile));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Error($"The level list '{indexPath}' could not be read: {exception.Message}");
            return Array.Empty<LevelDefinition>();
        }
        catch (LevelFileException exception)
        {
            log.Error(exception.Message);
            return Array.Empty<LevelDefinition>();
        }

        var levels = new List<LevelDefinition>();
        foreach (var file in files)
        {
            var shown = Path.Combine(Folder, file);
            try
            {
                levels.Add(LevelFileReader.Read(shown, File.ReadAllText(Path.Combine(folder, file))));
            }
            catch (LevelFileException exception)
            {
                log.Error(exception.Message);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                log.Error($"Level file '{shown}' refused: it could not be read ({exception.Message}).");
            }
        }

        return levels;
    }

    /// <summary>The file names listed by the index; each must be a plain file name inside the levels folder.</summary>
    public static IReadOnlyList<string> ReadIndex(string json, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new LevelFileException(file, "", $"not valid JSON ({exception.Message})");
        }

        using (document)
        {
            var index = new JsonFieldReader(document.RootElement, file, "");
            var names = new List<string>();
            var items = index.ReadArray("levels");
            for (var i = 0; i < items.Count; i++)
            {
                var field = $"levels[{i}]";
                if (items[i].ValueKind != JsonValueKind.String)
                {
                    throw new LevelFileException(file, field, "expected a file name.");
                }

                var name = items[i].GetString()!;
                // Names come from a data file: keep them to plain names so that no entry reaches outside the folder.
                if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name != Path.GetFileName(name) || name is "." or ".." || !name.EndsWith(".json", StringComparison.Ordinal))
                {
                    throw new LevelFileException(file, field, $"'{name}' is not a plain .json file name in the levels folder.");
                }

                names.Add(name);
            }

            index.RefuseUnknownFields();
            return names;
        }
    }
}
