using System.Globalization;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Autoplay;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Hero;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;

namespace Pathmarch.LevelReport;

/// <summary>
/// One autoplayed attempt at one level of a content folder: the game starts on the level, the autoplayer plays it
/// to its result, and the trial keeps what the player's side had at its strongest and what was left of it at the end.
/// </summary>
internal sealed class LevelTrial
{
    private const float Frame = 1f / 60f;
    private const int SampleEvery = 10;

    private readonly List<MinionController> _minions = new();

    public LevelTrial(string contentFolder, int levelIndex, int seed, int maxFrames)
    {
        var data = Path.Combine(Path.GetTempPath(), "pathmarch-level-report", Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions
            {
                DataFolder = data,
                ContentFolder = contentFolder,
                Seed = seed,
                EchoLogToStandardError = false,
                UrlOpener = static _ => true,
            });
            world.Prefs.SetInt("Current Level", levelIndex);
            world.Prefs.SetInt("Real Level", levelIndex);
            GameContent.RegisterScenes();
            SceneManager.LoadScene(GameScene.BuildIndex);
            Play(world, maxFrames);
            foreach (var entry in world.Log.Entries)
            {
                if (entry.Level != LogLevel.Info)
                {
                    Loud.Add($"[{entry.Level}] {entry.Message}");
                }
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    public bool Won { get; private set; }

    public bool Finished { get; private set; }

    public int Frames { get; private set; }

    /// <summary>Every log line above info the trial wrote.</summary>
    public List<string> Loud { get; } = new();

    /// <summary>The enemies still standing when a trial was lost or ran out of frames, each with where it stood.</summary>
    public List<string> StillStanding { get; } = new();

    public int ArmyPeak { get; private set; }

    public int ArmyLeft { get; private set; }

    public float HeroPeak { get; private set; }

    public float HeroLeft { get; private set; }

    /// <summary>0 for a win with the whole army and the hero unhurt, 100 for a loss or a level not finished.</summary>
    public float Difficulty
    {
        get
        {
            if (!Won)
            {
                return 100f;
            }

            var army = ArmyPeak > 0 ? ArmyLeft / (float)ArmyPeak : 1f;
            var hero = HeroPeak > 0f ? HeroLeft / HeroPeak : 1f;
            return 100f * (1f - ((army + hero) / 2f));
        }
    }

    private void Play(World world, int maxFrames)
    {
        var player = new Autoplayer(world);
        for (Frames = 0; Frames < maxFrames; Frames++)
        {
            if (world.FindFirst<ResultsController>() is { } results && (results.winPanel!.ActiveInHierarchy || results.loosePanel!.ActiveInHierarchy))
            {
                Finished = true;
                Won = results.winPanel.ActiveInHierarchy;
                break;
            }

            if (Frames % SampleEvery == 0)
            {
                Sample(world);
            }

            player.BeforeFrame();
            world.Step(Frame);
        }

        Sample(world);
        if (!Won && world.FindFirst<CombatManager>() is { } combat)
        {
            foreach (var enemy in combat.enemies)
            {
                var place = enemy.GetCombatDamageableData().GetTransform().Position;
                StillStanding.Add(string.Create(CultureInfo.InvariantCulture, $"{enemy.GetType().Name} at ({place.X:F1}, {place.Z:F1})"));
            }
        }
    }

    private void Sample(World world)
    {
        _minions.Clear();
        world.FindAll(_minions);
        var alive = 0;
        foreach (var minion in _minions)
        {
            var health = minion.combatDamageableData;
            if (minion.SceneObject.ActiveInHierarchy && health.team == 0 && !health.isDead)
            {
                alive++;
            }
        }

        ArmyLeft = alive;
        ArmyPeak = Math.Max(ArmyPeak, alive);
        if (world.FindFirst<HeroCharacterController>() is { } hero && hero.SceneObject.ActiveInHierarchy)
        {
            HeroLeft = Math.Max(0, hero.damageableData.currentHealth);
            HeroPeak = Math.Max(HeroPeak, HeroLeft);
        }
    }
}
