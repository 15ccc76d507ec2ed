using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>
/// The attack shake of an avatar's scale. A new shake first completes the one still running, because a
/// shake takes the scale it starts from as its rest: starting from a shaken scale would leave the avatar
/// mis-sized for good.
/// </summary>
internal sealed class AvatarScaleShake
{
    /// <summary>Shakes per second.</summary>
    public const int Vibrato = 90;

    /// <summary>How far, in degrees, each shake may turn from the direction of the one before.</summary>
    public const float Randomness = 90f;

    private ShakeScaleTween? _running;

    /// <summary>Shakes <paramref name="transform"/>'s scale for <paramref name="duration"/> seconds, fading out from <paramref name="strength"/> per axis.</summary>
    public void Play(Transform transform, float duration, Vector3 strength)
    {
        _running?.Kill(complete: true);
        _running = transform.TweenShakeScale(duration, strength, Vibrato, Randomness, fadeOut: true);
    }
}
