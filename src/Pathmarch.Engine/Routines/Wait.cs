namespace Pathmarch.Engine;

/// <summary>Waits for a condition, tested once a frame in step 7 (first in the frame after the yield).</summary>
public sealed class Wait
{
    private Wait(Func<bool> condition) => Condition = condition;

    internal Func<bool> Condition { get; }

    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new Wait(condition);
    }

    public static Wait While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new Wait(() => !condition());
    }
}
