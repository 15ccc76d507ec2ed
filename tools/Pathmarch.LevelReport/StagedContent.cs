/*
 * Builds a throwaway content folder in the constructor, holding numbered level copies, an index
 * naming them and the database, and removes it on Dispose. Keep the instance alive while anything
 * still reads from Folder.
 */
using System.Text.Json;
using Pathmarch.Game.Content;
using PebbleGames;

namespace Pathmarch.LevelReport;

/// <summary>A temporary content folder: the shipped database beside copies of the chosen level files, listed in the order given.</summary>
internal sealed class StagedContent : IDisposable
{
    public StagedContent(string shippedContent, IReadOnlyList<string> levelFiles)
    {
        // The fresh GUID keeps simultaneous runs apart.
        Folder = Path.Combine(Path.GetTempPath(), "pathmarch-level-report", Guid.NewGuid().ToString("N"), "content");
        var levels = Path.Combine(Folder, LevelCatalog.Folder);
        Directory.CreateDirectory(levels);
        var names = new List<string>();
        for (var i = 0; i < levelFiles.Count; i++)
        {
            // The position prefix keeps equal file names from different folders from colliding: a
            // third file a.json becomes 03-a.json.
            var name = $"{i + 1:D2}-{Path.GetFileName(levelFiles[i])}";
            File.Copy(levelFiles[i], Path.Combine(levels, name));
            names.Add(name);
        }

        File.WriteAllText(Path.Combine(levels, LevelCatalog.IndexFile), JsonSerializer.Serialize(new { levels = names }));
        var database = DbManager.PackagedDatabaseName + DbManager.PackagedDatabaseExtension;
        var staged = Path.Combine(Folder, database);
        Directory.CreateDirectory(Path.GetDirectoryName(staged)!);
        File.Copy(Path.Combine(shippedContent, database), staged);
    }

    public string Folder { get; }

    /// <summary>
    /// Deletes the GUID folder, the parent of Folder, so no empty shell stays behind.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(Folder)!, recursive: true);
}
