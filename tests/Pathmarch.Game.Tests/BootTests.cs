/*
 * Covers start-up: the boot scene's loading bar, the services object that lives on across scenes,
 * the project settings, the device check and the file search. Tests that need the boot scene
 * itself leave out the harness's Start, register the scenes and load it by its index, then step
 * once so that its objects exist. The bar is watched through its OnProgress event, which reports
 * two fixed values, then the progress of the game scene's load, and 1 at the end. Sliced and
 * ToleranceComparer support the test that controls how many parts that load takes.
 */
using Pathmarch.Engine;
using Pathmarch.Game.Boot;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.Tests;

public sealed class BootTests
{
    [Fact]
    public void The_boot_scene_fills_its_bar_over_the_game_scenes_load_and_hands_over_to_it_at_full()
    {
        using var game = new GameHarness();
        GameContent.RegisterScenes();
        SceneManager.LoadScene(BootScene.BuildIndex);
        game.Step();
        var bar = game.Find<LoadingBar>();
        var steps = new List<(float Progress, int Scene)>();
        // Stores the active scene beside the progress, so the test can tell afterwards whether a
        // value was reported before or after the hand-over.
        bar.OnProgress.AddListener(progress => steps.Add((progress, SceneManager.ActiveScene.BuildIndex)));

        var fills = new List<float>();
        game.StepUntil(() =>
        {
            // The condition runs once per frame, which makes it a convenient place to sample the
            // fill shown on screen, not just the values reported.
            fills.Add(bar.filingImage!.FillAmount);
            return SceneManager.ActiveScene.BuildIndex == GameScene.BuildIndex;
        });

        Assert.True(fills.Max() > 0.2f, "The bar's fill never moved: " + string.Join(", ", fills));
        Assert.Equal([0.6f, 0.8f], steps.Take(2).Select(step => step.Progress));
        // Drops the two fixed values and the final 1, leaving the values that follow the load
        // itself.
        var followed = steps.Skip(2).SkipLast(1).Select(step => step.Progress).ToList();
        Assert.True(followed.Count >= 3, $"The bar followed the load over {followed.Count} frames only.");
        // Equal to its own sorted copy, so the progress never falls while it follows the load.
        Assert.Equal(followed.Order(), followed);
        // The load waits at HeldLoadProgress until it is let through. Reaching that value is
        // reported as 1, so the followed values stay below it.
        Assert.All(followed, progress => Assert.InRange(progress, 0f, ServicesManager.HeldLoadProgress - 1e-4f));
        // Full is announced while the boot scene is still active, so the player sees a full bar
        // before the change.
        Assert.Equal((1f, BootScene.BuildIndex), steps[^1]);
        Assert.True(GameManager.get.Exists());

        var services = ServicesManager.get;
        Assert.Equal(ServicesManager.TemplateName, services.SceneObject.Name);
        Assert.True(services.sceneLoading!.IsDone);
    }

    [Fact]
    public void The_services_object_outlives_the_boot_scene_and_every_restart_and_loads_nothing_outside_the_boot_scene()
    {
        using var game = new GameHarness().Start();
        var services = ServicesManager.get;
        Assert.True(services.Exists());
        // Started outside the boot scene, the services must not begin a load of their own.
        Assert.Null(services.sceneLoading);

        GameManager.get.RestartGame();
        game.Step(3);

        Assert.Same(services, ServicesManager.get);
        // A restart loads the scene again, and that must not leave a second services object beside
        // the surviving one.
        Assert.Single(game.FindAll<ServicesManager>());
        Assert.Equal(GameScene.BuildIndex, SceneManager.ActiveScene.BuildIndex);
        Assert.Null(services.sceneLoading);
    }

