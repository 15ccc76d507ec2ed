using Pathmarch.Engine;

namespace Pathmarch.Game.Hero;

/// <summary>The hero the player steers.</summary>
public sealed class HeroCharacterController : Behaviour
{
    /// <summary>Makes the hero bigger and stronger (a multiplier gate calls it).</summary>
    public void GrowCharacter(float v)
    {
    }
}
