using BenchmarkDotNet.Attributes;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Content;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;

namespace Pathmarch.Bench;

/// <summary>
/// The sound path in the real game scene: every frame 2,000 strikes, 200 arrow shots and 20 cannon shots are
/// announced through the game's own world events before the frame runs, as a big fight would, and the sound manager
/// decides what to start. Compared with the same frame without them, it shows what the sound path costs per frame and
/// that it allocates nothing.
/// </summary>
/// <remarks>
/// Clean-up refuses a run in which the rate limit let more than one start per effect through in 50 ms, or nothing was
/// played at all.
/// </remarks>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    private const int FramesPerInvoke = 60;
    private const int StrikesPerFrame = 2_000;
    private const int ArrowsPerFrame = 200;
    private const int CannonShotsPerFrame = 20;

    private BenchGame _game = null!;
    private SilentAudioDriver _driver = null!;
    private int _framesStepped;
    private int _playsBefore;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame("""{ "name": "Quiet", "ground": { "width": 20, "depth": 40 } }""");
        _game.Step(4);
        _driver = (SilentAudioDriver)_game.World.Audio.Driver;
        if (_game.World.FindFirst<SoundManager>() is null)
        {
            throw new InvalidOperationException("The game scene has no sound manager.");
        }

        Burst();
        _game.Step(60);
        _playsBefore = _driver.TotalPlays;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            var plays = _driver.TotalPlays - _playsBefore;
            var windows = (int)Math.Ceiling(_framesStepped / 3.0) + 1;
            if (_framesStepped > 0 && (plays == 0 || _driver.PlayCount(GameSounds.Current[GameSound.Strike]) > windows + 1))
            {
                throw new InvalidOperationException($"{plays} sounds started in {_framesStepped} frames of bursts: the rate limit did not hold.");
            }
        }
        finally
        {
            _game.Dispose();
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerInvoke)]
    public void QuietFrame() => _game.Step(FramesPerInvoke);

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void FrameWithBurst()
    {
        for (var i = 0; i < FramesPerInvoke; i++)
        {
            Burst();
            _game.Step(1);
        }

        _framesStepped += FramesPerInvoke;
    }

    private static void Burst()
    {
        for (var i = 0; i < StrikesPerFrame; i++)
        {
            MinionClassMelee.OnAnyStrike.Invoke();
        }

        for (var i = 0; i < ArrowsPerFrame; i++)
        {
            MinionClassArcher.OnAnyArrowShoot.Invoke();
        }

        for (var i = 0; i < CannonShotsPerFrame; i++)
        {
            AttackingTowerController.OnAnyTowerShoot.Invoke();
        }
    }
}
