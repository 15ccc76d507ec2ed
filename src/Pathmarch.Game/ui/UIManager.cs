using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.UI;

/// <summary>
/// Sits between the game manager and the screens: the game's start and end become screen events, and the
/// screens' buttons become game-manager calls. It also keeps the game manager's <see cref="GameState"/>:
/// Playing from the start, Results from the end.
/// </summary>
public sealed class UIManager : Behaviour
{
    /// <summary>The game has started: the screens switch to play mode.</summary>
    public readonly GameEvent OnGUIChangeToPlayMode = new();

    public readonly GameEvent OnGameEndLoseEvent = new();

    public readonly GameEvent OnGameEndWinEvent = new();

    /// <summary>The game has ended, either way; invoked before the win or lose event.</summary>
    public readonly GameEvent OnGameEndEvent = new();

    public GameManager? gameManager;

    public void OnGameStart()
    {
        Manager.CurrentGameState = GameState.Playing;
        OnGUIChangeToPlayMode.Invoke();
    }

    public void OnGameEnd(bool win)
    {
        Manager.CurrentGameState = GameState.Results;
        OnGameEndEvent.Invoke();
        (win ? OnGameEndWinEvent : OnGameEndLoseEvent).Invoke();
    }

    public void OnPlayButtonPress() => Manager.GameStart();

    /// <summary>The next level after a win (whose progress the game manager has stored); the same level otherwise.</summary>
    public void OnNextButtonPress() => Manager.GoToNextLevel(false);

    public void OnRetryButtonPress() => Manager.RestartGame();

    /// <summary>Pauses or resumes: the one press toggles.</summary>
    public void OnPauseButtonPress() => Manager.Pause();

    protected override void OnStart()
    {
        gameManager = GameManager.get;
        gameManager.OnGameStart.AddListener(OnGameStart);
        gameManager.OnGameEnd.AddListener(OnGameEnd);
    }

    private GameManager Manager => gameManager ?? throw new InvalidOperationException($"The screens' coordinator on '{Name}' has not found the game manager yet: it does when it first becomes active.");
}
