using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pathmarch.Engine;

namespace Pathmarch.Bench;

/// <summary>
/// A crowd of objects built like minions: a root with a solid capsule and a kinematic body, an avatar of four
/// parts under it and a two-part bar above it, among a few hundred still obstacles. Each frame every root walks
/// and turns, every bar turns to face the camera, every weapon swings and the world steps (trigger sync and body
/// step); a drawn frame then reads every part's world matrix, as a renderer would. Allocated bytes per frame
/// should be 0.
/// </summary>
[MemoryDiagnoser]
public class HierarchyBenchmarks
{
    private const float Frame = 1f / 60f;
    private const int Obstacles = 300;

    private World _world = null!;
    private string _folder = null!;
    private Transform[] _roots = null!;
    private Transform[] _bars = null!;
    private Transform[] _weapons = null!;
    private Transform[] _parts = null!;
    private Vector3[] _centres = null!;
    private float _time;
    private Vector3 _camera;

    [Params(1000, 5000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "pathmarch-bench", Guid.NewGuid().ToString("N"));
        _world = new World(new WorldOptions { DataFolder = _folder, ContentFolder = _folder, EchoLogToStandardError = false });
        var side = MathF.Sqrt(Count) * 2f;
        _camera = new Vector3(side * 0.5f, 30f, -20f);
        var random = new Random(1);
        _roots = new Transform[Count];
        _bars = new Transform[Count];
        _weapons = new Transform[Count];
        _parts = new Transform[Count * 6];
        _centres = new Vector3[Count];
        for (var i = 0; i < Count; i++)
        {
            _centres[i] = new Vector3(random.NextSingle() * side, 0f, random.NextSingle() * side);
            _roots[i] = BuildMinion(i);
        }

        for (var i = 0; i < Obstacles; i++)
        {
            var obstacle = new SceneObject("obstacle");
            obstacle.Transform.Position = new Vector3(random.NextSingle() * side, 0.5f, random.NextSingle() * side);
            obstacle.AddComponent<BoxCollider>();
        }

        for (var i = 0; i < 60; i++)
        {
            DrawnCrowdFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A headless frame: every root walks and turns, bars face the camera, weapons swing, one step.</summary>
    [Benchmark(Description = "walk + turn bars + step")]
    public void CrowdFrame()
    {
        Walk();
        _world.Step(Frame);
    }

    /// <summary>A drawn frame: the headless frame, then every part's world matrix read as a renderer would.</summary>
    [Benchmark(Description = "walk + turn bars + step + read parts")]
    public float DrawnCrowdFrame()
    {
        CrowdFrame();
        var sum = 0f;
        for (var i = 0; i < _parts.Length; i++)
        {
            sum += _parts[i].LocalToWorld.M41;
        }

        return sum;
    }

    /// <summary>One step with nothing moved since the last: what the physics sync costs over still colliders.</summary>
    [Benchmark(Description = "step, nothing moved")]
    public void StillStep() => _world.Step(Frame);

    private void Walk()
    {
        _time += Frame;
        for (var i = 0; i < _roots.Length; i++)
        {
            var angle = _time + (i * 0.37f);
            var offset = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 2f;
            var heading = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
            _roots[i].SetPositionAndRotation(_centres[i] + offset, MathUtil.LookRotation(heading, Vector3.UnitY));
            _weapons[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(angle * 3f));
            _bars[i].LookAt(_camera);
        }
    }

    private Transform BuildMinion(int index)
    {
        var root = new SceneObject("minion");
        root.Transform.Position = _centres[index];
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1f;
        capsule.Center = new Vector3(0f, 0.5f, 0f);
        root.AddComponent<Rigidbody>().IsKinematic = true;

        var avatar = new SceneObject("avatar", root.Transform);
        avatar.Transform.LocalScale = new Vector3(0.8f);
        var body = new SceneObject("body", avatar.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var head = new SceneObject("head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        var weapon = new SceneObject("weapon", body.Transform);
        weapon.Transform.LocalPosition = new Vector3(0.3f, 0f, 0.1f);
        var shield = new SceneObject("shield", body.Transform);
        shield.Transform.LocalPosition = new Vector3(-0.3f, 0f, 0.1f);

        var bar = new SceneObject("bar", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        var back = new SceneObject("back", bar.Transform);
        var fill = new SceneObject("fill", bar.Transform);
        fill.Transform.LocalScale = new Vector3(0.7f, 1f, 1f);

        _bars[index] = bar.Transform;
        _weapons[index] = weapon.Transform;
        var parts = index * 6;
        _parts[parts] = body.Transform;
        _parts[parts + 1] = head.Transform;
        _parts[parts + 2] = weapon.Transform;
        _parts[parts + 3] = shield.Transform;
        _parts[parts + 4] = back.Transform;
        _parts[parts + 5] = fill.Transform;
        return root.Transform;
    }
}
