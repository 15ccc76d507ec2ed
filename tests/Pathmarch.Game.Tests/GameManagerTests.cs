/*
 * Exercises the game manager through a headless run of the real game scene: which level template
 * plays, what a win or loss stores, and how pausing, reloading and the development hotkeys behave.
 * Progression lives in the preferences, so a test that needs a given state writes it before the
 * scene starts. Going to another level or restarting reloads the scene, which takes effect on the
 * next stepped frame and brings a new manager. Tests therefore step once and look the manager up
 * again, comparing references to prove the reload.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Tests;

public sealed class GameManagerTests
{
    /// <summary>
    /// Preference keys of the stored progression. The current level is a zero-based template index
    /// that wraps after the last template, while the fake level is the one-based number shown to
    /// the player and keeps rising.
    /// </summary>
    private const string CurrentLevel = "Current Level";
    private const string FakeLevel = "Current Fake Level";
    private const string RealLevel = "Real Level";

    private static GameHarness ThreeLevels(bool development = false)
        => GameHarness.WithLevels([GameHarness.Level("A"), GameHarness.Level("B"), GameHarness.Level("C")], development: development);

    /// <summary>
    /// The instance is named "Level " plus the name in the level file, so file "A" plays as "Level
    /// A".
    /// </summary>
    private static string Played(GameHarness game) => game.Find<GameManager>().GetLevelInstance()!.Name;

    /// <summary>
    /// A missing fake level reads as 1, the same as a stored 1, so tests that care whether a key
    /// was written ask HasKey instead.
    /// </summary>
    private static (int Current, int Fake, int Real) Stored(GameHarness game)
        => (game.Prefs.GetInt(CurrentLevel), game.Prefs.GetInt(FakeLevel, 1), game.Prefs.GetInt(RealLevel));

    /// <summary>
    /// Call this before Start: the world and its preferences exist as soon as the harness is built,
    /// but the manager takes its level when the scene loads.
    /// </summary>
    private static void StoreProgression(GameHarness game, int current, int fake, int real)
    {
        game.Prefs.SetInt(CurrentLevel, current);
        game.Prefs.SetInt(FakeLevel, fake);
        game.Prefs.SetInt(RealLevel, real);
    }

    [Fact]
    public void Wins_walk_the_templates_in_order_and_wrap_to_the_first_while_the_shown_level_keeps_counting()
    {
        using var game = ThreeLevels().Start();
        var manager = game.Find<GameManager>();
        Assert.Equal((1, 0, 0, 0), (manager.GetCurrentFakeLevel(), manager.GetCurrentRealLevel(), manager.currentLevelTemplateIndex, manager.levelLoop));
        Assert.True(manager.IsFirstLoop());
        Assert.Equal("Level A", Played(game));
        Assert.Same(manager.levels[0], manager.GetCurrentLevel);

        (int, int, int)[] storedAfterWin = [(1, 2, 1), (2, 3, 2), (0, 4, 0)];
        string[] passedLines = ["1 3", "2 3", "3 3"];
        string[] playedNext = ["Level B", "Level C", "Level A"];
        // The third win shows the wrap: the log line "3 3" is template three of three, the stored
        // template index returns to 0 and the shown level goes on to 4.
        for (var round = 0; round < 3; round++)
        {
            var before = game.Find<GameManager>();
            // The win itself stores the progression, before any reload is asked for.
            before.GameEnd(true);
            Assert.Equal(storedAfterWin[round], Stored(game));
            Assert.Equal(1, game.Logged(passedLines[round]));

            // Moving on after a win must not advance a second time: in the first round the shown
            // level becomes 2, not 3.
            before.GoToNextLevel(false);
            game.Step();
            var after = game.Find<GameManager>();
            Assert.NotSame(before, after);
            Assert.Equal(playedNext[round], Played(game));
            Assert.Equal(round + 2, after.GetCurrentFakeLevel());
            Assert.Single(game.FindAll<LevelView>());
        }

        // Unlike the current level, which is back at 0, these counters do not wrap after three
        // wins.
        Assert.Equal(3, game.Prefs.GetInt("Current Level Prefab Index"));
        Assert.Equal(4, game.Prefs.GetInt("Current Player Side Level Index"));
        Assert.Equal(3, game.Prefs.GetInt("Real Level Index"));
    }

    [Fact]
    public void Losing_keeps_the_stored_progression_and_a_retry_replays_the_same_template()
    {
        using var game = ThreeLevels();
        StoreProgression(game, 1, 2, 1);
        game.Start();

        game.Find<GameManager>().GameEnd(false);
        Assert.Equal((1, 2, 1), Stored(game));
        Assert.Equal(1, game.Logged("You Lost!"));

        game.Find<GameManager>().RestartGame();
        game.Step();
        Assert.Equal("Level B", Played(game));
        Assert.Equal(2, game.Find<GameManager>().GetCurrentFakeLevel());
    }

    /// <summary>
    /// In the row with two wins, counting the second would store 2 instead of 1.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1, "You Won!")]
    [InlineData(false, true, 0, "You Lost!")]
    [InlineData(true, true, 1, "You Won!")]
    public void Only_the_first_game_end_of_an_attempt_counts(bool first, bool second, int storedLevel, string line)
    {
        using var game = ThreeLevels().Start();
        var manager = game.Find<GameManager>();
        var ends = new List<bool>();
        manager.OnGameEnd.AddListener(ends.Add);

        manager.GameEnd(first);
        manager.GameEnd(second);

        Assert.Equal([first], ends);
        Assert.Equal(storedLevel, game.Prefs.GetInt(CurrentLevel));
        // Adding both counts proves that the second call logs neither outcome.
        Assert.Equal(1, game.Logged("You Won!") + game.Logged("You Lost!"));
        Assert.Equal(1, game.Logged(line));
    }

    [Theory]
    [InlineData(3, 0, 3, "Level B", 1, 4)] // the list has been played through: its first template is skipped
    [InlineData(3, 4, 4, "Level B", 4, 4)] // stored for a longer list than the one shipped now
    [InlineData(1, 0, 2, "Level A", 0, 2)] // a list of one has no second template to skip to
    public void A_stored_real_level_beyond_the_list_logs_the_error_and_still_plays_the_counted_template(
        int levelCount, int current, int real, string played, int currentAfter, int realAfter)
    {
        string[] names = ["A", "B", "C"];
        using var game = GameHarness.WithLevels(names[..levelCount].Select(name => GameHarness.Level(name)).ToArray());
        // The shown level of 5 is unrelated to the other two values and must come through
        // unchanged.
        StoreProgression(game, current, 5, real);
        game.Start();

        var manager = game.Find<GameManager>();
        Assert.Equal(1, game.Logged(GameManager.LevelMissingMessage));
        Assert.Equal(played, Played(game));
        Assert.Equal(manager.GetCurrentLevel.Name, Played(game));
        // In the first row, real level 3 lies past indexes 0 to 2, so template 1 plays and the
        // stored values move to 1 and 4. In the second, 4 modulo 3 is 1, so Level B plays and
        // nothing stored changes.
        Assert.Equal((currentAfter, 5, realAfter), Stored(game));
        Assert.False(manager.IsFirstLoop());
    }

    /// <summary>
    /// Template indexes may not be below 0, nor the shown level below 1. A refused key falls back
    /// on its own: with (1, 0, 1) the shown level becomes 1 while Level B still plays. int.MinValue
    /// is included because it cannot be negated without overflow.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, -1, "Level A", 1, CurrentLevel, RealLevel)]
    [InlineData(-1, 1, 0, "Level A", 1, CurrentLevel, null)]
    [InlineData(0, 1, -1, "Level A", 1, RealLevel, null)]
    [InlineData(int.MinValue, 3, int.MinValue, "Level A", 3, CurrentLevel, RealLevel)]
    [InlineData(1, 0, 1, "Level B", 1, FakeLevel, null)]
    [InlineData(2, -7, 2, "Level C", 1, FakeLevel, null)]
    public void A_stored_level_key_that_no_progression_can_reach_is_set_aside_and_a_level_plays(
        int current, int fake, int real, string played, int shownLevel, string refused, string? alsoRefused)
    {
        using var game = ThreeLevels();
        StoreProgression(game, current, fake, real);
        game.Start();

        var manager = game.Find<GameManager>();
        Assert.Equal(played, Played(game));
        Assert.Same(manager.GetCurrentLevel, manager.levels[manager.currentLevelTemplateIndex]);
        Assert.Equal(played, manager.GetCurrentLevel.Name);
        Assert.Equal(shownLevel, manager.GetCurrentFakeLevel());
        // This check has to come before the win below, which writes the progression again.
        foreach (var key in alsoRefused is null ? [refused] : new[] { refused, alsoRefused })
        {
            Assert.Equal(1, game.Log.Count($"'{key}'", LogLevel.Warning));
            Assert.False(game.Prefs.HasKey(key), key);
        }

        Assert.Equal(0, game.Logged(GameManager.LevelMissingMessage));
        manager.GameEnd(true);
        // The current level is only required to be non-negative, because a win on Level C wraps it
        // from 2 to 0.
        Assert.True(Stored(game).Current >= 0 && Stored(game).Real >= 0 && Stored(game).Fake >= 2);
    }

    /// <summary>
    /// The first row is the floor: going back from the first level reloads it and leaves the values
    /// as they were.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 1, 0, "Level A")]
    [InlineData(2, 3, 2, 1, 2, 1, "Level B")]
    public void Going_back_a_level_stores_the_previous_one_and_reloads(int current, int fake, int real, int currentAfter, int fakeAfter, int realAfter, string played)
    {
        using var game = ThreeLevels();
        StoreProgression(game, current, fake, real);
        game.Start();
        var before = game.Find<GameManager>();

        before.GoToPreviousLevel();
        game.Step();

        Assert.NotSame(before, game.Find<GameManager>());
        Assert.Equal((currentAfter, fakeAfter, realAfter), Stored(game));
        Assert.Equal(played, Played(game));
    }

    [Fact]
    public void Going_on_without_adding_levels_writes_nothing_and_replays_the_level()
    {
        using var game = ThreeLevels().Start();
        var before = game.Find<GameManager>();
        Assert.True(before.levelChrono!.IsRunning);

        before.GoToNextLevel(true);
        game.Step();

        Assert.False(before.levelChrono.IsRunning);
        Assert.NotSame(before, game.Find<GameManager>());
        Assert.Equal("Level A", Played(game));
        // Key presence is checked rather than values, since a default written by mistake would
        // read the same as no key.
        foreach (var key in new[] { CurrentLevel, FakeLevel, RealLevel, "Current Level Prefab Index", "Current Player Side Level Index", "Real Level Index" })
        {
            Assert.False(game.Prefs.HasKey(key), key);
        }
    }

    [Fact]
    public void Pause_toggles_the_time_scale_back_to_the_one_found_at_creation()
    {
        using var game = ThreeLevels();
        // Set before Start because the manager remembers the scale it finds at creation. Half
        // speed tells a true restore from a reset to 1.
        game.World.Clock.TimeScale = 0.5f;
        game.Start();
        var manager = game.Find<GameManager>();
        var states = new List<bool>();
        manager.OnGamePause.AddListener(states.Add);

        manager.Pause();
        Assert.True(manager.IsGamePaused);
        Assert.Equal(0f, Time.TimeScale);
        // Sixty frames are still stepped while paused, which shows that nothing in the running
        // scene undoes the zero scale.
        game.StepSeconds(1f);
        Assert.Equal(0f, Time.TimeScale);

        manager.Pause();
        Assert.False(manager.IsGamePaused);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal([true, false], states);
        Assert.Equal(2, game.Logged(GameManager.PausedMessage));
    }

    [Fact]
    public void A_restart_while_paused_restores_the_time_scale_before_the_reload()
    {
        using var game = ThreeLevels().Start();
        var manager = game.Find<GameManager>();
        manager.Pause();

        manager.RestartGame();
        // Checked before the step because the next manager records the scale it finds. Left at 0,
        // that would become its original scale, and unpausing would keep the game frozen.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(manager.IsGamePaused);
        game.Step();

        var reloaded = game.Find<GameManager>();
        Assert.NotSame(manager, reloaded);
        Assert.Equal(1f, reloaded.originalTimeScale);
        Assert.False(reloaded.IsGamePaused);
    }

    /// <summary>
    /// B and R both end on Level A at shown level 1, so only the new manager reveals that they
    /// acted. W does not reload, so the running manager still shows level 1 after the win.
    /// </summary>
    [Theory]
    [InlineData(Key.N, true, 2, "Level B", null)]
    [InlineData(Key.B, true, 1, "Level A", null)]
    [InlineData(Key.R, true, 1, "Level A", null)]
    [InlineData(Key.W, false, 1, "Level A", "You Won!")]
    [InlineData(Key.L, false, 1, "Level A", "You Lost!")]
    public void Development_hotkeys_act_with_shift_held_in_development_mode(Key key, bool reloads, int fakeLevel, string played, string? line)
    {
        using var game = ThreeLevels(development: true).Start();
        var before = game.Find<GameManager>();

        game.Input.KeyDown(Key.LeftShift);
        game.Input.TapKey(key);
        game.Input.KeyUp(Key.LeftShift);
        game.StepThroughInput();
        // One more frame lets a reload requested by the last input event take effect.
        game.Step();

        var after = game.Find<GameManager>();
        Assert.Equal(reloads, !ReferenceEquals(before, after));
        Assert.Equal(fakeLevel, after.GetCurrentFakeLevel());
        Assert.Equal(played, Played(game));
        if (line is not null)
        {
            Assert.Equal(1, game.Logged(line));
        }
    }

    /// <summary>
    /// Each row leaves out one of the two conditions: shift without development mode, then
    /// development mode without shift.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Development_hotkeys_do_nothing_outside_development_mode_or_without_shift(bool development, bool shift)
    {
        using var game = ThreeLevels(development).Start();
        var manager = game.Find<GameManager>();

        if (shift)
        {
            game.Input.KeyDown(Key.LeftShift);
        }

        foreach (var key in new[] { Key.N, Key.B, Key.R, Key.W, Key.L })
        {
            game.Input.TapKey(key);
        }

        game.Step(12);
        // The same manager rules out the reloading keys N, B and R, and the unset end flag rules
        // out W and L.
        Assert.Same(manager, game.Find<GameManager>());
        Assert.False(manager.endGameCalled);
        Assert.False(game.Prefs.HasKey(CurrentLevel));
    }
}
