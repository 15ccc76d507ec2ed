namespace Pathmarch.Game.Core;

/// <summary>Where the player is in one attempt at a level: on the landing screen, playing, or looking at the results.</summary>
public enum GameState
{
    Landing = 0,
    Playing = 1,
    Results = 2,
}
