using Pathmarch.Game.Content;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

/// <summary>A stand-in avatar that notes its reactions in the order they come.</summary>
public sealed class ProbeAvatar : IMinionAvatar
{
    public List<string> reactions = new();

    /// <summary>Dies with the game's own minion death effect, as every shipped avatar does.</summary>
    public ProbeAvatar() => minionDeathEffect = GameEffects.Current.MinionDeath;

    public override void OnAttack() => reactions.Add("attack");

    public override void OnDamaged() => reactions.Add("damaged");

    public override void OnDeath()
    {
        reactions.Add("death");
        base.OnDeath();
    }
}
