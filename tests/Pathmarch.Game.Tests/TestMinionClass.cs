using System.Collections;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

/// <summary>A stand-in class whose attack cycle does nothing.</summary>
public sealed class TestMinionClass : IMinionClass
{
    public override IEnumerator AttackSequence()
    {
        yield break;
    }
}
