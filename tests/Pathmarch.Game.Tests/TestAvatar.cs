using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

/// <summary>A stand-in avatar style without an attack reaction.</summary>
public sealed class TestAvatar : IMinionAvatar
{
    public override void OnAttack()
    {
    }
}
