/*
 * Animates a value reachable only through delegates, with each override forwarding to one passed
 * in at construction. Blending and adding are delegates too, because a T known only to be a struct
 * has no arithmetic operators here.
 */
namespace Pathmarch.Engine;

/// <summary>A value tween over a getter and a setter (<see cref="Tween.To(Func{float}, Action{float}, float, float)"/>).</summary>
internal sealed class DelegateTween<T> : ValueTween<T> where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _add;

    /// <summary>
    /// Without a target, no destroyed object can end the tween, so it runs until it completes or is
    /// killed.
    /// </summary>
    public DelegateTween(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp, Func<T, T, T> add, IEngineObject? target = null, bool relative = false)
        : base(target, to, duration, relative)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        _add = add;
    }

    protected override T Read() => _getter();

    protected override void Write(T value) => _setter(value);

    protected override T Lerp(T from, T to, float t) => _lerp(from, to, t);

    protected override T Add(T value, T delta) => _add(value, delta);
}
