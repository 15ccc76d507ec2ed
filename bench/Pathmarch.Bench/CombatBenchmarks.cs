using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.Hero;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;

namespace Pathmarch.Bench;

/// <summary>
/// A level in combat in the real game scene (its registry, effect pools, hero and controls): 2,000 game minions,
/// 1,000 a side, mostly melee with archers among them in the game's avatars, walk their own lanes back and forth
/// where the two sides meet; 20 enemy cannon towers, built into a level template and copied into the scene, stand
/// along the player's flanks and shoot into them; the hero fights in the middle of the front. The combat starts
/// with the development key, as in the game. Nobody can die, so every frame looks alike. Measures one frame in
/// steady state (averaged over one second of frames) and what it allocates.
/// </summary>
/// <remarks>
/// Set-up and clean-up refuse a run in which a unit is missing from the registry or died, no arrow or cannonball
/// flew, an arrow or a cannonball was made outside its pool (the scene gained a root object, or a pool holds
/// another object than after the warm-up), or no strike, arrow or cannon shot was heard: the sound path runs in
/// every measured frame (the bench game has no database, so sound is on).
/// </remarks>
[MemoryDiagnoser]
public class CombatBenchmarks
{
    private const int FramesPerInvoke = 60;

    /// <summary>Ten seconds of game time: every pool made, every list grown, the front rows locked in their fights.</summary>
    private const int WarmUpFrames = 600;

    /// <summary>Frames after the load by which the game has started itself and its draw phase runs.</summary>
    private const int GameStartFrames = 4;

    private const int MinionsPerTeam = 1000;
    private const int Columns = 50;
    private const float LaneSpacing = 1.5f;
    private const float RowSpacing = 4.5f;
    private const int PathLegs = 400;

    /// <summary>How near the two front rows come to each other: well within a melee minion's reach.</summary>
    private const float FrontGap = 0.9f;

    /// <summary>How far a minion walks between its turns.</summary>
    private const float Walk = 2f;

    private const int TowersPerFlank = 10;

    /// <summary>How far beyond the outer lanes the towers stand: out of a melee minion's reach, well within the cannons'.</summary>
    private const float FlankClearance = 3.5f;

    private const float GroundWidth = 90f;
    private const float GroundDepth = 190f;

    /// <summary>On the line between the two middle lanes, where both front rows turn: it strikes and is struck.</summary>
    private static readonly Vector3 s_heroStart = Vector3.Zero;

    private readonly List<SceneObject> _pooled = new();
    private readonly HashSet<SceneObject> _pooledAfterWarmUp = new();
    private readonly List<MinionClassArcher> _archers = new();
    private readonly List<AttackingTowerController> _towers = new();
    private readonly Action _countArrow;
    private readonly Action _countCannonball;

    private BenchGame _game = null!;
    private CombatManager _registry = null!;
    private HeroCharacterController _hero = null!;
    private int _rootsAfterWarmUp;
    private int _arrows;
    private int _cannonballs;
    private int _arrowsAfterWarmUp;
    private int _cannonballsAfterWarmUp;
    private SilentAudioDriver _sounds = null!;
    private int _fightSoundsAfterWarmUp;

