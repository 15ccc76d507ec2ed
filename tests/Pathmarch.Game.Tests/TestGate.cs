using Pathmarch.Engine;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

/// <summary>
/// A stand-in multiplier gate: the first minion that walks into its trigger multiplies its battalion, from within
/// the trigger step, as a gate does. It notes that minion and the point it was heading for.
/// </summary>
public sealed class TestGate : Behaviour
{
    public int multiplyNumber = 2;

    public MinionController? entered;

    public int enteredAtIndex = -1;

    public int enteredInFrame = -1;

    protected override void OnTriggerEnter(Collider other)
    {
        var minion = other.GetComponentInParent<MinionController>();
        if (entered is not null || minion?.battalionController is null)
        {
            return;
        }

        entered = minion;
        enteredAtIndex = minion.currentPathIndex;
        enteredInFrame = Time.FrameCount;
        minion.battalionController.MultiplyMinions(multiplyNumber, minion);
    }
}
