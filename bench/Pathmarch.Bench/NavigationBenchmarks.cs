using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pathmarch.Engine;

namespace Pathmarch.Bench;

/// <summary>
/// A crowd walking a large level: 2,000 agents on a 60 x 120 m surface with 40 obstacles, each given a new
/// destination when it gets within a metre of its current one. Measures one frame of the world in steady state.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private const int FramesPerInvoke = 60;
    private const float Frame = 1f / 60f;

    private string _folder = "";
    private World _world = null!;

    [Params(2000)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "pathmarch-bench", Guid.NewGuid().ToString("N"));
        _world = new World(new WorldOptions { DataFolder = _folder, ContentFolder = _folder, EchoLogToStandardError = false });
        var random = new Random(7);

        var ground = new SceneObject("Ground");
        var surface = ground.AddComponent<NavSurface>();
        surface.Size = new Vector2(60f, 120f);

        for (var i = 0; i < 40; i++)
        {
            var block = new SceneObject("Obstacle");
            block.Transform.Position = new Vector3(Range(random, -27f, 27f), 0f, Range(random, -57f, 57f));
            block.Transform.Rotation = MathUtil.Euler(0f, Range(random, 0f, 360f), 0f);
            var obstacle = block.AddComponent<NavObstacle>();
            if (i % 3 == 0)
            {
                obstacle.Shape = NavObstacleShape.Cylinder;
                obstacle.Radius = Range(random, 0.5f, 1.5f);
            }
            else
            {
                obstacle.Size = new Vector3(Range(random, 1f, 6f), 2f, Range(random, 1f, 3f));
            }
        }

        var destinations = new Vector3[4096];
        for (var i = 0; i < destinations.Length; i++)
        {
            destinations[i] = surface.ClosestWalkablePoint(new Vector3(Range(random, -30f, 30f), 0f, Range(random, -60f, 60f)));
        }

        var wanderer = new SceneObject("Wanderer").AddComponent<Wanderer>();
        wanderer.Destinations = destinations;
        for (var i = 0; i < Agents; i++)
        {
            var body = new SceneObject("Agent");
            body.Transform.Position = surface.ClosestWalkablePoint(new Vector3(Range(random, -30f, 30f), 0f, Range(random, -60f, 60f)));
            var agent = body.AddComponent<NavAgent>();
            agent.SetDestination(destinations[i % destinations.Length]);
            wanderer.Agents.Add(agent);
        }

        // Long enough for the start-up overlaps to settle and every buffer to reach its working size.
        for (var i = 0; i < 1200; i++)
        {
            _world.Step(Frame);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void WorldStep()
    {
        for (var i = 0; i < FramesPerInvoke; i++)
        {
            _world.Step(Frame);
        }
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>Gives each agent the next destination of a fixed table once it is within a metre of its current one.</summary>
    private sealed class Wanderer : Behaviour
    {
        public readonly List<NavAgent> Agents = new();
        public Vector3[] Destinations = Array.Empty<Vector3>();
        public int Next;

        protected override void OnUpdate()
        {
            for (var i = 0; i < Agents.Count; i++)
            {
                var agent = Agents[i];
                if (Vector3.Distance(agent.Transform.Position, agent.Destination) < 1f)
                {
                    agent.SetDestination(Destinations[Next]);
                    Next = (Next + 1) % Destinations.Length;
                }
            }
        }
    }
}
