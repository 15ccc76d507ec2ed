using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Minions;

/// <summary>The chess-piece avatar: its whole scale shakes when its minion strikes or shoots; damage shows nothing.</summary>
public sealed class MinionAvatarChess : IMinionAvatar
{
    /// <summary>Seconds the attack shake lasts.</summary>
    public float vibrationDuration = 0.5f;

    /// <summary>How far the scale strays on every axis at the start of the shake.</summary>
    public float vibrationStrength = 0.4f;

    private readonly AvatarScaleShake _shake = new();

    public override void OnAttack()
        => _shake.Play(Transform, vibrationDuration, new Vector3(vibrationStrength));

    protected override void OnStart()
    {
        base.OnStart();
        _shake.Prepare(Transform, vibrationDuration);
    }
}
