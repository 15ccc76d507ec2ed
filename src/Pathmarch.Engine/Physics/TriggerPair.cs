namespace Pathmarch.Engine;

/// <summary>Two colliders that overlap in the trigger step, with the key that identifies the pair whatever its order.</summary>
internal readonly record struct TriggerPair(Collider A, Collider B, long Key)
{
    public static TriggerPair Of(Collider a, Collider b, int idA, int idB)
    {
        var low = Math.Min(idA, idB);
        var high = Math.Max(idA, idB);
        return new TriggerPair(a, b, ((long)low << 32) | (uint)high);
    }
}
