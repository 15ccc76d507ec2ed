using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Tests;

/// <summary>
/// Notes every minion that walks into the trigger of the object it is put on, in the order the trigger step
/// reported them: where it stood, in which frame, and where the minions of its battalion stood at that moment.
/// Put on a pick-up after the pick-up's own component, it hears of each minion just after the pick-up has
/// reacted to it, before anything has moved.
/// </summary>
public sealed class PickupEntries : Behaviour
{
    public List<Entry> entries = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var minion = other.SceneObject.GetComponentInChildren<MinionController>();
        if (minion is not null)
        {
            var battalion = minion.battalionController?.battalionMinions.Select(member => member.Transform.Position).ToArray() ?? [];
            entries.Add(new Entry(minion, minion.Transform.Position, Time.FrameCount, battalion));
        }
    }

    public sealed record Entry(MinionController Minion, Vector3 Position, int Frame, Vector3[] BattalionPositions);
}
