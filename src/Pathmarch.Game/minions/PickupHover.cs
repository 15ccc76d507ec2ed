using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>
/// Keeps a pick-up's item floating: it bobs up and down and turns slowly from side to side about its
/// vertical axis, for as long as the pick-up lives.
/// </summary>
public sealed class PickupHover : Behaviour
{
    /// <summary>The part that floats.</summary>
    public Transform? item;

    /// <summary>How far the item rises above its authored place.</summary>
    public float bobHeight = 0.25f;

    /// <summary>Seconds of one rise (and of one fall).</summary>
    public float bobSeconds = 1.1f;

    /// <summary>How far the item turns to either side of its authored facing, in degrees.</summary>
    public float turnDegrees = 35f;

    /// <summary>Seconds of one turn from one side to the other.</summary>
    public float turnSeconds = 2.2f;

    protected override void OnStart()
    {
        var part = item ?? throw new InvalidOperationException($"The pick-up hover '{Name}' has no item to float.");
        part.TweenLocalMove(part.LocalPosition + new Vector3(0f, bobHeight, 0f), bobSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        part.LocalRotation *= MathUtil.Euler(0f, -turnDegrees, 0f);
        part.TweenRotateBy(new Vector3(0f, 2f * turnDegrees, 0f), turnSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
