using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pathmarch.Engine;

namespace Pathmarch.Bench;

/// <summary>
/// A crowd of trigger colliders on kinematic bodies wandering over the ground (2,000 over 60 × 120 m, the
/// area growing with the count so that the density stays the same): one frame of the world with only
/// them in it, and queries against them. Allocated bytes per frame should be 0.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Frame = 1f / 60f;

    private readonly List<Collider> _overlaps = new();
    private World _world = null!;
    private string _folder = null!;
    private Rigidbody[] _bodies = null!;
    private Vector3[] _positions = null!;
    private Vector3[] _velocities = null!;
    private Vector2 _area;

    [Params(500, 2000, 8000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "pathmarch-bench", Guid.NewGuid().ToString("N"));
        _world = new World(new WorldOptions { DataFolder = _folder, ContentFolder = _folder, EchoLogToStandardError = false });
        var scale = MathF.Sqrt(Count / 2000f);
        _area = new Vector2(60f * scale, 120f * scale);
        var random = new Random(1);
        _bodies = new Rigidbody[Count];
        _positions = new Vector3[Count];
        _velocities = new Vector3[Count];
        for (var i = 0; i < Count; i++)
        {
            var mover = new SceneObject("mover");
            _positions[i] = new Vector3(random.NextSingle() * _area.X, 0f, random.NextSingle() * _area.Y);
            mover.Transform.Position = _positions[i];
            mover.AddComponent<SphereCollider>().IsTrigger = true;
            _bodies[i] = mover.AddComponent<Rigidbody>();
            _bodies[i].IsKinematic = true;
            var heading = random.NextSingle() * MathF.Tau;
            _velocities[i] = new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)) * (1f + (random.NextSingle() * 3f));
        }

        // Let the pair sets and scratch lists grow to their working size.
        for (var i = 0; i < 600; i++)
        {
            CrowdFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Every body asks for its next position, then the world runs a frame (trigger step and body step).</summary>
    [Benchmark]
    public void CrowdFrame()
    {
        for (var i = 0; i < _bodies.Length; i++)
        {
            var next = _positions[i] + (_velocities[i] * Frame);
            if (next.X < 0f || next.X > _area.X)
            {
                _velocities[i].X = -_velocities[i].X;
            }

            if (next.Z < 0f || next.Z > _area.Y)
            {
                _velocities[i].Z = -_velocities[i].Z;
            }

            _positions[i] += _velocities[i] * Frame;
            _bodies[i].MovePosition(_positions[i]);
        }

        _world.Step(Frame);
    }

    /// <summary>A ray at knee height across the crowd: it stops at the first mover.</summary>
    [Benchmark]
    public bool RaycastIntoCrowd()
        => Physics.Raycast(new Ray(new Vector3(-1f, 0.2f, -1f), new Vector3(_area.X, 0f, _area.Y)), out _);

    /// <summary>A ray just over the heads, along the whole diagonal: it crosses every cell on its way and hits nothing.</summary>
    [Benchmark]
    public bool RaycastOverCrowd()
        => Physics.Raycast(new Ray(new Vector3(-1f, 0.6f, -1f), new Vector3(_area.X, 0f, _area.Y)), out _);

    [Benchmark]
    public int OverlapSphereInCrowd()
        => Physics.OverlapSphere(new Vector3(_area.X * 0.5f, 0f, _area.Y * 0.5f), 3f, _overlaps);
}
