using System.Collections;
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Minions;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Combat;

/// <summary>
/// A fixed building of the level: a damageable unit of the combat registry with a health bar. When it dies it
/// squashes and springs back, and 0.17 seconds after the killing hit it releases the units it holds at its
/// foot, shows its explosion and is switched off for the rest of the level (it is not destroyed, and its
/// registry entry stays with health 0).
/// </summary>
/// <remarks>
/// A derived tower may extend the first-active step; it must call this one first. The death sequence runs on
/// the tower itself, so it ends if something else switches the tower off before it is done.
/// </remarks>
public class TowerController : Behaviour, ICombatDamageable
{
    /// <summary>The uniform local scale the tower is squashed to when it dies.</summary>
    public const float SquashScale = 0.3f;

    public const float SquashSeconds = 0.12f;

    /// <summary>Seconds the tower takes to spring back to its own scale after the squash.</summary>
    public const float RecoverSeconds = 0.1f;

    /// <summary>Seconds from the killing hit to the finishing steps; the tower is still springing back then.</summary>
    public const float FinishSeconds = 0.17f;

    /// <summary>The way every released unit faces: towards the player's side of the level.</summary>
    public static readonly Vector3 ReleasedFacing = new(0f, 0f, -1f);

    public HealthBarController? healthBarController;

    public CombatDamageableDataImplementation combatDamageableData = new();

    /// <summary>Shown where the tower stood when it is switched off; none shows nothing.</summary>
    public VisualEffectAssetSO? explosionVisualEffect;

    /// <summary>The units released, in list order, at the tower's position when it dies.</summary>
    public List<MinionController> spawnOnDeath = new();

    private static readonly WaitSeconds s_finishWait = new(FinishSeconds);

    private readonly Action<ICombatDamageableData> _onDie;
    private readonly Action _finishDeath;
    private readonly Action _springBack;
    private Vector3 _scaleBeforeDeath = Vector3.One;

    public TowerController()
    {
        _finishDeath = FinishDeath;
        _onDie = _ => StartRoutine(DieEffectSequence(_finishDeath));
        _springBack = SpringBack;
    }

    public ICombatDamageableData GetCombatDamageableData() => combatDamageableData;

    /// <summary>Releases the <see cref="spawnOnDeath"/> units at the tower's position, each registered, facing (0, 0, −1) and attacking from the next frame on.</summary>
    public void SpawnUnits()
    {
        var position = Transform.Position;
        for (var i = 0; i < spawnOnDeath.Count; i++)
        {
            var template = spawnOnDeath[i]
                ?? throw new InvalidOperationException($"The tower '{Name}' has no unit template at place {i} of the units it releases.");
            var unit = CombatManager.SpawnUnit(template, position);
            unit.Transform.Forward = ReleasedFacing;
        }
    }

    /// <summary>Starts the death-effect sequence on the tower; <paramref name="onFinishEffect"/> runs 0.17 seconds from now.</summary>
    public void DieEffect(Action onFinishEffect)
    {
        ArgumentNullException.ThrowIfNull(onFinishEffect);
        StartRoutine(DieEffectSequence(onFinishEffect));
    }

    /// <summary>
    /// The death effect: a squash to a uniform scale of 0.3 over 0.12 seconds, then an elastic spring back to
    /// the scale the tower had over 0.1 seconds; <paramref name="onFinishEffect"/> runs 0.17 seconds after the start.
    /// </summary>
    public IEnumerator DieEffectSequence(Action onFinishEffect)
    {
        ArgumentNullException.ThrowIfNull(onFinishEffect);
        _scaleBeforeDeath = Transform.LocalScale;
        Transform.TweenScale(SquashScale, SquashSeconds).OnComplete(_springBack);
        yield return s_finishWait;
        onFinishEffect();
    }

    protected override void OnStart()
    {
        combatDamageableData.Setup(Transform, this);
        var bar = healthBarController ?? throw new InvalidOperationException($"The tower '{Name}' has no health bar to show its health on.");
        bar.SetHealth(this);
        combatDamageableData.GetOnDie().AddListener(_onDie);

        // A tower can be destroyed in the frame it was made, before it could listen for its death: it falls now.
        if (combatDamageableData.isDead)
        {
            _onDie(combatDamageableData);
        }
    }

    /// <summary>Plays <paramref name="effect"/> at the world <paramref name="position"/> through the scene's effect pools, with no parent.</summary>
    protected void SpawnEffect(VisualEffectAssetSO effect, Vector3 position)
    {
        var effects = FXManager.get;
        if (!effects.Exists())
        {
            throw new InvalidOperationException($"The tower '{Name}' cannot show the effect '{effect}': the scene has no active FXManager.");
        }

        effects.SpawnEffect(effect, position, null);
    }

    private void SpringBack() => Transform.TweenScale(_scaleBeforeDeath, RecoverSeconds).SetEase(Ease.OutElastic);

    // The finishing steps of a death: the units come out, the explosion shows, the tower goes.
    private void FinishDeath()
    {
        SpawnUnits();
        if (explosionVisualEffect is not null)
        {
            SpawnEffect(explosionVisualEffect, Transform.Position);
        }

        SceneObject.SetActive(false);
    }
}
