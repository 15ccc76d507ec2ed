namespace Pathmarch.Engine;

/// <summary>A tween from a start value to an end value of one type; <see cref="From"/> turns it around.</summary>
public abstract class ValueTween<T> : Tween where T : struct
{
    private readonly bool _relative;
    private T _target;
    private bool _fromSet;

    protected ValueTween(IEngineObject? target, T to, float duration, bool relative)
        : base(target, duration)
    {
        _target = to;
        _relative = relative;
    }

    protected T StartValue { get; private set; }

    protected T EndValue { get; private set; }

    /// <summary>Starts from <paramref name="value"/> (set at once) and ends at the value the target has now.</summary>
    public ValueTween<T> From(T value)
    {
        EndValue = Read();
        StartValue = value;
        _fromSet = true;
        Write(value);
        return this;
    }

    /// <summary>Runs the tween again towards <paramref name="to"/> over <paramref name="duration"/>, from the value the target has when it starts.</summary>
    protected void Rewind(T to, float duration)
    {
        _target = to;
        _fromSet = false;
        Rewind(duration);
    }

    protected abstract T Read();

    protected abstract void Write(T value);

    protected abstract T Lerp(T from, T to, float t);

    protected abstract T Add(T value, T delta);

    protected sealed override void Begin()
    {
        if (_fromSet)
        {
            return;
        }

        StartValue = Read();
        EndValue = _relative ? Add(StartValue, _target) : _target;
    }

    protected sealed override void Evaluate(float eased) => Write(Lerp(StartValue, EndValue, eased));
}
