namespace Pathmarch.Engine;

/// <summary>Tweens the fill amount of an image.</summary>
public sealed class FillTween : ValueTween<float>
{
    private readonly IFillable _fillable;

    internal FillTween(IFillable fillable, float amount, float duration)
        : base(fillable as IEngineObject, amount, duration, relative: false) => _fillable = fillable;

    protected override float Read() => _fillable.FillAmount;

    protected override void Write(float value) => _fillable.FillAmount = value;

    protected override float Lerp(float from, float to, float t) => from + ((to - from) * t);

    protected override float Add(float value, float delta) => value + delta;
}
