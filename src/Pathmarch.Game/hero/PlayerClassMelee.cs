using System.Collections;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;

namespace Pathmarch.Game.Hero;

/// <summary>The hero's sword: each cycle waits one attack period and strikes the nearest enemy if it is in range.</summary>
public sealed class PlayerClassMelee : IPlayerClass
{
    /// <summary>The target chosen by the latest cycle.</summary>
    public ICombatDamageable? targetEnemy;

    private readonly AttackCycle _cycle;

    public PlayerClassMelee() => _cycle = new AttackCycle(this);

    /// <summary>One cycle: one attack period, then a strike at the nearest enemy when it is in range; it ends at once either way.</summary>
    /// <remarks>The same kept sequence each time, wound back: a cycle started again abandons the one under way.</remarks>
    public override IEnumerator AttackSequence() => _cycle.Restart();

    /// <summary>The cycle's steps: the period, then the choice of target and the strike.</summary>
    private sealed class AttackCycle(PlayerClassMelee owner) : ReusableSequence
    {
        private const int Strike = 1;

        private HeroCharacterController? _hero;

        protected override int Step(int step, out object? wait)
        {
            wait = null;
            if (step == 0)
            {
                _hero = owner.Hero;
                wait = owner.AttackPeriod;
                return Strike;
            }

            if (step == Strike)
            {
                var hero = _hero!;
                owner.targetEnemy = NearestEnemy(hero);
                if (owner.targetEnemy is not null && CombatManager.IsOnRange(owner.targetEnemy, hero))
                {
                    hero.Strike(owner.targetEnemy);
                }
            }

            return End;
        }
    }
}
