/*
 * Fades an IFadeable by reading and writing its Alpha, towards an end value that is absolute.
 */
namespace Pathmarch.Engine;

/// <summary>Tweens the opacity of a sprite, an image or a group.</summary>
public sealed class FadeTween : ValueTween<float>
{
    private readonly IFadeable _fadeable;

    /// <summary>
    /// A fadeable that is not an IEngineObject yields a null target, so no destroyed check can stop
    /// the fade.
    /// </summary>
    internal FadeTween(IFadeable fadeable, float alpha, float duration)
        : base(fadeable as IEngineObject, alpha, duration, relative: false) => _fadeable = fadeable;

    protected override float Read() => _fadeable.Alpha;

    protected override void Write(float value) => _fadeable.Alpha = value;

    protected override float Lerp(float from, float to, float t) => from + ((to - from) * t);

    protected override float Add(float value, float delta) => value + delta;
}
