namespace Pathmarch.Engine;

public enum AxisConstraint
{
    None,

    /// <summary>Turn about the vertical axis only.</summary>
    Vertical,
}
