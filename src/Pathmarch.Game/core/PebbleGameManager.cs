using System.Diagnostics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Core;

/// <summary>
/// The base of a game's manager: game start, end and pause, the level templates in play order, the level
/// instance of this attempt and the level progression kept in the stored preferences. It lives in the game
/// scene, so every retry and every move to another level builds a fresh one; only the preferences carry
/// progress from one attempt to the next.
/// </summary>
/// <remarks>
/// "Current Level", "Current Fake Level" and "Real Level" decide what the next load plays; they are written
/// only by <see cref="LevelPassed"/>, <see cref="GoToPreviousLevel"/> and the list-completed case of
/// <see cref="LoadLevel"/>. The in-memory indices are read once, at creation, and never follow later writes.
/// A stored value below a key's default, which no progression writes, is logged and deleted when it is read,
/// and the default is played instead.
/// </remarks>
public abstract class PebbleGameManager<T> : Singleton<T> where T : PebbleGameManager<T>
{
    public const string LevelMissingMessage = "The given level index doesn't exist on the list!";
    public const string PausedMessage = "Game Paused";

    private const string LevelPrefabIndexKey = "Current Level Prefab Index";
    private const string PlayerSideLevelIndexKey = "Current Player Side Level Index";
    private const string RealLevelIndexKey = "Real Level Index";

    public readonly GameEvent OnGameStart = new();
    public readonly BoolEvent OnGameEnd = new();
    public readonly BoolEvent OnGamePause = new();

    public LevelBase? levelInstance;
    public GameState currentGameState = GameState.Landing;
    public string currentLevelKey = "Current Level";
    public string currentFakeLevelKey = "Current Fake Level";
    public string currentRealLevelKey = "Real Level";
    public float originalTimeScale;
    public LevelBase[] levels = Array.Empty<LevelBase>();
    public bool gamePaused;
    public int currentFakeLevelIndex = 1;
    public int currentRealLevelIndex;
    public int levelLoop;
    public int currentLevelTemplateIndex;
    public bool endGameCalled;
    public Stopwatch? levelChrono;

    public GameState CurrentGameState
    {
        get => currentGameState;
        set => currentGameState = value;
    }

    public bool IsGamePaused
    {
        get => gamePaused;
        set => gamePaused = value;
    }

    /// <summary>The template the progression counts as current (not the instance in the scene).</summary>
    public LevelBase GetCurrentLevel => levels[currentLevelTemplateIndex];

    public int GetCurrentFakeLevel() => currentFakeLevelIndex;

    public int GetCurrentRealLevel() => currentRealLevelIndex;

    /// <summary>The level copied into the scene for this attempt; null when none could be.</summary>
    public LevelView? GetLevelInstance() => levelInstance as LevelView;

    /// <summary>Starts the attempt: the start event, then the game's own start work.</summary>
    public void GameStart()
    {
        OnGameStart.Invoke();
        OnGameStarted();
    }

    /// <summary>Ends the attempt once: later calls are ignored, whatever their flag. A win stores the progression.</summary>
    public void GameEnd(bool win)
    {
        if (endGameCalled)
        {
            return;
        }

        endGameCalled = true;
        if (win)
        {
            OnWin();
        }
        else
        {
            OnLoose();
        }

        OnGameEnd.Invoke(win);
    }

    /// <summary>Toggles the pause: the time scale drops to 0 or returns to what it was when the manager was created.</summary>
    public void Pause()
    {
        Log.Info(PausedMessage);
        gamePaused = !gamePaused;
        OnGamePause.Invoke(gamePaused);
        Time.TimeScale = gamePaused ? 0f : originalTimeScale;
    }

    public void Unpause()
    {
        gamePaused = false;
        Time.TimeScale = originalTimeScale;
    }

    /// <summary>Reads the stored progression and copies the level template it names into the scene.</summary>
    public void LoadLevel()
    {
        currentFakeLevelIndex = ReadStoredLevel(currentFakeLevelKey, 1);
        currentRealLevelIndex = ReadStoredLevel(currentRealLevelKey, 0);
        var storedLevel = ReadStoredLevel(currentLevelKey, 0);
        var count = levels.Length;

        // An empty list has no remainder to take; the scene then shows that no level could be played.
        currentLevelTemplateIndex = count == 0 ? 0 : storedLevel % count;
        levelLoop = count == 0 ? 0 : currentRealLevelIndex / count;
        if (currentLevelTemplateIndex <= 0 && levelLoop >= 1 && count > 1)
        {
            // The list has been played through: the next round skips its first template (a list of one has nothing to skip to).
            Prefs.SetInt(currentLevelKey, 1);
            Prefs.SetInt(currentRealLevelKey, currentRealLevelIndex + 1);
            currentLevelTemplateIndex = 1;
            currentRealLevelIndex++;
        }

        InstantiateLevel(currentRealLevelIndex);
        if (levelInstance is null && currentLevelTemplateIndex >= 0 && currentLevelTemplateIndex < count && levels[currentLevelTemplateIndex] is not null)
        {
            // A stored real index beyond the list (a shorter list than when it was stored, or a finished round)
            // would leave the player without a level for good; the template the progression counts still plays.
            Log.Warning($"Playing level template {currentLevelTemplateIndex} instead of {currentRealLevelIndex}.");
            levelInstance = SceneObject.Instantiate(levels[currentLevelTemplateIndex]);
        }
    }

