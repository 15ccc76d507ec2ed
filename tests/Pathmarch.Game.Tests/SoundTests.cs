/*
 * Checks that happenings in the game reach the audio driver as the right effect, under the sound
 * setting and a limit of one start per effect in 50 ms. A test builds the scene with Game, causes
 * a happening directly or through Stage, and reads the silent driver's counts through Plays and
 * TotalPlays. Driver, clips and database are reached through static members, so a harness has to
 * exist before any of them is used. Spans of time are counted in frames of a sixtieth of a second.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Hero;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;
using PebbleGames;

namespace Pathmarch.Game.Tests;

public sealed class SoundTests
{
    private static DbManager Database => PersistentSingleton<DbManager>.get;

    /// <summary>How often the clip of <paramref name="sound"/> has reached the world's silent driver.</summary>
    private static int Plays(GameSound sound) => ((SilentAudioDriver)Audio.Driver).PlayCount(GameSounds.Current[sound]);

    /// <summary>
    /// Counts the starts of all clips together. Compared with Plays for one effect, it shows
    /// whether anything else sounded.
    /// </summary>
    private static int TotalPlays => ((SilentAudioDriver)Audio.Driver).TotalPlays;

    /// <summary>The plain level's game scene after the sound manager's first activation, the game not started.</summary>
    private static GameHarness Game()
    {
        var game = GameHarness.WithPlainLevel().Start(autoStart: false);
        game.Step();
        return game;
    }

    /// <summary>
    /// Only exactly 1 switches sound on: 0.5 and 2 are as silent as 0. In the last case the
    /// database is not ready, so the stored 0 does not count and the effect is heard.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, true, true)]
    [InlineData(false, 1f, true, true)]
    [InlineData(true, 0f, true, false)]
    [InlineData(false, 0f, true, false)]
    [InlineData(true, 0.5f, true, false)]
    [InlineData(true, 2f, true, false)]
    [InlineData(true, 0f, false, true)]
    public void The_end_of_a_level_is_heard_only_while_the_sound_setting_is_exactly_one_or_the_database_is_not_ready(
        bool win, float allowSound, bool databaseReady, bool heard)
    {
        using var game = Game();
        Database.SetSetting(DbManager.AllowSoundSetting, allowSound);
        Database.versionUpdateChecked = databaseReady;

        game.Find<GameManager>().GameEnd(win);
        game.Step();

        Assert.Equal(heard ? 1 : 0, Plays(win ? GameSound.Win : GameSound.Lose));
        // The opposite effect has to stay at zero in every case, which would expose a mix-up of
        // win and lose.
        Assert.Equal(0, Plays(win ? GameSound.Lose : GameSound.Win));
    }

    [Fact]
    public void Switching_the_sound_setting_takes_effect_at_the_very_next_gate()
    {
        using var game = Game();
        MinionScene.AddRegistry();
        var battalion = MinionScene.Battalion(MinionScene.Template(), 2, new Vector3(0f, 0f, -11f));
        var first = PickupScene.Gate(new Vector2(-4f, 0f));
        var second = PickupScene.Gate(new Vector2(4f, 0f));
        game.Step();

        Database.SetSetting(DbManager.AllowSoundSetting, 0f);
        // The gate is entered by a direct call, so nobody has to walk there. Two minions become 4
        // here and 8 at the second gate: the gate multiplies whether or not it is heard.
        first.MinionEntered(battalion.battalionMinions[0]);
        Assert.Equal(4, battalion.battalionMinions.Count);
        Assert.Equal(0, Plays(GameSound.Gate));

        Database.SetSetting(DbManager.AllowSoundSetting, 1f);
        second.MinionEntered(battalion.battalionMinions[0]);
        Assert.Equal(8, battalion.battalionMinions.Count);
        Assert.Equal(1, Plays(GameSound.Gate));
    }

    [Theory]
    [InlineData("melee strike", GameSound.Strike)]
    [InlineData("giant slam", GameSound.Strike)]
    [InlineData("hero strike", GameSound.Strike)]
    [InlineData("arrow", GameSound.Arrow)]
    [InlineData("cannon", GameSound.TowerShot)]
    [InlineData("class pick-up", GameSound.PickUp)]
    [InlineData("coins", GameSound.Coin)]
    [InlineData("button", GameSound.Button)]
    public void Each_happening_of_the_game_is_heard_as_its_own_effect(string happening, GameSound sound)
    {
        using var game = Game();
        Stage(game, happening);

        game.StepUntil(() => Plays(sound) > 0);
        // Stepping stops in the first frame that plays the expected effect. If any other effect
        // had started by then, the total would be higher than this count.
        Assert.Equal(TotalPlays, Plays(sound));
    }

    [Fact]
    public void The_heros_bow_is_heard_as_an_arrow()
    {
        using var game = Game();

        // The event is static, so it can be raised without a hero in the scene.
        PlayerClassArcher.OnAnyArrowShoot.Invoke();

        Assert.Equal(1, Plays(GameSound.Arrow));
    }

    [Fact]
    public void An_effect_starts_at_most_once_in_fifty_milliseconds_however_often_it_happens_and_others_are_not_held_back()
    {
        using var game = Game();
        // No frame passes during the loop, so all thousand strikes happen at the same instant and
        // only the first may start a clip.
        for (var i = 0; i < 1000; i++)
        {
            MinionClassMelee.OnAnyStrike.Invoke();
        }

        MinionClassArcher.OnAnyArrowShoot.Invoke();
        Assert.Equal((1, 1), (Plays(GameSound.Strike), Plays(GameSound.Arrow)));

        // Two frames make 33 ms, three make 50 ms.
        game.Step(2);
        MinionClassMelee.OnAnyStrike.Invoke();
        Assert.Equal(1, Plays(GameSound.Strike));
        game.Step();
        // Exactly 50 ms after the first start the effect is free again. The first of these two
        // calls is heard, the second falls in the same frame and is held back, which makes 2 in
        // all.
        MinionClassMelee.OnAnyStrike.Invoke();
        MinionClassMelee.OnAnyStrike.Invoke();
        Assert.Equal(2, Plays(GameSound.Strike));
    }

    [Fact]
    public void The_limit_runs_on_unscaled_time_so_clicks_in_a_paused_game_are_heard()
    {
        using var game = Game();
        // At a time scale of 0 scaled time stands still, so a limit measured on it would hold back
        // the second click however many frames went by.
        Time.TimeScale = 0f;

        Button.OnAnyClick.Invoke();
        game.Step(3);
        Button.OnAnyClick.Invoke();

        Assert.Equal(2, Plays(GameSound.Button));
    }

    [Fact]
    public void A_crowd_striking_together_starts_no_more_strikes_than_the_limit_lets_through()
    {
        using var game = Game();
        MinionScene.AddRegistry();
        var strikeFrames = new List<int>();
        // Forty pairs in five rows of eight, 1.5 m apart. Pair 9, for example, has column 1 and
        // row 1 (integer division), so x = 1.5 - 5 = -3.5 and z = 1.5 - 8 = -6.5.
        for (var i = 0; i < 40; i++)
        {
            var x = ((i % 8) * 1.5f) - 5f;
            var z = ((i / 8) * 1.5f) - 8f;
            ClassFight.Minion("Melee", new Vector3(x, 0f, z));
            // The large health keeps the enemies standing, so strikes go on through the whole run.
            var enemy = ClassFight.Enemy(new Vector3(x, 0f, z + 0.6f), health: 100_000);
            enemy.combatDamageableData.OnHealthModified.AddListener(_ => strikeFrames.Add(Time.FrameCount));
        }

        game.Step(300);

        // A strike is heard when none was in the three frames (50 ms) before it.
        var heard = 0;
        // Half the minimum leaves room for the subtraction below. With int.MinValue itself, frame
        // - lastHeard would overflow to a negative number and the first strike would not be
        // counted.
        var lastHeard = int.MinValue / 2;
        // Works out the expected count by applying the limit to the recorded frames, which are in
        // rising order. Strikes in frames 10, 12, 13 and 15 give two sounds, at 10 and 13.
        foreach (var frame in strikeFrames.Distinct())
        {
            if (frame - lastHeard >= 3)
            {
                heard++;
                lastHeard = frame;
            }
        }

        // Guards against a scene too quiet to prove anything: 120 strikes are three for each pair
        // on average, and one single burst would not exercise the limit.
        Assert.True(strikeFrames.Count >= 120, $"only {strikeFrames.Count} strikes landed");
        Assert.True(heard > 1, $"the strikes came in {heard} bursts");
        Assert.Equal(heard, Plays(GameSound.Strike));
    }

    [Fact]
    public void The_game_scene_has_one_sound_manager_holding_a_clip_for_every_effect()
    {
        using var game = Game();

        var manager = Assert.Single(game.FindAll<SoundManager>());
        foreach (var sound in Enum.GetValues<GameSound>())
        {
            // The manager finds a clip by the number of its enum value, so the order of its clips
            // has to follow GameSound.
            Assert.Same(GameSounds.Current[sound], manager.clips[(int)sound]);
        }
    }

    [Fact]
    public void A_settings_table_without_the_switch_is_reported_once_and_sounds_play()
    {
        using var game = GameHarness.WithPlainLevel();
        // The row is removed between building the harness and starting it, so that the game starts
        // on a database without the setting.
        WorkingCopyFile.Place(game, $"DELETE FROM GameSettings WHERE idName = '{DbManager.AllowSoundSetting}'");
        game.Start(autoStart: false);
        game.Step();
        // Rules out the other reason for sounding regardless of the setting, a database that is
        // not ready yet.
        Assert.True(Database.versionUpdateChecked);

        game.Find<GameManager>().GameEnd(true);
        game.Find<CurrencyManager>().AddCoins(3);

        Assert.Equal((1, 1), (Plays(GameSound.Win), Plays(GameSound.Coin)));
        // Two effects were played, yet the warning appears once, so it is not repeated for each
        // sound.
        Assert.Equal(1, game.Log.Count(SoundManager.SettingUnreadableMessage, LogLevel.Warning));
    }

    /// <summary>Sets up a scene in which <paramref name="happening"/> comes about within a few seconds.</summary>
    private static void Stage(GameHarness game, string happening)
    {
        // The names match those in the test's inline data. An unknown one throws at once instead
        // of leaving the test to step for a happening that cannot come.
        switch (happening)
        {
            case "melee strike":
            case "giant slam":
                ClassFight.Minion(happening == "giant slam" ? "Giant" : "Melee", new Vector3(0f, 0f, -8f));
                ClassFight.Enemy(new Vector3(0f, 0f, -7.4f));
                MinionScene.AddRegistry();
                break;
            case "hero strike":
                var hero = HeroStage.Hero(new Vector3(0f, 0f, -8f));
                ClassFight.Enemy(new Vector3(0f, 0f, -7f));
                MinionScene.AddRegistry();
                // A frame passes before the order to attack, so that the hero, the enemy and the
                // registry have started. The cannon case does the same.
                game.Step();
                hero.ActivateAttack();
                break;
            case "arrow":
                ClassFight.Minion("Archer", new Vector3(-6f, 0f, -6f));
                ClassFight.Enemy(new Vector3(-3f, 0f, 0f), health: 1000);
                MinionScene.AddRegistry();
                break;
            case "cannon":
                TowerStage.Cannon(Vector3.Zero);
                var registry = MinionScene.AddRegistry();
                // Team 0 makes this unit the target, since TowerStage.Cannon builds a tower of
                // team 1 by default.
                ClassFight.Enemy(new Vector3(3f, 0f, -4f), health: 1000, team: 0);
                game.Step();
                registry.ActivateAttack();
                break;
            case "class pick-up":
                MinionScene.AddRegistry();
                var battalion = MinionScene.Battalion(MinionScene.Template(), 2, new Vector3(0f, 0f, -11f));
                battalion.AddPath(MinionScene.Path(new Vector3(0f, 0f, -9f), new Vector3(0f, 0f, 12f)));
                PickupScene.BareClassPickup(-5f, ClassFight.Class("Archer"));
                game.Step();
                battalion.StartBattalionAttack();
                break;
            case "coins":
                game.Find<CurrencyManager>().AddCoins(5);
                break;
            case "button":
                var button = new SceneObject("Test Button", game.Find<Canvas>().Transform);
                var rect = button.AddComponent<RectTransform>();
                // The button needs an area on the canvas for the tap to land on, and a frame to
                // start before it is tapped.
                rect.SizeDelta = new Vector2(200f, 100f);
                button.AddComponent<Image>();
                button.AddComponent<Button>();
                game.Step();
                game.Tap(button.GetComponent<Button>()!);
                break;
            default:
                throw new ArgumentException($"No stage makes '{happening}' happen.", nameof(happening));
        }
    }
}
