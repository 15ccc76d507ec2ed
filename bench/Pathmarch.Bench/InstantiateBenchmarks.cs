/*
 * Times two ways of getting the same squad: copying a prepared template and running the building
 * code again. Setup creates the world, the shared palette and the template once, and Build fills
 * both the template and each squad made by hand, so the two results match in content. Both
 * benchmarks add their root to one list, which the iteration cleanup destroys and empties before
 * the next iteration. Neither benchmark steps the world, so frame updates stay out of the measured
 * time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pathmarch.Engine;

namespace Pathmarch.Bench;

/// <summary>
/// Copying a 20-object template (a root, 4 children, 15 grandchildren) whose components hold values, a
/// plain record, a list and references inside and outside the hierarchy, against building the same
/// hierarchy by hand. The copies made in an iteration are destroyed after it.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1024)]
public class InstantiateBenchmarks
{
    /// <summary>
    /// Soldiers per row: four rows holding 4 + 4 + 4 + 3 = 15, which with the four row objects and
    /// the root makes 20.
    /// </summary>
    private static readonly int[] s_grandchildren = { 4, 4, 4, 3 };

    /// <summary>
    /// Sized to the invocation count, so adding a root never grows the list inside a measured
    /// iteration; Clear keeps that capacity.
    /// </summary>
    private readonly List<SceneObject> _made = new(1024);
    private BenchWorld _bench = null!;
    private SceneObject _template = null!;
    private Palette _palette = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchWorld();
        _palette = new Palette { Name = "palette" };
        _template = SceneObject.CreateTemplate("squad");
        Build(_template);
    }

    [IterationCleanup]
    public void DestroyMade()
    {
        for (var i = 0; i < _made.Count; i++)
        {
            SceneObject.Destroy(_made[i]);
        }

        _made.Clear();
        // One frame runs here, outside the measurement, after the destroy calls and before new
        // squads are made.
        _bench.Step(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark(Description = "SceneObject.Instantiate, 20-object template")]
    public SceneObject Instantiate()
    {
        var copy = SceneObject.Instantiate(_template, null, new Vector3(1f, 0f, 2f), null);
        _made.Add(copy);
        return copy;
    }

    [Benchmark(Baseline = true, Description = "Same hierarchy built by hand")]
    public SceneObject BuildByHand()
    {
        var root = new SceneObject("squad");
        Build(root);
        // The same place that Instantiate passes, so both benchmarks include positioning the root.
        root.Transform.Position = new Vector3(1f, 0f, 2f);
        _made.Add(root);
        return root;
    }

    private void Build(SceneObject root)
    {
        var leader = root.AddComponent<Unit>();
        leader.Health = 500;
        leader.Label = "leader";
        var formation = root.AddComponent<Formation>();
        // The palette lives outside the hierarchy, and squads built by hand all refer to this one
        // instance.
        formation.Palette = _palette;
        formation.Stats.Spacing = 1.5f;

        for (var c = 0; c < s_grandchildren.Length; c++)
        {
            var child = new SceneObject("row" + c, root.Transform);
            child.Transform.LocalPosition = new Vector3(c, 0f, 0f);
            var sergeant = child.AddComponent<Unit>();
            sergeant.Leader = leader;
            sergeant.Label = "sergeant";
            // Slots fills depth first, each row before its soldiers: row0 at 0, its soldiers at 1
            // to 4, row1 at 5, and 19 entries in all without the root.
            formation.Slots.Add(child.Transform);

            for (var g = 0; g < s_grandchildren[c]; g++)
            {
                var grandchild = new SceneObject("soldier", child.Transform);
                grandchild.Transform.LocalPosition = new Vector3(0f, 0f, g);
                var unit = grandchild.AddComponent<Unit>();
                unit.Leader = sergeant;
                unit.Target = root.Transform;
                unit.Tint = new Color(0.2f, 0.4f, 1f);
                var weapon = grandchild.AddComponent<Weapon>();
                weapon.Owner = unit;
                weapon.Damage = 10f + g;
                // Refers to the row object, the soldier's parent, so the reference crosses levels
                // within the hierarchy.
                weapon.Muzzle = child;
                formation.Slots.Add(grandchild.Transform);
            }
        }
    }

    private sealed class Palette : SettingsAsset
    {
        public Color Friendly = Color.Blue;
    }

    [Serializable]
    public sealed class FormationStats
    {
        public float Spacing = 1f;
        public int Columns = 4;
    }

    private sealed class Unit : Behaviour
    {
        public int Health = 100;
        public float Speed = 3.5f;
        public string Label = "";
        public Color Tint = Color.White;
        public Unit? Leader;
        public Transform? Target;

        protected override void OnUpdate() => Transform.LocalPosition += new Vector3(0f, 0f, Speed * Time.DeltaTime);
    }

    private sealed class Weapon : Component
    {
        public float Damage;
        public Unit? Owner;
        public SceneObject? Muzzle;
    }

    private sealed class Formation : Behaviour
    {
        public List<Transform> Slots = new();
        public FormationStats Stats = new();
        public Palette? Palette;
    }
}
