using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Pathmarch.Engine;
using Pathmarch.Game.Autoplay;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;
using PebbleGames;

namespace Pathmarch.Game.Tests;

/// <summary>
/// The real game scene, headless: a world in a temporary data folder with a fixed seed and scripted input,
/// the game's scenes registered and the game scene loaded. Tests act, step frames and check through the
/// game's public surface, the log, the preferences and the analytics file.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly bool _ownsDataFolder;
    private readonly bool _ownsContentFolder;
    private readonly int _seed;
    private readonly bool _development;
    private readonly string _version;
    private readonly Func<string, long>? _freeStorage;
    private Autoplayer? _autoplayer;
    private World? _autoplayedWorld;
    private bool _autoStart = true;
    private Scene? _startedScene;

    /// <summary>
    /// A harness over the shipped content; the game scene is loaded by <see cref="Start"/>. The app reports
    /// <paramref name="version"/> (the game's own version when not given), and <paramref name="freeStorage"/>
    /// answers the free-storage query in megabytes (the file system when not given). Web addresses the game opens
    /// are recorded in <see cref="OpenedUrls"/>, never handed to a browser.
    /// </summary>
    public GameHarness(
        string? dataFolder = null,
        string? contentFolder = null,
        int seed = 20261222,
        bool development = false,
        string? version = null,
        Func<string, long>? freeStorage = null,
        string? language = null,
        string? systemLanguage = null)
    {
        Language = language;
        SystemLanguage = systemLanguage;
        DataFolder = dataFolder ?? NewTemporaryFolder("data");
        _ownsDataFolder = dataFolder is null;
        ContentFolder = contentFolder ?? ShippedContentFolder;
        _seed = seed;
        _development = development;
        _version = version ?? GameVersion;
        _freeStorage = freeStorage;
        World = CreateWorld();
    }

    private GameHarness(string contentFolder, int seed, bool development, string? language)
        : this(null, contentFolder, seed, development, language: language) => _ownsContentFolder = true;

    /// <summary>The content folder that the build copies beside the tests.</summary>
    public static string ShippedContentFolder { get; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The version the game is built with, as the desktop program reports it.</summary>
    public static string GameVersion { get; } = ReadGameVersion();

    public World World { get; private set; }

    public string DataFolder { get; }

    public string ContentFolder { get; }

    public ScriptedInputDriver Input => World.Input.Script!;

    /// <summary>The language asked for on the command line; read when the world is made (so also by <see cref="RestartProcess"/>).</summary>
    public string? Language { get; set; }

    /// <summary>The system locale's language; read when the world is made.</summary>
    public string? SystemLanguage { get; set; }

    /// <summary>Every address the game handed to the platform's opener, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    public LogBook Log => World.Log;

    public PrefsStore Prefs => World.Prefs;

    /// <summary>A harness whose content holds exactly these level files (JSON texts), listed in this order, shown in <paramref name="language"/> when given.</summary>
    public static GameHarness WithLevels(IReadOnlyList<string> levelFiles, int seed = 20261222, bool development = false, string? language = null)
    {
        var content = NewTemporaryFolder("content");
        var levels = Path.Combine(content, LevelCatalog.Folder);
        Directory.CreateDirectory(levels);
        var names = new List<string>();
        for (var i = 0; i < levelFiles.Count; i++)
        {
            var name = $"level{i}.json";
            File.WriteAllText(Path.Combine(levels, name), levelFiles[i]);
            names.Add(name);
        }

        File.WriteAllText(Path.Combine(levels, LevelCatalog.IndexFile), JsonSerializer.Serialize(new { levels = names }));
        var database = DbManager.PackagedDatabaseName + DbManager.PackagedDatabaseExtension;
        var packaged = Path.Combine(content, database);
        Directory.CreateDirectory(Path.GetDirectoryName(packaged)!);
        File.Copy(Path.Combine(ShippedContentFolder, database), packaged);
        return new GameHarness(content, seed, development, language);
    }

    /// <summary>A harness over one plain level: its ground and nothing on it, for tests that place their own units.</summary>
    public static GameHarness WithPlainLevel(int seed = 20261222, bool development = false)
        => WithLevels([Level("Plain")], seed, development);

    /// <summary>A minimal valid level file with the given name.</summary>
    public static string Level(string name, float width = 20f, float depth = 40f)
        => $$"""{ "name": "{{name}}", "ground": { "width": {{width}}, "depth": {{depth}} } }""";

    /// <summary>
    /// Registers the game's scenes and loads the game scene; it is live after this returns. The game then starts
    /// itself two frames later without any input, through the landing screen's start-at-once mode, and so does
    /// every later load of the scene. With <paramref name="autoStart"/> false the landing waits for a touch on its
    /// play button, as it does for a player: a test that arranges its own phases calls <c>GameStart</c> itself.
    /// </summary>
    public GameHarness Start(bool autoStart = true)
    {
        _autoStart = autoStart;
        GameContent.RegisterScenes();
        SceneManager.LoadScene(GameScene.BuildIndex);
        Step();
        return this;
    }

    /// <summary>
    /// Starts the game as a player's launch does: the boot scene first, which loads the game scene in the
    /// background behind its loading bar. Returns once the game scene is live.
    /// </summary>
    public GameHarness StartAtBoot(bool autoStart = true)
    {
        _autoStart = autoStart;
        GameContent.RegisterScenes();
        SceneManager.LoadScene(BootScene.BuildIndex);
        Step();
        StepUntil(() => SceneManager.ActiveScene.BuildIndex == GameScene.BuildIndex);
        return this;
    }

    /// <summary>Quits and starts the game again on the same data folder, as a player restarting it would.</summary>
    public GameHarness RestartProcess()
    {
        World.Dispose();
        World = CreateWorld();
        _startedScene = null;
        return Start(_autoStart);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            StepFrame();
        }
    }

    /// <summary>Steps for at least <paramref name="seconds"/> of game time at 60 frames a second.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling((seconds * 60f) - 1e-3f));

    /// <summary>Steps until <paramref name="condition"/> holds; fails naming the calling line after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        for (var frames = 0; frames < maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }

            StepFrame();
        }

        Assert.Fail($"{Path.GetFileName(file)}:{line}: the condition did not hold within {maxFrames} frames.");
        return maxFrames;
    }

    /// <summary>
    /// Lets the autoplayer play, asking it for its input before every frame, until <paramref name="condition"/> holds;
    /// fails naming the calling line after <paramref name="maxFrames"/>. Returns the frames it took.
    /// </summary>
    public int Autoplay(Func<bool> condition, int maxFrames, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        if (!ReferenceEquals(_autoplayedWorld, World))
        {
            _autoplayedWorld = World;
            _autoplayer = new Autoplayer(World);
        }

        for (var frames = 0; frames < maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }

            _autoplayer!.BeforeFrame();
            StepFrame();
        }

        Assert.Fail($"{Path.GetFileName(file)}:{line}: the autoplayer did not get there within {maxFrames} frames.");
        return maxFrames;
    }

    /// <summary>The screen point (pixels, origin at the bottom-left) at which the main camera shows <paramref name="world"/>.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var camera = Camera.Main ?? throw new Xunit.Sdk.XunitException("The scene has no main camera to look through.");
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Queues a press of the pointer where the main camera shows <paramref name="point"/>; it takes effect in the next frame.</summary>
    public void PressAtWorld(Vector3 point) => Input.Press(ScreenPointOf(point));

    /// <summary>Queues a move of the pointer to where the main camera shows <paramref name="point"/>.</summary>
    public void MoveToWorld(Vector3 point) => Input.Move(ScreenPointOf(point));

    /// <summary>Queues a press at the first point, a move to each of the others and a release: one event a frame, as a finger would.</summary>
    public void DragAlongWorld(params Vector3[] points)
    {
        if (points.Length == 0)
        {
            throw new ArgumentException("A drag needs at least one point.", nameof(points));
        }

        PressAtWorld(points[0]);
        for (var i = 1; i < points.Length; i++)
        {
            MoveToWorld(points[i]);
        }

        Input.Release();
    }

    /// <summary>Queues a press and a release in the middle of <paramref name="button"/>, as a finger tapping it would.</summary>
    public void Tap(Button button)
    {
        var centre = button.SceneObject.GetComponent<RectTransform>()!.GetScreenRect().Center;
        Input.Press(centre);
        Input.Release(centre);
    }

    /// <summary>Steps until every queued input event has taken effect.</summary>
    public void StepThroughInput() => StepUntil(() => Input.PendingCount == 0, maxFrames: 10_000);

    /// <summary>How many captured log lines are exactly <paramref name="message"/> (at any level).</summary>
    public int Logged(string message)
    {
        var count = 0;
        foreach (var entry in Log.Entries)
        {
            if (entry.Message == message)
            {
                count++;
            }
        }

        return count;
    }

    public T Find<T>() where T : class
        => World.FindFirst<T>() ?? throw new Xunit.Sdk.XunitException($"No active {typeof(T).Name} in the game scene.");

    public List<T> FindAll<T>() where T : class => World.FindAll<T>();

    /// <summary>
    /// The lines of analytics.jsonl in the data folder, parsed (none when the file does not exist), skipping lines that
    /// a full disk cut short (<see cref="TornAnalyticsLines"/>).
    /// </summary>
    public IReadOnlyList<JsonElement> AnalyticsEvents() => ReadAnalytics(new List<string>());

    /// <summary>The lines of analytics.jsonl that are not a whole event.</summary>
    public IReadOnlyList<string> TornAnalyticsLines()
    {
        var torn = new List<string>();
        ReadAnalytics(torn);
        return torn;
    }

    public void Dispose()
    {
        World.Dispose();
        if (_ownsDataFolder)
        {
            TryDelete(DataFolder);
        }

        if (_ownsContentFolder)
        {
            TryDelete(ContentFolder);
        }
    }

    private List<JsonElement> ReadAnalytics(List<string> torn)
    {
        var events = new List<JsonElement>();
        var path = Path.Combine(DataFolder, "analytics.jsonl");
        if (!File.Exists(path))
        {
            return events;
        }

        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0)
            {
                continue;
            }

            try
            {
                using var document = JsonDocument.Parse(line);
                events.Add(document.RootElement.Clone());
            }
            catch (JsonException)
            {
                torn.Add(line);
            }
        }

        return events;
    }

    private static string NewTemporaryFolder(string kind)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pathmarch-game-tests", $"{kind}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static void TryDelete(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string ReadGameVersion()
    {
        var version = typeof(GameScene).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }

    /// <summary>
    /// One frame. A game scene that has just been loaded has not started its objects yet; in auto-start mode its
    /// landing screen is switched to starting at once here, before its first-activation step reads the mode.
    /// </summary>
    private void StepFrame()
    {
        World.Step(Frame);
        var scene = SceneManager.ActiveScene;
        if (ReferenceEquals(scene, _startedScene))
        {
            return;
        }

        _startedScene = scene;
        if (_autoStart && World.FindFirst<LandingController>() is { } landing)
        {
            landing.hasOnTapToStart = false;
        }
    }

    private World CreateWorld() => new(new WorldOptions
    {
        DataFolder = DataFolder,
        ContentFolder = ContentFolder,
        Seed = _seed,
        DevelopmentMode = _development,
        EchoLogToStandardError = false,
        UrlOpener = url =>
        {
            OpenedUrls.Add(url);
            return true;
        },
        Version = _version,
        FreeStorageProbe = _freeStorage,
        Language = Language,
        SystemLanguage = SystemLanguage,
    });
}
