using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.UI;

/// <summary>
/// Grows its element from nothing to its own scale each time it is switched on, in <see cref="Seconds"/> of real
/// time, so that a panel also pops in while the game is paused. Switched off mid-way, it is left at its own scale.
/// </summary>
public sealed class PopInOnShow : Behaviour
{
    public const float Seconds = 0.3f;

    private Vector3 _restScale = Vector3.One;
    private Tween? _running;

    protected override void OnCreate() => _restScale = Transform.LocalScale;

    protected override void OnEnable()
    {
        Finish();
        _running = Transform.TweenScale(_restScale, Seconds).From(Vector3.Zero).SetRealtime();
    }

    protected override void OnDisable() => Finish();

    private void Finish()
    {
        var running = _running;
        _running = null;
        running?.Kill(complete: true);
    }
}
