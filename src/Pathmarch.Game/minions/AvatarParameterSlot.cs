using System.Runtime.InteropServices;
using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>
/// One bool or trigger of an avatar's animator, read every frame by its place in the animator's declarations
/// rather than by a lookup of its name. An animator keeps one list of declarations for its life and only ever
/// adds to its end, so the list and the place found when the avatar part is created hold; the list is read as the
/// list it is, without a call through its interface. A parameter declared as another kind is read by name, which
/// warns as the animator always does.
/// </summary>
internal readonly struct AvatarParameterSlot
{
    private readonly Animator _animator;
    private readonly List<AnimatorParameter>? _parameters;
    private readonly string _name;
    private readonly int _index;

    private AvatarParameterSlot(Animator animator, string name, List<AnimatorParameter>? parameters, int index)
    {
        _animator = animator;
        _parameters = parameters;
        _name = name;
        _index = parameters is null ? -1 : index;
    }

    /// <summary>The bool's value, as <see cref="Animator.GetBool"/> gives it.</summary>
    public bool BoolValue => _index >= 0 ? Slot.BoolValue : _animator.GetBool(_name);

    /// <summary>The slot of the parameter <paramref name="name"/> of <paramref name="kind"/> on <paramref name="animator"/>.</summary>
    public static AvatarParameterSlot Find(Animator animator, string name, AnimatorParameterKind kind)
    {
        var parameters = animator.Parameters;
        for (var i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].Kind == kind && string.Equals(parameters[i].Name, name, StringComparison.Ordinal))
            {
                return new AvatarParameterSlot(animator, name, parameters as List<AnimatorParameter>, i);
            }
        }

        return new AvatarParameterSlot(animator, name, null, -1);
    }

    /// <summary>True once for each time the trigger was set, as <see cref="Animator.ConsumeTrigger"/> answers; clears it.</summary>
    public bool ConsumeTrigger()
    {
        // A trigger that is not set is left as it is: only a set one needs the animator to clear it.
        if (_index >= 0 && !Slot.BoolValue)
        {
            return false;
        }

        return _animator.ConsumeTrigger(_name);
    }

    private ref readonly AnimatorParameter Slot => ref CollectionsMarshal.AsSpan(_parameters)[_index];
}
