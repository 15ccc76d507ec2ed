namespace Pathmarch.Engine;

/// <summary>Tweens the fill amount of an image.</summary>
public sealed class FillTween : ValueTween<float>
{
    private readonly IFillable _fillable;

    internal FillTween(IFillable fillable, float amount, float duration)
        : base(fillable as IEngineObject, amount, duration, relative: false) => _fillable = fillable;

    /// <summary>Fills again towards <paramref name="amount"/> over <paramref name="duration"/>, from wherever the fill is when it starts; a fill under way is cut short.</summary>
    public FillTween Restart(float amount, float duration)
    {
        Rewind(amount, duration);
        return this;
    }

    protected override float Read() => _fillable.FillAmount;

    protected override void Write(float value) => _fillable.FillAmount = value;

    protected override float Lerp(float from, float to, float t) => from + ((to - from) * t);

    protected override float Add(float value, float delta) => value + delta;
}
