using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Content;

/// <summary>
/// The minion classes and avatar styles that level files name, and the game's assets each name stands for
/// (<see cref="MinionClassAssets"/> and <see cref="MinionAvatarAssets"/>).
/// </summary>
public static class LevelMinionAssets
{
    public const int PlayerTeam = 0;
    public const int EnemyTeam = 1;

    public const string DefaultClass = "melee";
    public const string DefaultAvatar = "stickman";

    /// <summary>The class names a level file may use.</summary>
    public static readonly string[] ClassNames = ["melee", "neutral", "archer", "giant"];

    /// <summary>The avatar style names a level file may use.</summary>
    public static readonly string[] AvatarNames = ["chess", "disc", "stickman"];

    /// <summary>The class asset for <paramref name="name"/>, one of <see cref="ClassNames"/>.</summary>
    public static MinionClassSO ClassNamed(string name)
    {
        var classes = MinionClassAssets.Current;
        return name switch
        {
            "melee" => classes.Melee,
            "neutral" => classes.Neutral,
            "archer" => classes.Archer,
            "giant" => classes.Giant,
            _ => throw Unknown(name, ClassNames, "class"),
        };
    }

    /// <summary>The avatar asset of style <paramref name="name"/> (one of <see cref="AvatarNames"/>) in the colours of <paramref name="team"/>.</summary>
    public static MinionAvatarConfigurationSO AvatarNamed(string name, int team)
    {
        if (team is not (PlayerTeam or EnemyTeam))
        {
            throw new ArgumentOutOfRangeException(nameof(team), team, "A minion is of the player's team (0) or the enemy's (1).");
        }

        var avatars = MinionAvatarAssets.Current;
        var ally = team == PlayerTeam;
        return name switch
        {
            "chess" => ally ? avatars.ChessAlly : avatars.ChessEnemy,
            "disc" => ally ? avatars.DiscAlly : avatars.DiscEnemy,
            "stickman" => ally ? avatars.StickmanAlly : avatars.StickmanEnemy,
            _ => throw Unknown(name, AvatarNames, "avatar style"),
        };
    }

    private static ArgumentException Unknown(string name, string[] names, string kind)
        => new($"'{name}' is not a minion {kind}; the known ones are {string.Join(", ", names)}.", nameof(name));
}
