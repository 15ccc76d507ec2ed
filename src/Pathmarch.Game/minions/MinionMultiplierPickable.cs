using System.Globalization;
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Hero;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Minions;

/// <summary>
/// A multiplier gate: the first minion through it multiplies its whole battalion by <see cref="multiplyNumber"/>,
/// then the gate bursts and shrinks away, spent for every battalion. The hero walking into an open gate grows
/// instead; the gate bursts and shrinks then too but stays open while it shrinks, for a minion or the hero again.
/// </summary>
/// <remarks>
/// The gate object stays in the scene at zero scale, its trigger shrunk with it. A unit that has no battalion to
/// multiply (a tower's released unit, a minion that has just died) passes through and leaves the gate open.
/// </remarks>
public sealed class MinionMultiplierPickable : IMinionPickable
{
    /// <summary>How much the hero grows at an open gate.</summary>
    public const float HeroGrowth = 0.3f;

    /// <summary>Seconds the gate takes to shrink to nothing once it has been walked through.</summary>
    public const float HideSeconds = 0.3f;

    /// <summary>The burst plays this far above the gate's origin.</summary>
    public static readonly Vector3 BurstOffset = Vector3.UnitY;

    /// <summary>The factor the battalion is multiplied by.</summary>
    public int multiplyNumber;

    /// <summary>The label on the gate; it reads "x" and the factor once the gate is active.</summary>
    public Text? text;

    /// <summary>True once a minion has used the gate.</summary>
    public bool blockMultiply;

    /// <summary>The burst played where the gate was used.</summary>
    public VisualEffectAssetSO? onMultiplyEffect;

    /// <summary>Raised each time a gate of the current world has multiplied a battalion.</summary>
    public static WorldEvent OnAnyMultiply { get; } = new();

    private Tween? _shrink;

    /// <summary>Multiplies the battalion of <paramref name="minionController"/> by the gate's factor, copying that minion, and spends the gate; nothing once it is spent.</summary>
    public override void MinionEntered(MinionController minionController)
    {
        ArgumentNullException.ThrowIfNull(minionController);
        if (blockMultiply)
        {
            return;
        }

        var battalion = TakingBattalionOf(minionController);
        if (battalion is null)
        {
            return;
        }

        blockMultiply = true;
        battalion.MultiplyMinions(multiplyNumber, minionController);
        OnAnyMultiply.Invoke();
        HideMultiplyier();
    }

    /// <summary>Grows the hero and shrinks the gate, which stays open; nothing once a minion has spent it.</summary>
    public override void HeroEntered(HeroCharacterController heroController)
    {
        ArgumentNullException.ThrowIfNull(heroController);
        if (blockMultiply)
        {
            return;
        }

        heroController.GrowCharacter(HeroGrowth);
        HideMultiplyier();
    }

    /// <summary>Plays the burst above the gate and shrinks the gate to nothing over <see cref="HideSeconds"/>.</summary>
    public void HideMultiplyier()
    {
        try
        {
            var effect = onMultiplyEffect ?? throw new InvalidOperationException($"The gate '{Name}' has no burst to play.");
            var effects = FXManager.get ?? throw new InvalidOperationException($"The gate '{Name}' cannot play its burst: the scene has no effect pools.");
            effects.SpawnEffect(effect, Transform.Position + BurstOffset, null);
        }
        finally
        {
            // The newest shrink decides; the gate goes whether or not its burst could play.
            _shrink?.Kill();
            _shrink = Transform.TweenScale(Vector3.Zero, HideSeconds);
        }
    }

    protected override void OnStart()
    {
        if (text is not null)
        {
            text.Value = "x" + multiplyNumber.ToString(CultureInfo.InvariantCulture);
        }
    }
}
