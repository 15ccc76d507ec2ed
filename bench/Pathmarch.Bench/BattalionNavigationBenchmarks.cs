using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pathmarch.Engine;

namespace Pathmarch.Bench;

/// <summary>
/// Battalions walking their drawn paths the way minions do: 100 battalions, each round its own closed loop of points
/// 0.4 m apart (the spacing of a drawn path), every agent sent to the next point of its loop once it is strictly
/// within a metre of the current one. Each agent's object carries a child hierarchy about the size of a minion's
/// (avatar parts and a health bar), so moving and turning it costs what it costs a minion. <see cref="Walking"/>
/// measures every battalion on the move; <see cref="HalfHeld"/> holds every other battalion still, as a fight does
/// to melee minions. One frame in steady state and what it allocates.
/// </summary>
[MemoryDiagnoser]
public class BattalionNavigationBenchmarks
{
    private const int FramesPerInvoke = 60;
    private const int WarmUpFrames = 900;
    private const int Battalions = 100;
    private const int BattalionColumns = 10;
    private const float LoopWidth = 10f;
    private const float LoopDepth = 16f;
    private const float LoopSpacingX = 16f;
    private const float LoopSpacingZ = 22f;
    private const float PointSpacing = 0.4f;
    private const float Ranks = 5f;
    private const float RankSpacing = 0.8f;
    private const int AvatarParts = 10;

    private readonly List<NavAgent> _agents = new();
    private BenchWorld _bench = null!;

    [Params(1000, 5000, 10000)]
    public int Agents { get; set; }

    [GlobalSetup(Target = nameof(Walking))]
    public void SetupWalking() => Build(hold: false);

    [GlobalSetup(Target = nameof(HalfHeld))]
    public void SetupHalfHeld() => Build(hold: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        var moved = 0;
        for (var i = 0; i < _agents.Count; i++)
        {
            if (_agents[i].Velocity != Vector3.Zero)
            {
                moved++;
            }
        }

        _bench.Dispose();
        if (moved < _agents.Count / 3)
        {
            throw new InvalidOperationException($"Only {moved} of {_agents.Count} agents were walking at the end of the run.");
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void Walking() => _bench.Step(FramesPerInvoke);

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void HalfHeld() => _bench.Step(FramesPerInvoke);

    private static Vector3[] Loop(Vector3 center)
    {
        var corners = new[]
        {
            center + new Vector3(-LoopWidth * 0.5f, 0f, -LoopDepth * 0.5f),
            center + new Vector3(-LoopWidth * 0.5f, 0f, LoopDepth * 0.5f),
            center + new Vector3(LoopWidth * 0.5f, 0f, LoopDepth * 0.5f),
            center + new Vector3(LoopWidth * 0.5f, 0f, -LoopDepth * 0.5f),
        };
        var points = new List<Vector3>();
        for (var leg = 0; leg < corners.Length; leg++)
        {
            var from = corners[leg];
            var to = corners[(leg + 1) % corners.Length];
            var steps = (int)(Vector3.Distance(from, to) / PointSpacing);
            for (var i = 0; i < steps; i++)
            {
                points.Add(Vector3.Lerp(from, to, i / (float)steps));
            }
        }

        return points.ToArray();
    }

    private static void AddMinionLikeChildren(Transform root)
    {
        var avatar = new SceneObject("Avatar", root).Transform;
        for (var i = 0; i < AvatarParts; i++)
        {
            new SceneObject("Part", avatar).Transform.LocalPosition = new Vector3(0f, 0.15f * i, 0f);
        }

        var bar = new SceneObject("Health Bar", root).Transform;
        bar.LocalPosition = new Vector3(0f, 2f, 0f);
        _ = new SceneObject("Frame", bar);
        _ = new SceneObject("Fill", bar);
    }

    private void Build(bool hold)
    {
        _bench = new BenchWorld();
        var width = BattalionColumns * LoopSpacingX;
        var depth = Battalions / BattalionColumns * LoopSpacingZ;
        var surface = new SceneObject("Ground").AddComponent<NavSurface>();
        surface.Size = new Vector2(width, depth);

        var walker = new SceneObject("Walker").AddComponent<LoopWalker>();
        var perBattalion = Agents / Battalions;
        for (var b = 0; b < Battalions; b++)
        {
            var center = new Vector3(
                ((b % BattalionColumns) + 0.5f) * LoopSpacingX - (width * 0.5f),
                0f,
                ((b / BattalionColumns) + 0.5f) * LoopSpacingZ - (depth * 0.5f));

            // A pillar inside every loop, as towers stand beside the paths.
            var pillar = new SceneObject("Pillar");
            pillar.Transform.Position = center;
            var obstacle = pillar.AddComponent<NavObstacle>();
            obstacle.Shape = NavObstacleShape.Cylinder;
            obstacle.Radius = 2f;

            var loop = Loop(center);
            var start = loop[0];
            for (var i = 0; i < perBattalion; i++)
            {
                // In ranks along the loop's first leg, each heading for the point just ahead of its rank.
                var rank = (int)(i / Ranks);
                var file = (i % Ranks) - ((Ranks - 1f) * 0.5f);
                var body = new SceneObject("Agent");
                body.Transform.Position = start + new Vector3(file * RankSpacing, 0f, rank * RankSpacing);
                AddMinionLikeChildren(body.Transform);
                var agent = body.AddComponent<NavAgent>();
                agent.Speed = 3.5f;
                agent.Acceleration = 12f;
                agent.AngularSpeed = 540f;
                agent.StoppingDistance = 0.1f;
                walker.Add(agent, loop, (int)(rank * RankSpacing / PointSpacing) + 3);
                _agents.Add(agent);
            }
        }

        _bench.Step(WarmUpFrames);
        if (hold)
        {
            for (var i = 0; i < _agents.Count; i++)
            {
                if (i / perBattalion % 2 == 0)
                {
                    _agents[i].IsStopped = true;
                }
            }

            _bench.Step(FramesPerInvoke);
        }
    }

    /// <summary>Sends each agent to the next point of its loop once it is strictly within a metre of its current one.</summary>
    private sealed class LoopWalker : Behaviour
    {
        private readonly List<NavAgent> _agents = new();
        private readonly List<Vector3[]> _loops = new();
        private readonly List<int> _next = new();

        public void Add(NavAgent agent, Vector3[] loop, int first)
        {
            _agents.Add(agent);
            _loops.Add(loop);
            _next.Add(first);
            agent.SetDestination(loop[first]);
        }

        protected override void OnUpdate()
        {
            for (var i = 0; i < _agents.Count; i++)
            {
                var agent = _agents[i];
                var loop = _loops[i];
                var point = loop[_next[i]];
                if (Vector3.Distance(point, agent.Transform.Position) < 1f)
                {
                    var next = (_next[i] + 1) % loop.Length;
                    _next[i] = next;
                    agent.SetDestination(loop[next]);
                }
            }
        }
    }
}
