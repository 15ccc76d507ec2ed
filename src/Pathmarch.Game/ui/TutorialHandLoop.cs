using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.UI;

/// <summary>
/// Moves the draw tutorial's hand along a gentle curve and back, over and over, as if a finger drew the path it
/// asks for. The curve runs from <see cref="from"/> to <see cref="to"/>, bowed towards <see cref="bend"/>, in the
/// anchored positions of <see cref="hand"/>. Each showing starts at <see cref="from"/>.
/// </summary>
public sealed class TutorialHandLoop : Behaviour
{
    public RectTransform? hand;

    public Vector2 from;

    public Vector2 bend;

    public Vector2 to;

    /// <summary>The time of one way along the curve, in seconds of game time.</summary>
    public float secondsPerLeg = 1f;

    private float _elapsed;

    /// <summary>The point of the curve at <paramref name="t"/> (0 at <see cref="from"/>, 1 at <see cref="to"/>).</summary>
    public Vector2 PointAt(float t)
    {
        var u = 1f - t;
        return (u * u * from) + (2f * u * t * bend) + (t * t * to);
    }

    protected override void OnEnable()
    {
        _elapsed = 0f;
        Place();
    }

    protected override void OnUpdate()
    {
        if (secondsPerLeg > 0f)
        {
            _elapsed = (_elapsed + Time.DeltaTime) % (2f * secondsPerLeg);
        }

        Place();
    }

    private void Place()
    {
        if (hand is null || !(secondsPerLeg > 0f))
        {
            return;
        }

        var legs = _elapsed / secondsPerLeg;
        var along = legs % 2f;
        var t = along <= 1f ? along : 2f - along;

        // Easing in and out of each end makes the turn read as a finger lifting and starting again.
        hand.AnchoredPosition = PointAt(t * t * (3f - (2f * t)));
    }
}
