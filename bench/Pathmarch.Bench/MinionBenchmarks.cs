using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pathmarch.Engine;
using Pathmarch.Game.Battalions;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.Minions;

namespace Pathmarch.Bench;

/// <summary>
/// Two armies of game minions (the real template: agent, body, health bar, class and avatar objects) face each
/// other across a line. Each minion walks its own lane back and forth along a long drawn path and, once per attack
/// period, asks the registry for its nearest enemy and strikes it when in range. Nobody dies, so every frame looks
/// alike. Measures one frame in steady state (averaged over a whole attack period) and what it allocates.
/// </summary>
[MemoryDiagnoser]
public class MinionBenchmarks
{
    private const int FramesPerInvoke = 60;
    private const int PathLegs = 400;
    private const float LaneSpacing = 1.5f;
    private const float RowSpacing = 4.5f;
    private const float LegLength = 3f;
    private const int Columns = 50;

    private BenchWorld _bench = null!;

    [Params(1000, 4000)]
    public int Minions { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchWorld();
        var rows = (Minions / 2 + Columns - 1) / Columns;
        var depth = (2f * rows * RowSpacing) + 20f;
        var ground = new SceneObject("Ground");
        var surface = ground.AddComponent<NavSurface>();
        surface.Size = new Vector2((Columns * LaneSpacing) + 10f, depth);

        var registry = new SceneObject("Combat Manager").AddComponent<CombatManager>();
        var striker = new MinionClassSO { Name = "Striker", classTemplate = ClassTemplate() };
        var avatar = new MinionAvatarConfigurationSO { Name = "Plain", avatarTemplate = AvatarTemplate() };
        for (var team = 0; team < 2; team++)
        {
            var template = MinionContent.CreateTemplate(striker, avatar, team);
            template.combatDamageableData.currentHealth = int.MaxValue;
            template.combatAttackerData.attackPower = 1;

            // Team 0 stands below the line z = 0 and team 1 above it; the front rows meet at the line.
            var side = team == 0 ? -1f : 1f;
            for (var i = 0; i < Minions / 2; i++)
            {
                var x = ((i % Columns) - (Columns * 0.5f)) * LaneSpacing;
                var z = side * (0.6f + ((i / Columns) * RowSpacing) + LegLength);
                var start = new Vector3(x, 0f, z);
                var minion = SceneObject.Instantiate(template, null, start, Quaternion.Identity);
                minion.ActivatePath(Lane(start, new Vector3(x, 0f, z - (side * LegLength))));
            }
        }

        // Long enough for every minion to be set up, to walk several legs and to have fought several times.
        _bench.Step(600);
        if (registry.damageableComponents!.Count != Minions)
        {
            throw new InvalidOperationException("The registry did not find every minion.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void WorldStep() => _bench.Step(FramesPerInvoke);

    private static PathController Lane(Vector3 from, Vector3 to)
    {
        var path = SceneObject.Instantiate(PathContent.GetTemplate());
        for (var i = 0; i < PathLegs; i++)
        {
            path.pathPoints.Add(i % 2 == 0 ? to : from);
        }

        return path;
    }

    private static SceneObject ClassTemplate()
    {
        var template = SceneObject.CreateTemplate("Striker Class");
        template.AddComponent<StrikerClass>().alternativeRange = 2.5f;
        return template;
    }

    private static SceneObject AvatarTemplate()
    {
        var template = SceneObject.CreateTemplate("Plain Avatar");
        template.AddComponent<PlainAvatar>();
        return template;
    }

    /// <summary>
    /// A class whose cycle waits one attack period, then strikes the nearest enemy if it is in range. The cycle is
    /// one kept enumerator, wound back for every cycle, so that the loop allocates nothing of its own.
    /// </summary>
    private sealed class StrikerClass : IMinionClass
    {
        private readonly Cycle _cycle;

        public StrikerClass() => _cycle = new Cycle(this);

        public override IEnumerator AttackSequence()
        {
            _cycle.Reset();
            return _cycle;
        }

        private void Strike()
        {
            var self = minionController!;
            var target = Singleton<CombatManager>.get.GetNearestEnemyDamageable(self);
            if (target is not null && CombatManager.IsOnRange(target, self))
            {
                CombatManager.StandardAttack(target, self);
            }
        }

        private sealed class Cycle : IEnumerator
        {
            private readonly StrikerClass _owner;
            private int _step;

            public Cycle(StrikerClass owner) => _owner = owner;

            public object? Current { get; private set; }

            public bool MoveNext()
            {
                switch (_step++)
                {
                    case 0:
                        Current = _owner.waitForAttackPeriod;
                        return true;
                    case 1:
                        _owner.Strike();
                        Current = null;
                        return false;
                    default:
                        return false;
                }
            }

            public void Reset()
            {
                _step = 0;
                Current = null;
            }
        }
    }

    private sealed class PlainAvatar : IMinionAvatar
    {
        public override void OnAttack()
        {
        }
    }
}