    /// <summary>Reloads the active scene, unpaused first so that the new manager finds the normal time scale.</summary>
    public void RestartGame()
    {
        Unpause();
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

    /// <summary>Records the move on (unless <paramref name="dontAddLevels"/>) and reloads; which level plays is what <see cref="LevelPassed"/> stored.</summary>
    public void GoToNextLevel(bool dontAddLevels)
    {
        if (!dontAddLevels)
        {
            Prefs.SetInt(LevelPrefabIndexKey, currentLevelTemplateIndex + 1);
            Prefs.SetInt(PlayerSideLevelIndexKey, Prefs.GetInt(PlayerSideLevelIndexKey, 1) + 1);
            Prefs.SetInt(RealLevelIndexKey, currentRealLevelIndex + 1);
        }

        levelChrono?.Stop();
        RestartGame();
    }

    /// <summary>Stores the progression of a won level; past the last template the list starts again while the shown number keeps counting.</summary>
    public void LevelPassed()
    {
        Prefs.SetInt(currentLevelKey, currentLevelTemplateIndex + 1);
        Prefs.SetInt(currentFakeLevelKey, currentFakeLevelIndex + 1);
        Prefs.SetInt(currentRealLevelKey, currentRealLevelIndex + 1);
        var storedLevel = Prefs.GetInt(currentLevelKey, 0);
        Log.Info($"{storedLevel} {levels.Length}");
        if (storedLevel >= levels.Length)
        {
            Prefs.SetInt(currentLevelKey, 0);
            Prefs.SetInt(currentRealLevelKey, 0);
        }
    }

    public void GoToNextLevelAndAddLevel()
    {
        LevelPassed();
        GoToNextLevel(false);
    }

    public void GoToPreviousLevel()
    {
        currentLevelTemplateIndex = Math.Max(0, currentLevelTemplateIndex - 1);
        Prefs.SetInt(currentLevelKey, currentLevelTemplateIndex);
        Prefs.SetInt(currentFakeLevelKey, Math.Max(1, currentFakeLevelIndex - 1));
        Prefs.SetInt(currentRealLevelKey, Math.Max(0, currentRealLevelIndex - 1));
        RestartGame();
    }

    /// <summary>Whether the level list is being played for the first time.</summary>
    public bool IsFirstLoop() => levelLoop == 0;

    public abstract void OnGameStarted();

    public abstract void OnWin();

    public abstract void OnLoose();

    public abstract void OnPause(bool isGamePaused);

    protected override void OnCreate()
    {
        originalTimeScale = Time.TimeScale;
        LoadLevel();
        levelChrono = Stopwatch.StartNew();
        OnGameEnd.AddListener(PassLevelOnWin);
    }

    /// <summary>
    /// A stored level key, or its default (which is also its least value) when the stored value is below it:
    /// no progression writes such a value, and playing from it would leave the player without a level.
    /// </summary>
    private static int ReadStoredLevel(string key, int defaultValue)
    {
        var stored = Prefs.GetInt(key, defaultValue);
        if (stored >= defaultValue)
        {
            return stored;
        }

        Log.Warning($"The stored '{key}' is {stored}, below {defaultValue}, which no progression reaches; it is set aside and {defaultValue} is used.");
        Prefs.DeleteKey(key);
        return defaultValue;
    }

    private void InstantiateLevel(int realLevelIndex)
    {
        if (realLevelIndex >= 0 && realLevelIndex < levels.Length && levels[realLevelIndex] is { } template)
        {
            levelInstance = SceneObject.Instantiate(template);
            return;
        }

        if (levels.Length > 0)
        {
            Log.Error(LevelMissingMessage);
        }
    }


    private void PassLevelOnWin(bool win)
    {
        if (win)
        {
            LevelPassed();
        }
    }
}
