namespace Pathmarch.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go back and forth between the start and end values.</summary>
    Yoyo,
}
