using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>
/// The disc avatar: its scale shakes along its forward axis when its minion strikes or shoots, and every
/// change of health spins it one full turn about the world's up axis.
/// </summary>
public sealed class MinionAvatarDisc : IMinionAvatar
{
    /// <summary>Seconds one damage turn takes.</summary>
    public const float TurnDuration = 0.34f;

    /// <summary>Seconds the attack shake lasts.</summary>
    public float vibrationDuration = 0.5f;

    /// <summary>How far the forward scale strays at the start of the shake.</summary>
    public float vibrationStrength = 0.8f;

    private readonly AvatarScaleShake _shake = new();

    // A scale is measured along the object's own axes, so its own forward axis is Z whichever way the minion faces.
    public override void OnAttack() => _shake.Play(Transform, vibrationDuration, Vector3.UnitZ * vibrationStrength);

    /// <summary>Turns made ahead for every disc alive; the discs of a world share them.</summary>
    public const int PreparedSpins = 4;

    private bool _joined;

    /// <summary>One full turn added to whatever rotation the disc has, so overlapping turns each complete and it ends facing as before.</summary>
    public override void OnDamaged() => DiscSpinPool.Current.Spin(Transform);

    protected override void OnStart()
    {
        base.OnStart();
        _shake.Prepare(Transform, vibrationDuration);
        DiscSpinPool.Current.Join(Transform, PreparedSpins);
        _joined = true;
    }

    protected override void OnDestroy()
    {
        if (_joined)
        {
            DiscSpinPool.Current.Leave();
        }
    }
}
