namespace Pathmarch.Game.Minions;

/// <summary>A melee class under another name: it fights exactly like <see cref="MinionClassMelee"/>.</summary>
public sealed class MinionClassNeutral : MinionClassMelee
{
}