    public CombatBenchmarks()
    {
        _countArrow = () => _arrows++;
        _countCannonball = () => _cannonballs++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame(LevelFile());
        var phase = _game.World.FindFirst<CombatPhase>() ?? throw new InvalidOperationException("The game scene has no combat phase.");
        var drawPhase = _game.World.FindFirst<DrawPhase>() ?? throw new InvalidOperationException("The game scene has no draw phase.");
        _hero = phase.heroController ?? throw new InvalidOperationException("The game scene has no hero.");
        _hero.damageableData.currentHealth = int.MaxValue;
        _registry = phase.combatManager ?? throw new InvalidOperationException("The game scene has no combat registry.");

        // Everything stands in the scene before the registry's first frame, when it collects the units.
        BuildFortifications();
        BuildArmies();
        _game.Step(GameStartFrames);

        if (GameManager.get.CurrentGameState != GameState.Playing)
        {
            throw new InvalidOperationException("The game did not start itself.");
        }

        // What the play button does: the draw phase ends and the combat phase starts.
        drawPhase.EndPhase();

        _game.World.FindAll(_archers);
        for (var i = 0; i < _archers.Count; i++)
        {
            _archers[i].OnArrowShoot.AddListener(_countArrow);
        }

        _game.World.FindAll(_towers);
        for (var i = 0; i < _towers.Count; i++)
        {
            _towers[i].OnTowerShoot.AddListener(_countCannonball);
        }

        _game.Step(WarmUpFrames);
        CheckFight("the warm-up", 0, 0);
        _rootsAfterWarmUp = SceneManager.ActiveScene.RootCount;
        _pooledAfterWarmUp.UnionWith(Pooled());
        if (_pooledAfterWarmUp.Count != (_archers.Count * MinionClassContent.ArrowPool) + (_towers.Count * TowerContent.ProjectilePool))
        {
            throw new InvalidOperationException($"The pools hold {_pooledAfterWarmUp.Count} arrows and cannonballs, not a full pool for each of {_archers.Count} archers and {_towers.Count} towers.");
        }

        _arrowsAfterWarmUp = _arrows;
        _cannonballsAfterWarmUp = _cannonballs;
        _sounds = (SilentAudioDriver)_game.World.Audio.Driver;
        _fightSoundsAfterWarmUp = FightSounds();
        if (_fightSoundsAfterWarmUp == 0)
        {
            throw new InvalidOperationException("No strike, arrow or cannon shot was heard during the warm-up.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            CheckFight("the measured frames", _arrowsAfterWarmUp, _cannonballsAfterWarmUp);
            if (SceneManager.ActiveScene.RootCount != _rootsAfterWarmUp)
            {
                throw new InvalidOperationException($"The scene went from {_rootsAfterWarmUp} to {SceneManager.ActiveScene.RootCount} root objects during the measured frames.");
            }

            if (FightSounds() == _fightSoundsAfterWarmUp)
            {
                throw new InvalidOperationException("No strike, arrow or cannon shot was heard during the measured frames.");
            }

            var pooled = Pooled();
            if (pooled.Count != _pooledAfterWarmUp.Count || !pooled.TrueForAll(_pooledAfterWarmUp.Contains))
            {
                throw new InvalidOperationException("An arrow or a cannonball was made outside its pool during the measured frames.");
            }
        }
        finally
        {
            _game.Dispose();
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void WorldStep() => _game.Step(FramesPerInvoke);

    private static string LevelFile() => string.Create(
        CultureInfo.InvariantCulture,
        $$"""{ "name": "Front", "ground": { "width": {{GroundWidth}}, "depth": {{GroundDepth}} }, "hero": { "position": { "x": {{s_heroStart.X}}, "z": {{s_heroStart.Z}} } } }""");

    private static float LaneX(int column) => (column - ((Columns - 1) * 0.5f)) * LaneSpacing;

    private static PathController Lane(Vector3 from, Vector3 to)
    {
        var path = SceneObject.Instantiate(PathContent.GetTemplate());
        for (var i = 0; i < PathLegs; i++)
        {
            path.pathPoints.Add(i % 2 == 0 ? to : from);
        }

        return path;
    }

    /// <summary>The enemy's cannon towers in a template of their own, ten a flank beside the player's front rows, copied into the scene.</summary>
    private static void BuildFortifications()
    {
        var level = SceneObject.CreateTemplate("Fortifications");
        var flank = LaneX(Columns - 1) + FlankClearance;
        for (var side = -1; side <= 1; side += 2)
        {
            for (var i = 0; i < TowersPerFlank; i++)
            {
                var at = new Vector2(side * flank, -(2f + (i * RowSpacing)));
                var tower = new TowerDefinition(
                    TowerKinds.Cannon, at, LevelMinionAssets.EnemyTeam, int.MaxValue, TowerContent.AttackPower,
                    TowerContent.AttackPeriod, TowerContent.AttackRange, Array.Empty<BattalionDefinition>());
                TowerContent.AddTower(level.Transform, tower, Array.Empty<MinionController>());
            }
        }

        SceneObject.Instantiate(level);
    }

    /// <summary>
    /// Both armies in rows of lanes: the player's below the line z = 0, the enemy's above it, each minion walking to and
    /// fro over <see cref="Walk"/> metres, the front rows turning <see cref="FrontGap"/> apart. The second row and every
    /// fifth lane are archers, the rest melee; the looks go round the three avatars.
    /// </summary>
    private static void BuildArmies()
    {
        var classes = MinionClassAssets.Current;
        var avatars = MinionAvatarAssets.Current;

        // A minion turns once it is within this distance of its lane's end, so each end lies this far beyond its turn.
        var overshoot = MinionController.minDistanceToPoint;
        for (var team = 0; team < 2; team++)
        {
            var looks = team == LevelMinionAssets.PlayerTeam
                ? new[] { avatars.ChessAlly, avatars.DiscAlly, avatars.StickmanAlly }
                : new[] { avatars.ChessEnemy, avatars.DiscEnemy, avatars.StickmanEnemy };
            var melee = Templates(classes.Melee, looks, team);
            var archers = Templates(classes.Archer, looks, team);
            var side = team == LevelMinionAssets.PlayerTeam ? -1f : 1f;
            for (var i = 0; i < MinionsPerTeam; i++)
            {
                var column = i % Columns;
                var row = i / Columns;
                var templates = row == 1 || column % 5 == 2 ? archers : melee;
                var x = LaneX(column);
                var near = side * ((FrontGap * 0.5f) + (row * RowSpacing));
                var far = near + (side * Walk);
                var minion = SceneObject.Instantiate(templates[column % templates.Length], null, new Vector3(x, 0f, far), Quaternion.Identity);
                minion.ActivatePath(Lane(new Vector3(x, 0f, far + (side * overshoot)), new Vector3(x, 0f, near - (side * overshoot))));
            }
        }
    }

    /// <summary>One template of <paramref name="minionClass"/> in each of <paramref name="looks"/>, with a health that outlasts any run.</summary>
    private static MinionController[] Templates(MinionClassSO minionClass, MinionAvatarConfigurationSO[] looks, int team)
    {
        var templates = new MinionController[looks.Length];
        for (var i = 0; i < looks.Length; i++)
        {
            templates[i] = MinionContent.CreateTemplate(minionClass, looks[i], team);
            templates[i].combatDamageableData.currentHealth = int.MaxValue;
        }

        return templates;
    }

    /// <summary>The strikes, arrow shots and cannon shots the sound manager has started so far.</summary>
    private int FightSounds()
    {
        var sounds = GameSounds.Current;
        return _sounds.PlayCount(sounds[GameSound.Strike]) + _sounds.PlayCount(sounds[GameSound.Arrow]) + _sounds.PlayCount(sounds[GameSound.TowerShot]);
    }

    /// <summary>Every arrow and cannonball held by a pool now.</summary>
    private List<SceneObject> Pooled()
    {
        _pooled.Clear();
        for (var i = 0; i < _archers.Count; i++)
        {
            _pooled.AddRange(_archers[i].instantiatedArrows ?? throw new InvalidOperationException($"The archer '{_archers[i].Name}' made no arrows."));
        }

        for (var i = 0; i < _towers.Count; i++)
        {
            _pooled.AddRange(_towers[i].instantiatedProjectiles ?? throw new InvalidOperationException($"The tower '{_towers[i].Name}' made no cannonballs."));
        }

        return _pooled;
    }

    private void CheckFight(string during, int arrowsBefore, int cannonballsBefore)
    {
        const int units = (2 * MinionsPerTeam) + (2 * TowersPerFlank) + 1;
        if (_registry.damageableComponents?.Count != units || _registry.allies.Count + _registry.enemies.Count != units)
        {
            throw new InvalidOperationException($"After {during} the registry does not hold all {units} units alive.");
        }

        if (!_hero.SceneObject.ActiveSelf)
        {
            throw new InvalidOperationException($"The hero is not in the fight after {during}.");
        }

        if (_arrows == arrowsBefore || _cannonballs == cannonballsBefore)
        {
            throw new InvalidOperationException($"No arrow or no cannonball flew during {during}.");
        }
    }
}
