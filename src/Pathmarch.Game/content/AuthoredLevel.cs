using System.Runtime.CompilerServices;
using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>
/// One level file played on its own in place of the campaign, for its author: the file is read again on every load of
/// the game scene, so a saved change plays on the next restart. An edit that breaks the file is logged as an error
/// naming the file, the field and the reason, and the last version that passed the checks keeps playing.
/// </summary>
public sealed class AuthoredLevel
{
    /// <summary>The progress keys a level played alone is counted under, apart from the campaign's.</summary>
    public const string LevelKey = "Authored Level";
    public const string FakeLevelKey = "Authored Fake Level";
    public const string RealLevelKey = "Authored Real Level";

    private static readonly ConditionalWeakTable<World, AuthoredLevel> s_byWorld = new();

    private string _text;

    private AuthoredLevel(string path, string text)
    {
        Path = path;
        _text = text;
        Definition = LevelFileReader.Read(path, text);
    }

    /// <summary>The file as it was given.</summary>
    public string Path { get; }

    /// <summary>The last version of the file that passed the checks.</summary>
    public LevelDefinition Definition { get; private set; }

    /// <summary>The refusal of the last reading, or null when the file last read passed the checks.</summary>
    public LevelFileException? Refusal { get; private set; }

    /// <summary>Reads the file at <paramref name="path"/>; a refusal is a <see cref="LevelFileException"/> and nothing is kept.</summary>
    public static AuthoredLevel Open(string path) => new(path, LevelCatalog.ReadFileText(path));

    /// <summary>The level <paramref name="world"/> plays in place of the campaign, or null when it plays the campaign.</summary>
    public static AuthoredLevel? Of(World world) => s_byWorld.TryGetValue(world, out var level) ? level : null;

    /// <summary>Makes <paramref name="world"/> play this level alone, from its next load of the game scene.</summary>
    public void PlayIn(World world) => s_byWorld.AddOrUpdate(world, this);

    /// <summary>Reads the file again; true when it now gives another level than before, false when it is unchanged or refused.</summary>
    public bool Reload(LogBook log)
    {
        string text;
        LevelDefinition read;
        try
        {
            text = LevelCatalog.ReadFileText(Path);
            read = LevelFileReader.Read(Path, text);
        }
        catch (LevelFileException exception)
        {
            Refusal = exception;
            log.Error($"{exception.Message} The last version that passed the checks plays instead.");
            return false;
        }

        Refusal = null;
        if (text == _text)
        {
            return false;
        }

        _text = text;
        Definition = read;
        log.Info($"Level file '{Path}' changed; playing the new version.");
        return true;
    }
}
