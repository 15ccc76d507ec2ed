using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;

namespace Pathmarch.Bench;

/// <summary>
/// The registry's nearest-enemy search at 5,000 units, by the grid and by the walk over every unit, side by side.
/// Two armies of 2,500 stand in blocks of 50 lanes whose front rows meet, with a little scatter; a tenth of each
/// army has died. Each frame 1,000 units spread through both armies search once, inside the pass of timed
/// sequences as attack cycles do, so the grid's fill at the first search of the frame is part of the cost.
/// Reports the time per search and what a search allocates.
/// </summary>
[MemoryDiagnoser]
public class NearestEnemyBenchmarks
{
    private const int Units = 5000;
    private const int Searches = 1000;
    private const int Columns = 50;
    private const float LaneSpacing = 1.5f;
    private const float RowSpacing = 1.2f;

    private BenchWorld _bench = null!;
    private Searcher _searcher = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchWorld();
        var random = new Random(15);
        var units = new List<Unit>();
        for (var i = 0; i < Units; i++)
        {
            var team = i % 2;
            var rank = i / 2;
            var side = team == 0 ? -1f : 1f;
            var x = ((rank % Columns) - (Columns * 0.5f)) * LaneSpacing;
            var z = side * (0.5f + ((rank / Columns) * RowSpacing));
            var scatter = new Vector3(((float)random.NextDouble() - 0.5f) * 0.8f, 0f, ((float)random.NextDouble() - 0.5f) * 0.8f);
            var unit = new SceneObject("Unit").AddComponent<Unit>();
            unit.Transform.Position = new Vector3(x, 0f, z) + scatter;
            unit.damageable.team = team;
            unit.attacker.team = team;
            units.Add(unit);
        }

        var registry = new SceneObject("Combat Manager").AddComponent<CombatManager>();
        _searcher = new SceneObject("Searcher").AddComponent<Searcher>();
        _searcher.registry = registry;
        for (var i = 0; i < Searches; i++)
        {
            _searcher.attackers.Add(units[(i * (Units / Searches)) + (i % 2)]);
        }

        _bench.Step(2);
        for (var i = 0; i < Units; i += 10)
        {
            units[i].damageable.ModifyHealth(1000);
        }

        _bench.Step(1);
        if (_searcher.found != Searches)
        {
            throw new InvalidOperationException($"Only {_searcher.found} of {Searches} searches found an enemy.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Searches)]
    public void WalkOverEveryUnit()
    {
        _searcher.byScan = true;
        _bench.Step(1);
    }

    [Benchmark(OperationsPerInvoke = Searches)]
    public void Grid()
    {
        _searcher.byScan = false;
        _bench.Step(1);
    }

    private sealed class Unit : Behaviour, ICombatDamageable, ICombatAttacker
    {
        public CombatDamageableDataImplementation damageable = new();

        public CombatAttackDataImplementation attacker = new();

        public ICombatDamageableData GetCombatDamageableData() => damageable;

        public ICombatAttackerData GetCombatAttackerData() => attacker;

        public void ActivateAttack()
        {
        }

        protected override void OnStart()
        {
            damageable.Setup(Transform, this);
            attacker.SetUp(Transform);
        }
    }

    /// <summary>Every frame, in its timed sequence, makes each of its attackers search once.</summary>
    private sealed class Searcher : Behaviour
    {
        public CombatManager? registry;

        public readonly List<Unit> attackers = new();

        public bool byScan;

        public int found;

        protected override void OnStart() => StartRoutine(EveryFrame());

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                found = 0;
                for (var i = 0; i < attackers.Count; i++)
                {
                    var nearest = byScan ? registry!.GetNearestEnemyDamageableByScan(attackers[i]) : registry!.GetNearestEnemyDamageable(attackers[i]);
                    if (nearest is not null)
                    {
                        found++;
                    }
                }
            }
        }
    }
}
