using System.Collections;
using BenchmarkDotNet.Attributes;
using Pathmarch.Engine;

namespace Pathmarch.Bench;

/// <summary>
/// One steady-state frame of a busy scene: behaviours that update every frame, timed sequences that
/// wait on their own kept <see cref="WaitSeconds"/> in a loop, and tweens that play for ever. The goal
/// is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int Count = 10_000;

    private BenchWorld _bench = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchWorld();
        for (var i = 0; i < Count; i++)
        {
            new SceneObject("spinner").AddComponent<Spinner>();
            new SceneObject("pulser").AddComponent<Pulser>().Phase = i % 30;

            var bobber = new SceneObject("bobber").AddComponent<Bobber>();
            Tween.To(() => bobber.Height, h => bobber.Height = h, 1f, 0.5f + ((i % 60) / 60f))
                .SetLoops(-1, LoopType.Yoyo)
                .SetEase(Ease.InOutSine)
                .SetTarget(bobber);
        }

        // Long enough for every sequence to have looped and every tween to have turned round several times.
        _bench.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark(Description = "World.Step, 10k updates + 10k sequences + 10k tweens")]
    public void Step() => _bench.World.Step(BenchWorld.Frame);

    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void OnUpdate() => Angle += 90f * Time.DeltaTime;
    }

    private sealed class Pulser : Behaviour
    {
        public int Phase;
        public int Pulses;

        protected override void OnStart() => StartRoutine(Pulse());

        private IEnumerator Pulse()
        {
            // Spread the resumes over the frames of one period, as objects spawned at different times are.
            for (var i = 0; i < Phase; i++)
            {
                yield return null;
            }

            var wait = new WaitSeconds(0.5f);
            while (true)
            {
                Pulses++;
                yield return wait;
            }
        }
    }

    private sealed class Bobber : Behaviour
    {
        public float Height;
    }
}