    /// <summary>
    /// Progress is scaled by 0.9, so four slices give 0.25 × 0.9 = 0.225, then 0.45 and 0.675; the
    /// fourth reaches 0.9 and is reported as 1. A single slice gets there at once, so nothing lies
    /// between 0.8 and 1.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0.6f, 0.8f, 1f })]
    [InlineData(4, new[] { 0.6f, 0.8f, 0.225f, 0.45f, 0.675f, 1f })]
    public void A_fast_load_goes_straight_to_full_and_a_slow_one_drops_below_and_climbs(int slices, float[] expected)
    {
        using var world = new World(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "pathmarch-game-tests", "boot-" + Guid.NewGuid().ToString("N")), EchoLogToStandardError = false });
        GameContent.RegisterScenes();
        // Must come after RegisterScenes, as it takes over the game scene's index with a load that
        // the test controls. The scene name checked at the end proves that this one ran.
        SceneManager.Register(GameScene.BuildIndex, "Sliced", () => Sliced(slices));
        SceneManager.LoadScene(BootScene.BuildIndex);
        world.Step(1f / 60f);
        var steps = new List<float>();
        world.FindFirst<LoadingBar>()!.OnProgress.AddListener(steps.Add);
        var frames = 0;
        // The limit of 60 frames keeps a load that never finishes from hanging the test; the
        // comparison below then fails instead.
        while (SceneManager.ActiveScene.BuildIndex != GameScene.BuildIndex && frames++ < 60)
        {
            world.Step(1f / 60f);
        }

        Assert.Equal(expected, steps.ToArray(), new ToleranceComparer(1e-4f));
        Assert.Equal("Sliced", SceneManager.ActiveScene.Name);
        Directory.Delete(world.App.PersistentDataPath, recursive: true);
    }

    [Fact]
    public void The_out_of_space_popup_shows_above_the_game_and_its_button_closes_it()
    {
        using var game = new GameHarness().Start();
        var popup = ServicesManager.get.outOfSpacePopup!;
        Assert.False(popup.ActiveInHierarchy);

        ServicesManager.get.ShowOutOfSpacePopup();
        game.Step();
        Assert.True(popup.ActiveInHierarchy);

        game.Tap(popup.GetComponentInChildren<Button>()!);
        // Lets the tap pass through the input handling before the popup is checked.
        game.StepThroughInput();
        game.Step();
        Assert.False(popup.ActiveInHierarchy);
    }

    [Fact]
    public void The_project_settings_are_served_once_and_a_second_settings_object_destroys_itself()
    {
        using var game = new GameHarness();
        GameContent.RegisterScenes();
        SceneManager.LoadScene(BootScene.BuildIndex);
        game.Step();

        var settings = SettingsManager.TidewaterSettings!;
        Assert.Equal("Pathmarch", settings.AppName);
        Assert.Equal(SettingsManager.ObjectName, game.Find<SettingsManager>().SceneObject.Name);

        // The settings object from the boot scene already exists, so this later one has to give
        // way and log the warning once.
        var duplicate = new SceneObject("Another Settings Object").AddComponent<SettingsManager>();
        game.Step();
        Assert.True(duplicate.IsDestroyed);
        Assert.Equal(1, game.Logged(SettingsManager.DuplicateWarning));
        Assert.Single(game.FindAll<SettingsManager>());
    }

    [Fact]
    public void Project_settings_fall_back_to_the_product_name_list_their_development_flags_in_order_and_never_store_null_ids()
    {
        using var game = new GameHarness();
        var settings = new PebbleProjectSettings { enableDebug = true, debugAds = true };
        Assert.Equal(game.World.App.ProductName, settings.AppName);
        // The order is fixed by the settings, not by the order in which the flags are set.
        Assert.Equal(["Debug Project", "Debug Ads"], settings.EnabledDevelopmentFlags);
        Assert.Empty(new PebbleProjectSettings().EnabledDevelopmentFlags);
        Assert.Equal(["Debug Ads"], new PebbleProjectSettings { debugAds = true }.EnabledDevelopmentFlags);

        settings.IosGameId = null!;
        settings.AndroidGameId = null!;
        // Null is turned into an empty string on assignment, so readers of the ids need no null
        // check.
        Assert.Equal(("", ""), (settings.IosGameId, settings.AndroidGameId));
        Assert.Equal((25, 1, true), (settings.interstitialMinimumInterval, settings.interstitialMinimumLevel, settings.validateBeforeBuild));
        Assert.Equal(("0", "0"), PebbleProjectSettings.GetGameAnalyticsKeys("Android"));
    }

    /// <summary>
    /// The number after "API-" decides: 23 is old, 24 is new, and 19 is still read from
    /// "API-19-custom". A description with no readable level counts as new, so an unknown device is
    /// not turned away.
    /// </summary>
    [Theory]
    [InlineData("Android OS 6.0.1 / API-23 (MMB29M)", false)]
    [InlineData("Android OS 7.0 / API-24 (NRD90M)", true)]
    [InlineData("Android OS 13 / API-33 (TQ3A)", true)]
    [InlineData("Android OS 4.4 / API-19-custom", false)]
    [InlineData("Android OS without a level", true)]
    [InlineData("Android OS / API-x", true)]
    [InlineData("Linux 6.8.0-45-generic #45-Ubuntu SMP", true)]
    [InlineData("iOS 17.2", true)]
    public void Only_android_below_api_level_24_is_an_old_device(string description, bool isNew)
        => Assert.Equal(isNew, CheckDevice.IsNew(description));

    [Fact]
    public void Where_is_gives_the_first_match_under_assets_relative_to_the_project()
    {
        var project = Path.Combine(Path.GetTempPath(), "pathmarch-game-tests", "project-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(project, "Assets", "PebbleCore", "Art");
        Directory.CreateDirectory(folder);
        // An empty file will do, because the search goes by name.
        File.WriteAllText(Path.Combine(folder, PebbleProjectSettings.LogoFileName), "");
        try
        {
            var separator = Path.DirectorySeparatorChar;
            Assert.Equal($"Assets{separator}PebbleCore{separator}Art{separator}{PebbleProjectSettings.LogoFileName}", SettingsManager.WhereIs(PebbleProjectSettings.LogoFileName, project));
            // A file that is not found gives null and no exception.
            Assert.Null(SettingsManager.WhereIs("missing.png", project));
        }
        finally
        {
            Directory.Delete(project, recursive: true);
        }
    }

    /// <summary>
    /// Acts as a scene load in equal parts: each slice creates one object and yields the share done
    /// so far. With 4 slices it yields 0.25, 0.5, 0.75 and exactly 1.
    /// </summary>
    private static IEnumerable<float> Sliced(int slices)
    {
        for (var i = 1; i <= slices; i++)
        {
            new SceneObject("slice " + i);
            yield return (float)i / slices;
        }
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that count as equal must have equal hash codes, and two floats within the
        /// tolerance may differ in their bits, so one constant serves them all.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
