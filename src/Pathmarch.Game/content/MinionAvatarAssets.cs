using Pathmarch.Engine;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Content;

/// <summary>
/// The avatars a minion can wear: the chess piece, the disc and the stick figure, each in an ally (blue)
/// and an enemy (red) variant, every one with a look per class of <see cref="MinionClassAssets"/>. A minion
/// template names the variant of its team. Built once per run (their templates live outside every scene)
/// and shared by every load of the game scene.
/// </summary>
public sealed class MinionAvatarAssets
{
    private static readonly PerWorld<MinionAvatarAssets> s_byWorld = new(static _ => MinionAvatarContent.CreateAvatars());

    internal MinionAvatarAssets(
        MinionAvatarConfigurationSO chessAlly,
        MinionAvatarConfigurationSO chessEnemy,
        MinionAvatarConfigurationSO discAlly,
        MinionAvatarConfigurationSO discEnemy,
        MinionAvatarConfigurationSO stickmanAlly,
        MinionAvatarConfigurationSO stickmanEnemy)
    {
        ChessAlly = chessAlly;
        ChessEnemy = chessEnemy;
        DiscAlly = discAlly;
        DiscEnemy = discEnemy;
        StickmanAlly = stickmanAlly;
        StickmanEnemy = stickmanEnemy;
        List = new MinionAvatarListSO
        {
            Name = "Minion Avatars",
            minionAvatars = [chessAlly, chessEnemy, discAlly, discEnemy, stickmanAlly, stickmanEnemy],
        };
    }

    /// <summary>The avatars of the current world, built the first time they are asked for.</summary>
    public static MinionAvatarAssets Current => s_byWorld.Current;

    public MinionAvatarConfigurationSO ChessAlly { get; }

    public MinionAvatarConfigurationSO ChessEnemy { get; }

    public MinionAvatarConfigurationSO DiscAlly { get; }

    public MinionAvatarConfigurationSO DiscEnemy { get; }

    public MinionAvatarConfigurationSO StickmanAlly { get; }

    public MinionAvatarConfigurationSO StickmanEnemy { get; }

    /// <summary>Every avatar above, in this order.</summary>
    public MinionAvatarListSO List { get; }
}
