using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Content;

/// <summary>The body that the level's minions stand in with until the game's own avatar styles are in; it shows no attack.</summary>
public sealed class PlaceholderMinionAvatar : IMinionAvatar
{
    public override void OnAttack()
    {
    }
}
