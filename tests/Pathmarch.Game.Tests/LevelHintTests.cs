/*
 * Plays a small generated level up to the draw phase and checks the hint panel's text, visibility,
 * place on screen and translations. Lesson builds the level's JSON, and StartDrawing runs the game
 * until drawing has begun and the panel's pop-in is over. Screen size, preferences and the blocked
 * save must be set before StartDrawing, because it is what starts the game. The layout test then
 * compares screen rectangles, while the translation test needs no drawing and reads the database
 * table directly.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;
using PebbleGames;

namespace Pathmarch.Game.Tests;

/// <summary>The line near the top of the screen that tells what a level teaches, while its paths are drawn.</summary>
public sealed class LevelHintTests
{
    /// <summary>Frames of the 0.3 s pop-in.</summary>
    private const int PopFrames = 18;

    /// <summary>
    /// English must stay first: the translation test skips it with Languages[1..] and compares the
    /// others against it.
    /// </summary>
    private static readonly string[] Languages = ["en", "es", "fr", "de", "it", "pt", "ru", "ja", "zhs", "zhh", "cat"];

    /// <summary>Two battalions of the player's where levels place them, at the near end, a gate and an enemy group; the ground reaches far enough to lie under the hint.</summary>
    private static string Lesson(string? hint) => $$"""
        {
          "name": "Lesson",
          {{(hint is null ? "" : $"\"hint\": \"{hint}\",")}}
          "ground": { "width": 20, "depth": 60 },
          "battalions": [
            { "position": { "x": -3, "z": -4 }, "minions": 5 },
            { "position": { "x": 3, "z": -4 }, "minions": 4 },
            { "position": { "x": 0, "z": 10 }, "minions": 4, "team": 1 }
          ],
          "gates": [{ "position": { "x": -3, "z": 2 }, "factor": 2 }]
        }
        """;

    private static UiRect RectOf(SceneObject element) => element.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Edges count as inside, unlike in Overlap, so a point exactly on the panel's border is taken
    /// as covered.
    /// </summary>
    private static bool Inside(UiRect rect, Vector2 point) => point.X >= rect.X && point.X <= rect.XMax && point.Y >= rect.Y && point.Y <= rect.YMax;

    /// <summary>
    /// Starts the game itself, so callers pass a harness that is not yet started and finish their
    /// setup first. It waits for the draw phase's log message and then steps through the pop-in, so
    /// that the panel is measured at its settled size.
    /// </summary>
    private static LevelHintGUIController StartDrawing(GameHarness game)
    {
        game.Start();
        game.StepUntil(() => game.Logged(DrawPhase.StartedMessage) == 1);
        game.Step(PopFrames);
        return game.Find<LevelHintGUIController>();
    }

    [Theory]
    [InlineData("en", "Lead a battalion through a gate: the gate multiplies it")]
    [InlineData("de", "Führe ein Bataillon durch ein Tor: Das Tor vervielfacht es")]
    public void The_hint_shows_in_the_players_language_while_paths_are_drawn_lets_touches_through_and_goes_when_the_combat_starts(string language, string text)
    {
        using var game = GameHarness.WithLevels([Lesson(LevelHints.Gate)], language: language);
        var hint = StartDrawing(game);

        Assert.True(hint.IsShown);
        Assert.Equal(text, hint.message!.textComponent!.Value);

        // A touch on the panel reaches the ground, and a stroke from a battalion up under the panel is drawn all the way there.
        var centre = RectOf(hint.hint!).Center;
        // Checked before the stroke, so that a panel that blocks touches fails here and not as a
        // path that ends short.
        Assert.False(UiRouting.IsOverUi(centre));
        var battalion = game.FindAll<MinionBattalionController>()[0];
        var start = battalion.GetBattalionCenter();
        var end = OverlayScene.GroundUnder(centre);
        // Forty points from i / 39 run from exactly 0 to exactly 1, so the stroke includes both
        // the battalion's centre and the ground under the panel. The float divisor matters, since
        // integer division would give 0 for every point but the last.
        var stroke = new Vector3[40];
        for (var i = 0; i < stroke.Length; i++)
        {
            stroke[i] = Vector3.Lerp(start, end, i / (stroke.Length - 1f));
        }

        game.DragAlongWorld(stroke);
        game.StepThroughInput();
        var path = battalion.GetPath()!;
        // The path need not end exactly on the last touch, only within one unit of it. A stroke
        // cut off at the panel's lower edge would end farther away.
        Assert.True(Vector3.Distance(end, path.pathPoints[^1]) < 1f, $"the path ends at {path.pathPoints[^1]}, short of {end}");
        Assert.True(hint.IsShown);

        game.Tap(game.Find<DrawPhaseGUIController>().playButton!);
        game.StepThroughInput();
        // Proves that the tap on the play button really started the combat; without it, a hint
        // hidden for another reason would pass the next check.
        Assert.True(game.Find<TutorialManager>().dragToMove!.ActiveSelf, "the combat has not started");
        Assert.False(hint.IsShown);
    }

    [Fact]
    public void A_level_without_a_hint_shows_none()
    {
        using var game = GameHarness.WithLevels([Lesson(null)]);
        var hint = StartDrawing(game);

        Assert.False(hint.IsShown);
        Assert.False(hint.hint!.ActiveInHierarchy);
    }

    /// <summary>
    /// In development (so with the development buttons), on the first level (so with the draw tutorial's caption) or a
    /// later one, with the save notice or without: the panel sits under the top row and whatever else shows near the
    /// top, and covers no button, label or picture of the screen and no minion of the player's.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1, false)]
    [InlineData(540, 960, 2, false)]
    [InlineData(540, 960, 2, true)]
    [InlineData(1280, 720, 1, true)]
    [InlineData(1920, 1080, 2, false)]
    [InlineData(540, 1200, 1, false)]
    public void The_hint_sits_under_the_top_row_and_whatever_shows_there_clear_of_everything_else_on_screen(int width, int height, int shownLevel, bool saveFailing)
    {
        using var game = GameHarness.WithLevels([Lesson(LevelHints.Hero)], development: true);
        game.World.Screen.SetSize(width, height);
        // Level 1 brings up the draw tutorial's caption and a later level does not, which the
        // tutorialPack assertion below confirms before any layout is judged.
        game.Prefs.SetInt("Current Fake Level", shownLevel);
        if (saveFailing)
        {
            // A folder with the temporary file's name stands where that file would be written, so
            // saving fails and the save notice appears.
            Directory.CreateDirectory(Path.Combine(game.DataFolder, PrefsStore.FileName + ".tmp"));
        }

        var hint = StartDrawing(game);
        var panel = RectOf(hint.hint!);
        var notice = game.Find<SaveNotice>();
        Assert.True(hint.IsShown);
        Assert.Equal(shownLevel == 1, game.Find<TutorialManager>().tutorialPack!.ActiveInHierarchy);
        Assert.Equal(saveFailing, notice.IsShown);

        var canvas = game.World.FindAll<Canvas>().Single(found => found.Name == "Screen Canvas");
        // Only what the player can see is collected: images that are not fully transparent, and
        // enabled texts that are not empty. An invisible element may lie under the panel.
        var parts = new List<Component>();
        parts.AddRange(canvas.GetComponentsInChildren<Image>().Where(image => image.Color.A > 0f));
        parts.AddRange(canvas.GetComponentsInChildren<Text>().Where(text => text.Enabled && text.Value.Length > 0));
        foreach (var part in parts)
        {
            var rect = RectOf(part.SceneObject);
            // The hint's own parts would overlap the panel by nature, and anything covering half
            // the screen or more counts as a backdrop. At 540 by 960 that bound is 259,200 square
            // pixels.
            if (part.SceneObject.GetComponentInParent<LevelHintGUIController>() is null && rect.Width * rect.Height < width * height / 2f)
            {
                Assert.False(Overlap(panel, rect), $"the hint covers '{part.Name}'");
            }
        }

        // The notice is tested apart from the canvas parts and only while it shows, since its
        // rectangle means nothing when it is hidden.
        Assert.False(notice.IsShown && Overlap(panel, RectOf(notice.notice!)), "the hint covers the save notice");
        var topRow = RectOf(game.Find<HUDController>().pauseButton!.SceneObject);
        // Screen Y grows upwards, so the panel's top edge has to be below the lower edge of the
        // pause button.
        Assert.True(panel.YMax < topRow.Y, "the hint is not under the top row");
        // A tight fit is asked for only when neither the tutorial caption nor the save notice may
        // push the panel down. The 40 units are scaled with the canvas, so the allowed gap grows
        // with the resolution.
        if (shownLevel > 1 && !saveFailing)
        {
            Assert.True(topRow.Y - panel.YMax < 40f * canvas.ScaleFactor, "the hint leaves a gap under the top row");
        }

        foreach (var battalion in game.FindAll<MinionBattalionController>())
        {
            foreach (var minion in battalion.battalionMinions)
            {
                var feet = minion.Transform.Position;
                // Two points stand for each minion: its feet and a point 2 units above them. This
                // catches a panel that covers only the upper body.
                Assert.False(Inside(panel, game.ScreenPointOf(feet)) || Inside(panel, game.ScreenPointOf(feet + (2f * Vector3.UnitY))), $"the hint covers '{minion.Name}'");
            }
        }
    }

    [Fact]
    public void Every_hint_has_its_text_in_every_language_the_game_ships_and_its_english_matches_the_fallback()
    {
        using var game = GameHarness.WithPlainLevel().Start(autoStart: false);
        var texts = PersistentSingleton<DbManager>.get.GetTable<LocalizedText>("")!;

        foreach (var name in LevelHints.Names)
        {
            // Exactly one row must carry the key, so a duplicate row fails just as a missing one
            // does.
            var row = Assert.Single(texts, text => text.key == LevelHints.KeyOf(name));
            Assert.Equal(LevelHints.EnglishOf(name), row.TextIn("en"));
            foreach (var language in Languages[1..])
            {
                var text = row.TextIn(language);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{row.key} in {language}");
                // A text equal to the English one is taken as left untranslated, so a language in
                // which the wording happens to be identical would fail too.
                Assert.NotEqual(row.TextIn("en"), text);
            }
        }
    }
}
