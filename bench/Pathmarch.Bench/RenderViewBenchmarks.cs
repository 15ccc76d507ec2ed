/*
 * Measures one frame of a scene of shapes and particles as its reader sees it, with no window or
 * drawing. SetUp fills a fresh world, then runs Frame, the benchmarked method itself, until the
 * scene has settled. Each Frame steps the world first and reads the view afterwards, so it sees
 * what that step produced.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pathmarch.Engine;

namespace Pathmarch.Bench;

/// <summary>
/// One frame of a busy scene as the desktop renderer sees it: the world steps (20 looping particle systems
/// simulate) and then every visible shape and particle of the render view is read. Expect 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class RenderViewBenchmarks
{
    private const int ShapeCount = 2_000;
    private const int ParticleSystemCount = 20;

    private string _dataFolder = "";
    private World _world = null!;
    private RenderView _view = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _dataFolder = Path.Combine(Path.GetTempPath(), "pathmarch-bench", Guid.NewGuid().ToString("N"));
        // The fixed seed gives each run the same starting point for the world's randomness.
        _world = new World(new WorldOptions { DataFolder = _dataFolder, ContentFolder = _dataFolder, Seed = 3, EchoLogToStandardError = false });
        _view = RenderView.Of(_world);
        for (var i = 0; i < ShapeCount; i++)
        {
            var shape = new SceneObject("shape").AddComponent<ShapeRenderer>();
            // Cycles through six kinds and lays the shapes out 50 to a row: shape 123 gets kind 3
            // and stands at x 23, z 2.
            shape.Shape = (ShapeKind)(i % 6);
            shape.Transform.Position = new Vector3(i % 50, 0f, i / 50);
            // Disables every tenth shape, 200 of the 2,000, so the IsVisible test in Frame has
            // both outcomes to handle.
            shape.Enabled = i % 10 != 0;
        }

        for (var i = 0; i < ParticleSystemCount; i++)
        {
            var system = new SceneObject("particles").AddComponent<ParticleSystem>();
            system.Transform.Position = new Vector3(i * 2f, 1f, 0f);
            system.Looping = true;
            system.EmissionRate = 120f;
            system.BurstCount = 30;
            system.Lifetime = 1.5f;
            system.Gravity = new Vector3(0f, -9.81f, 0f);
            system.Shape = ParticleShape.Cone;
            system.ShapeRadius = 0.3f;
            system.SpeedRandomness = 0.3f;
            system.Play();
        }

        // Warm up until emission and deaths are in balance and every lookup has been cached.
        for (var frame = 0; frame < 240; frame++)
        {
            // 240 frames of 1/60 s make 4 s, more than twice the 1.5 s lifetime.
            Frame();
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        // The world goes before the folder it was given for its data.
        _world.Dispose();
        Directory.Delete(_dataFolder, recursive: true);
    }

    [Benchmark]
    public float Frame()
    {
        _world.Step(1f / 60f);
        var sum = 0f;
        var shapes = _view.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape.IsVisible)
            {
                sum += shape.Transform.LocalToWorld.M41 + shape.Color.R + (int)shape.Shape;
            }
        }

        var systems = _view.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (!system.IsVisible)
            {
                continue;
            }

            var particles = system.Particles;
            for (var p = 0; p < particles.Length; p++)
            {
                sum += particles[p].Position.Y + particles[p].Size + particles[p].Color.A;
            }
        }

        // Returning the sum keeps the reads above from being optimised away as unused.
        return sum;
    }
}
