using System.Numerics;
using System.Text.Json;
using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>Reads and checks one level file (the format is described in docs/levels.md).</summary>
public static class LevelFileReader
{
    public const float MaxGroundSize = 500f;
    public const int MaxMinionsPerBattalion = 60;
    public const int MaxHealth = 100_000;
    public const int MaxAttackPower = 100_000;
    public const float MinAttackPeriod = 0.05f;
    public const float MaxAttackPeriod = 60f;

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
            var battalions = ReadBattalions(level, width, depth);
            level.RefuseUnknownFields();
            return new LevelDefinition(file, name, width, depth, color, battalions);
        }
    }

    private static BattalionDefinition[] ReadBattalions(JsonFieldReader level, float width, float depth)
    {
        var entries = level.ReadObjects("battalions");
        var battalions = new BattalionDefinition[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var position = entry.RequireObject("position");
            var x = position.RequireFloat("x", -width * 0.5f, width * 0.5f);
            var z = position.RequireFloat("z", -depth * 0.5f, depth * 0.5f);
            position.RefuseUnknownFields();
            battalions[i] = new BattalionDefinition(
                new Vector2(x, z),
                entry.RequireInt("minions", 1, MaxMinionsPerBattalion),
                entry.ReadInt("team", LevelMinionAssets.PlayerTeam, LevelMinionAssets.PlayerTeam, LevelMinionAssets.EnemyTeam),
                entry.ReadInt("health", MinionContent.Health, 1, MaxHealth),
                entry.ReadInt("attackPower", MinionContent.AttackPower, 0, MaxAttackPower),
                entry.ReadFloat("attackPeriod", MinionContent.AttackPeriod, MinAttackPeriod, MaxAttackPeriod),
                entry.ReadChoice("class", LevelMinionAssets.DefaultClass, LevelMinionAssets.ClassNames),
                entry.ReadChoice("avatar", LevelMinionAssets.DefaultAvatar, LevelMinionAssets.AvatarNames));
            entry.RefuseUnknownFields();
        }

        return battalions;
    }
}
