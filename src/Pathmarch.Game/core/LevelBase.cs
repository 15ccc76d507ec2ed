using Pathmarch.Engine;

namespace Pathmarch.Game.Core;

/// <summary>What a level template carries so that the game manager can find and copy it.</summary>
public abstract class LevelBase : Behaviour
{
}
