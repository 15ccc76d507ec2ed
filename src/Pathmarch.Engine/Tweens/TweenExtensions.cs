/*
 * Builds tweens for transforms, fadeables and fillables, with each builder fixing the mode flags
 * its tween's constructor takes. The concrete tween type is returned so that TweenSettings calls
 * can be chained without losing it. TweenRunner passes over a tween in the frame it was created,
 * so settings chained straight away are in place before the first tick. KillTweens works through
 * the current world's runner, which matches targets by reference.
 */
using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>The tween builders. Each creates a tween that starts advancing in the next frame.</summary>
public static class TweenExtensions
{
    public static ScaleTween TweenScale(this Transform transform, Vector3 to, float duration)
        => new(transform, to, duration, relative: false);

    /// <summary>
    /// Spreads the number over all three axes: 2 becomes (2, 2, 2), so an uneven scale ends up
    /// uniform.
    /// </summary>
    public static ScaleTween TweenScale(this Transform transform, float to, float duration)
        => new(transform, new Vector3(to), duration, relative: false);

    /// <summary>Adds <paramref name="delta"/> to the scale the transform has when the tween starts.</summary>
    public static ScaleTween TweenScaleBy(this Transform transform, Vector3 delta, float duration)
        => new(transform, delta, duration, relative: true);

    public static MoveTween TweenMove(this Transform transform, Vector3 to, float duration)
        => new(transform, to, duration, local: false);

    public static MoveTween TweenLocalMove(this Transform transform, Vector3 to, float duration)
        => new(transform, to, duration, local: true);

    public static JumpTween TweenJump(this Transform transform, Vector3 end, float power, int jumps, float duration, bool snapping = false)
        => new(transform, end, power, jumps, duration, snapping);

    /// <summary>
    /// A default argument must be a compile-time constant, which Vector3.UnitY is not, so up is
    /// nullable and null becomes +Y here.
    /// </summary>
    public static LookAtTween TweenLookAt(this Transform transform, Vector3 target, float duration, AxisConstraint axis = AxisConstraint.None, Vector3? up = null)
        => new(transform, target, duration, axis, up ?? Vector3.UnitY);

    public static RotateByTween TweenRotateBy(this Transform transform, Vector3 euler, float duration)
        => new(transform, euler, duration);

    public static ShakeScaleTween TweenShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => new(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength has no default here, so a call giving just a duration resolves to the float
    /// overload.
    /// </summary>
    public static ShakeScaleTween TweenShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => new(transform, duration, strength, vibrato, randomness, fadeOut);

    public static FadeTween TweenFade(this IFadeable target, float alpha, float duration) => new(target, alpha, duration);

    /// <summary>
    /// Image clamps its fill amount to 0..1 and ignores it while its FillMethod is None.
    /// </summary>
    public static FillTween TweenFill(this IFillable target, float amount, float duration) => new(target, amount, duration);

    /// <summary>Kills every active tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int KillTweens(this IEngineObject target, bool complete = false) => World.Current.Tweens.KillAll(target, complete);
}
