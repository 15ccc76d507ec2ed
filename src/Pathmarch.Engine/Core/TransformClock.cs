namespace Pathmarch.Engine;

/// <summary>
/// Counts the changes to one world's transforms (local values written, parents changed). A transform whose
/// world values were last confirmed at the current count is read without looking up its parent chain.
/// </summary>
internal sealed class TransformClock
{
    public long Changes { get; private set; }

    public void Tick() => Changes++;
}
