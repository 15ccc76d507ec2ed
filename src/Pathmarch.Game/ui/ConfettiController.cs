using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.UI;

/// <summary>The celebration of a won level: particle systems placed in the scene that play when the game ends in a win.</summary>
public sealed class ConfettiController : Behaviour
{
    public List<ParticleSystem> confettiShowers = new();
    public ParticleSystem? confettiExplosion;

    /// <summary>Plays every shower in list order, then the explosion when there is one.</summary>
    public void ShowConfetti()
    {
        for (var i = 0; i < confettiShowers.Count; i++)
        {
            confettiShowers[i].Play();
        }

        confettiExplosion?.Play();
    }

    protected override void OnStart() => GameManager.get.OnGameEnd.AddListener(ShowConfettiOnWin);

    private void ShowConfettiOnWin(bool win)
    {
        if (win)
        {
            ShowConfetti();
        }
    }
}
