using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Battalions;

/// <summary>
/// The look of the marker over a battalion that waits for its path: an arrow that bobs above the battalion
/// and pulses, for as long as the marker lives (hidden markers keep their place in the loop).
/// </summary>
public sealed class BattalionMarker : Behaviour
{
    /// <summary>The part that bobs and pulses.</summary>
    public Transform? arrow;

    /// <summary>How far the arrow rises above its authored place.</summary>
    public float bobHeight = 0.5f;

    /// <summary>Seconds of one rise (and of one fall).</summary>
    public float bobSeconds = 0.55f;

    /// <summary>The arrow's scale at the top of its rise, relative to its authored scale.</summary>
    public float pulseScale = 1.2f;

    protected override void OnStart()
    {
        var part = arrow ?? throw new InvalidOperationException($"The battalion marker '{Name}' has no arrow to animate.");
        part.TweenLocalMove(part.LocalPosition + new Vector3(0f, bobHeight, 0f), bobSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        part.TweenScale(part.LocalScale * pulseScale, bobSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
