namespace Pathmarch.Engine;

/// <summary>
/// One declared <see cref="Animator"/> parameter and its current value (a trigger's pending flag is
/// <see cref="BoolValue"/>). A struct, so copying an animator copies its parameters by value.
/// </summary>
public struct AnimatorParameter
{
    public string Name;

    public AnimatorParameterKind Kind;

    public bool BoolValue;

    public float FloatValue;

    public int IntValue;

    public AnimatorParameter(string name, AnimatorParameterKind kind)
    {
        Name = name;
        Kind = kind;
        BoolValue = false;
        FloatValue = 0f;
        IntValue = 0;
    }
}
