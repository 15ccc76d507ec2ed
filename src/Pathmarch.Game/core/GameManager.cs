using Pathmarch.Engine;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Core;

/// <summary>
/// The game's manager: starts the first gameplay phase when the game starts and chains each phase's end
/// to the start of the next, reports game start and end to the publisher hooks, and in development mode
/// offers the hotkeys N (pass and next), B (previous), R (restart), W (win) and L (lose), each with Shift held:
/// W alone steers the hero, and a stray key should not end or restart a level.
/// </summary>
public sealed class GameManager : PebbleGameManager<GameManager>
{
    /// <summary>The screens' coordinator; the screens reach it through here.</summary>
    public UIManager? uiManager;

    public List<GameplayPhase> gameplayPhases = new();
    public int currentGameplayPhaseIndex;

    private readonly Action _tryNextPhase;

    public GameManager() => _tryNextPhase = TryNextPhase;

    public override void OnGameStarted()
    {
        Log.Info("Game Started!");
        PublisherManager.get.GameStart(currentFakeLevelIndex);
        TryNextPhase();
    }

    public override void OnWin()
    {
        Log.Info("You Won!");
        PublisherManager.get.GameEnd(true, CurrencyManager.get.currentCoins, currentFakeLevelIndex);
    }

    public override void OnLoose()
    {
        Log.Info("You Lost!");
        PublisherManager.get.GameEnd(false, CurrencyManager.get.currentCoins, currentFakeLevelIndex);
    }

    public override void OnPause(bool isGamePaused)
    {
        IsGamePaused = isGamePaused;
        Log.Info(isGamePaused ? "Game Paused!" : "Game Resumed!");
    }

    protected override void OnUpdate()
    {
        if (!App.IsEditor || !(Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift)))
        {
            return;
        }

        if (Input.GetKeyDown(Key.N))
        {
            GoToNextLevelAndAddLevel();
        }

        if (Input.GetKeyDown(Key.B))
        {
            GoToPreviousLevel();
        }

        if (Input.GetKeyDown(Key.R))
        {
            RestartGame();
        }

        if (Input.GetKeyDown(Key.W))
        {
            GameEnd(true);
        }

        if (Input.GetKeyDown(Key.L))
        {
            GameEnd(false);
        }
    }

    /// <summary>Starts the next phase; the index moves on only once its start has returned.</summary>
    private void TryNextPhase()
    {
        if (currentGameplayPhaseIndex >= gameplayPhases.Count)
        {
            return;
        }

        gameplayPhases[currentGameplayPhaseIndex].StartPhase(_tryNextPhase);
        currentGameplayPhaseIndex++;
    }
}
