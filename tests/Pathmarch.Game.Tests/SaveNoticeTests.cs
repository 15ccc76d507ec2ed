/*
 * Checks the notice shown while preferences are not being saved, in its two forms: saving fails
 * for now, or the file could not be opened and saving is off. Real files cause both states: a
 * folder in the place of the store's temporary file, and a handle that shares the file with
 * nobody. The first test walks through the screens and compares the notice's rectangle with what
 * they draw, then removes the obstacle and waits for a save. The last one checks the texts in the
 * localisation table.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;
using PebbleGames;

namespace Pathmarch.Game.Tests;

/// <summary>The notice that tells the player that progress is not being saved, over every screen of the game.</summary>
public sealed class SaveNoticeTests
{
    /// <summary>
    /// English must stay first: the text check skips the first entry when it looks for translations
    /// that differ from the English.
    /// </summary>
    private static readonly string[] Languages = ["en", "es", "zhs", "zhh", "fr", "de", "it", "ru", "pt", "ja", "cat"];

    private static UiRect ScreenRectOf(Component element) => element.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();

    private static UiRect NoticeRect(SaveNotice notice) => notice.notice!.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 10 and one starting there give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Fails naming the first label or picture of the game's screens that the notice covers; what covers most of the
    /// screen (a dimmed backdrop, a button that takes a touch anywhere) is under everything and does not count.
    /// </summary>
    private static void AssertClearOfTheScreens(GameHarness game, SaveNotice notice, string screen)
    {
        var canvas = game.World.FindAll<Canvas>().Single(found => found.Name == "Screen Canvas");
        var noticeRect = NoticeRect(notice);
        var screenArea = game.World.Screen.Width * game.World.Screen.Height;
        var parts = new List<Component>();
        // Fully transparent images and, below, disabled or empty texts draw nothing the notice
        // could hide, so they are left out.
        parts.AddRange(canvas.GetComponentsInChildren<Image>().Where(image => image.Color.A > 0f));
        parts.AddRange(canvas.GetComponentsInChildren<Text>().Where(text => text.Enabled && text.Value.Length > 0));
        foreach (var part in parts)
        {
            var rect = ScreenRectOf(part);
            // On a screen of 1000 by 2000 the limit is 1,000,000: a picture of 1000 by 1000
            // reaches it and is skipped, a smaller one is tested.
            if (rect.Width * rect.Height < screenArea / 2f && Overlap(noticeRect, rect))
            {
                Assert.Fail($"On {screen} the notice covers '{part.Name}'.");
            }
        }
    }

    [Fact]
    public void While_progress_cannot_be_saved_a_notice_shows_over_every_screen_and_goes_away_once_a_save_lands()
    {
        using var game = new GameHarness();
        var blocker = Path.Combine(game.DataFolder, PrefsStore.FileName + ".tmp");
        // The folder takes the name of the temporary file that a save goes through, so saving
        // fails while the preferences can still be read.
        Directory.CreateDirectory(blocker);
        game.Start(autoStart: false);
        // A changed value gives the store something to save, and the step lets that attempt fail
        // before the state is checked.
        game.Prefs.SetInt("Coins", 75);
        game.Step();
        var notice = game.Find<SaveNotice>();
        var manager = game.Find<GameManager>();
        var landing = game.Find<LandingController>();
        var hud = game.Find<HUDController>();

        Assert.Equal(PrefsSaveState.Failing, game.Prefs.SaveState);
        Assert.True(notice.IsShown, "on the landing");
        Assert.Equal(SaveNotice.FailingText, notice.message!.textComponent!.Value);
        AssertClearOfTheScreens(game, notice, "the landing");

        // A touch on the notice goes through it to the landing's play button beneath.
        game.Input.Press(NoticeRect(notice).Center);
        game.Input.Release(NoticeRect(notice).Center);
        game.StepThroughInput();
        // Play has begun, so the touch reached the button although the notice lay over it.
        Assert.Equal(GameState.Playing, manager.CurrentGameState);
        Assert.True(notice.IsShown, "during play");
        AssertClearOfTheScreens(game, notice, "the drawing of paths");

        game.Tap(hud.pauseButton!);
        game.StepThroughInput();
        Assert.True(manager.IsGamePaused);
        Assert.True(notice.IsShown, "over the paused panel");
        AssertClearOfTheScreens(game, notice, "the paused panel");
        // The second tap on pause resumes the level, so that it ends from normal play.
        game.Tap(hud.pauseButton!);
        game.StepThroughInput();

        manager.GameEnd(win: true);
        game.Step();
        Assert.True(game.Find<ResultsController>().winPanel!.ActiveInHierarchy);
        Assert.True(notice.IsShown, "over the results");
        AssertClearOfTheScreens(game, notice, "the results");

        Directory.Delete(blocker);
        // The store tries again by itself after a number of frames; the limit allows one such wait
        // and one frame more.
        game.StepUntil(() => !notice.IsShown, maxFrames: PrefsStore.RetryFrames + 1);
        Assert.Equal(PrefsSaveState.Working, game.Prefs.SaveState);
        // A second store reads the same file afresh, which shows that the value is on disk and not
        // just in memory.
        Assert.Equal(game.Prefs.GetInt("Coins"), new PrefsStore(game.Prefs.FilePath, game.Log).GetInt("Coins"));
    }

    [Fact]
    public void A_preferences_file_that_cannot_be_opened_shows_its_own_notice_from_the_boot_screen_on_in_the_players_language()
    {
        // The file must exist and be locked before the harness is made, so the test creates and
        // deletes its own folder.
        var folder = Path.Combine(Path.GetTempPath(), "pathmarch-game-tests", $"data-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var prefs = Path.Combine(folder, PrefsStore.FileName);
        File.WriteAllText(prefs, """{"ints": {"Coins": 80}}""");
        try
        {
            // Another program holds the file locked against everyone, root included.
            using (new FileStream(prefs, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                // From the boot screen, as a player's launch goes: the texts are ready only once the game scene is.
                using var game = new GameHarness(dataFolder: folder, language: "fr");
                GameContent.RegisterScenes();
                SceneManager.LoadScene(BootScene.BuildIndex);
                // The notice may not exist in the first frames; comparing with true counts a
                // missing one as not shown.
                game.StepUntil(() => game.World.FindFirst<SaveNotice>()?.IsShown == true, maxFrames: 3);
                Assert.Equal(BootScene.BuildIndex, SceneManager.ActiveScene.BuildIndex);
                game.StepUntil(() => SceneManager.ActiveScene.BuildIndex == GameScene.BuildIndex);
                game.Step();

                var notice = game.Find<SaveNotice>();
                // Off differs from Failing: a file that could not be read is not written at all,
                // so its coins are not replaced by defaults.
                Assert.Equal(PrefsSaveState.Off, game.Prefs.SaveState);
                Assert.True(notice.IsShown);
                Assert.Equal("Impossible de lire le fichier des préférences ; rien ne sera enregistré", notice.message!.textComponent!.Value);
            }

            // By now the harness has been disposed, and after it the lock, so the file can be
            // read. Its unchanged text shows that shutting down wrote nothing either.
            Assert.Equal("""{"ints": {"Coins": 80}}""", File.ReadAllText(prefs));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(SaveNotice.FailingKey, SaveNotice.FailingText)]
    [InlineData(SaveNotice.OffKey, SaveNotice.OffText)]
    public void Each_notice_has_its_text_in_every_language_the_game_ships_and_its_english_matches_the_label(string key, string english)
    {
        using var game = GameHarness.WithPlainLevel().Start(autoStart: false);

        // Single also fails when the key has no row or more than one.
        var row = PersistentSingleton<DbManager>.get.GetTable<LocalizedText>("")!.Single(text => text.key == key);

        Assert.Equal(english, row.TextIn("en"));
        foreach (var language in Languages[1..])
        {
            var text = row.TextIn(language);
            Assert.False(string.IsNullOrWhiteSpace(text), language);
            // A translation equal to the English counts as one that was never made.
            Assert.NotEqual(english, text);
        }
    }
}
