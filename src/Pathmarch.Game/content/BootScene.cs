/*
 * Assembles the boot screen from a camera, a settings object and a canvas with the title, the
 * loading bar and its two texts. Build is an iterator, so calling it creates nothing; the objects
 * are made when the caller asks for the first element. It starts no loading itself: it only hands
 * the fill image and the percent text to the LoadingBar on the track.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Boot;

namespace Pathmarch.Game.Content;

/// <summary>Builds the boot scene (build index 0): the game's name over a loading bar, while the game scene loads.</summary>
public static class BootScene
{
    public const int BuildIndex = ServicesManager.BootSceneIndex;
    public const string Name = "Boot";
    public const string Title = "Pathmarch";
    public const string LoadingLabel = "Loading…";

    private static readonly Color s_sky = Color.FromHex("#1E3A5F");
    private static readonly Color s_title = Color.FromHex("#FFF8E8");
    private static readonly Color s_track = Color.FromHex("#0E1E33");
    private static readonly Color s_fill = Color.FromHex("#3CB85C");
    private static readonly Color s_label = Color.FromHex("#B9CCE4");

    public static IEnumerable<float> Build()
    {
        var cameraObject = new SceneObject("Boot Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.ClearColor = s_sky;

        new SceneObject("Project Settings").AddComponent<SettingsManager>();

        var canvas = new SceneObject("Boot Canvas").AddComponent<Canvas>();
        var title = UiElements.Create("Boot Title", canvas.Transform, new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(960f, 220f));
        UiElements.Label(title, Title, 150f, s_title, bold: true);

        var track = UiElements.Create("Loading Bar", canvas.Transform, new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(760f, 64f));
        UiElements.RoundedImage(track, s_track, 32f);
        // Stretched over the track and 16 units smaller each way, which leaves a rim of 8: 760 by
        // 64 becomes 744 by 48. Each corner radius is half its own height (32 and 24), so both
        // ends stay round.
        var fill = UiElements.Create("Loading Bar Fill", track.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16f, -16f));
        var fillImage = UiElements.RoundedImage(fill, s_fill, 24f);
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillOrigin = FillOrigin.Left;
        // Empty at first, in step with the "0%" text below.
        fillImage.FillAmount = 0f;
        var bar = track.AddComponent<LoadingBar>();
        bar.filingImage = fillImage;

        var label = UiElements.Create("Loading Label", canvas.Transform, new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), new Vector2(-250f, -90f), new Vector2(600f, 80f));
        var loading = UiElements.Label(label, LoadingLabel, 48f, s_label);
        loading.Alignment = TextAlignment.MiddleRight;
        ScreenParts.Localize(loading, "LOADING");
        // Centred boxes put the label's right edge at -250 + 300 = 50 and this left edge at 140 -
        // 80 = 60. With the texts aligned towards that gap, more digits grow rightwards and leave
        // the label still.
        var percent = UiElements.Create("Loading Percent", canvas.Transform, new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), new Vector2(140f, -90f), new Vector2(160f, 80f));
        bar.percentText = UiElements.Label(percent, "0%", 48f, s_title, bold: true);
        bar.percentText.Alignment = TextAlignment.MiddleLeft;
        yield return 1f;
    }
}
