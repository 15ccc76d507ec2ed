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

    /// <summary>Makes the shake's tween ahead of the first attack, idle until it is played.</summary>
    public void Prepare(Transform transform, float duration)
    {
        if (_running is not null)
        {
            return;
        }

        _running = transform.TweenShakeScale(duration, Vector3.Zero, Vibrato, Randomness, fadeOut: true);
        _running.Kill();
    }

    /// <summary>Shakes <paramref name="transform"/>'s scale for <paramref name="duration"/> seconds, fading out from <paramref name="strength"/> per axis.</summary>
    public void Play(Transform transform, float duration, Vector3 strength)
    {
        if (_running is null)
        {
            _running = transform.TweenShakeScale(duration, strength, Vibrato, Randomness, fadeOut: true);
            return;
        }

        // One tween serves every shake: completed first, it is run again.
        _running.Kill(complete: true);
        _running.Restart(transform, duration, strength, Vibrato, Randomness, fadeOut: true);
    }
}
