using System.Text.Json;
using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>Reads and checks one level file (the format is described in docs/levels.md).</summary>
public static class LevelFileReader
{
    public const float MaxGroundSize = 500f;

    public static readonly Color DefaultGroundColor = Color.FromHex("#7DBE6A");

    public static LevelDefinition Read(string file, string json)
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
            var level = new JsonFieldReader(document.RootElement, file, "");
            var name = level.RequireString("name");
            if (string.IsNullOrWhiteSpace(name))
            {
                throw new LevelFileException(file, "name", "must not be empty.");
            }

            var ground = level.RequireObject("ground");
            var width = ground.RequireFloat("width", 4f, MaxGroundSize);
            var depth = ground.RequireFloat("depth", 4f, MaxGroundSize);
            var color = ground.ReadColor("color", DefaultGroundColor);
            ground.RefuseUnknownFields();
            level.RefuseUnknownFields();
            return new LevelDefinition(file, name, width, depth, color);
        }
    }
}
