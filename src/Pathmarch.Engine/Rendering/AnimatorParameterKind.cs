namespace Pathmarch.Engine;

/// <summary>The type of an <see cref="Animator"/> parameter.</summary>
public enum AnimatorParameterKind
{
    Bool,
    Float,
    Int,

    /// <summary>A flag that is set and then consumed once by whoever reads it.</summary>
    Trigger,
}
