using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.UI;

/// <summary>
/// The pools of one-shot visual effects. Every instance is created when the manager first becomes active
/// and parked far outside the level; a spawn takes the instance at the front of its effect's queue, moves
/// it, plays it and puts it back at the end, so instances are used in rotation and nothing is created,
/// destroyed or deactivated during play.
/// </summary>
public sealed class FXManager : Singleton<FXManager>
{
    public Vector3 NEVERLAND_POSITION;
    public VisualEffectsListSO? gameplayVisualEffects;
    public Dictionary<VisualEffectAssetSO, Queue<ParticleSystem>> visualEffectPools = NewPools();
    public bool activateDebug;
    public Key debugKey;
    public VisualEffectAssetSO? visualEffectToDebug;

    /// <summary>Builds the pool of every listed effect, in list order, replacing any pools built before.</summary>
    public void GenerateVisualEffectPools()
    {
        visualEffectPools = NewPools();
        var effects = gameplayVisualEffects?.effectsList;
        if (effects is null)
        {
            return;
        }

        for (var i = 0; i < effects.Count; i++)
        {
            InitializaVisualEffectPools(effects[i]);
        }
    }

    /// <summary>Fills the pool of one effect with <see cref="VisualEffectAssetSO.PoolSize"/> parked copies of its template, replacing its old pool.</summary>
    public void InitializaVisualEffectPools(VisualEffectAssetSO visualEffect)
    {
        ArgumentNullException.ThrowIfNull(visualEffect);
        var template = visualEffect.EffectTemplate;
        if (template is null && visualEffect.PoolSize > 0)
        {
            throw new InvalidOperationException($"The effect '{visualEffect}' has no template to fill its pool with.");
        }

        var pool = new Queue<ParticleSystem>(Math.Max(visualEffect.PoolSize, 0));
        for (var i = 0; i < visualEffect.PoolSize; i++)
        {
            pool.Enqueue(SceneObject.Instantiate(template!, null, NEVERLAND_POSITION, template!.Transform.Rotation));
        }

        visualEffectPools[visualEffect] = pool;
    }

    /// <summary>
    /// Plays the next instance of <paramref name="visualEffect"/> at the world <paramref name="position"/>,
    /// under <paramref name="parent"/> (the scene root when null). An effect without a pool, or with an
    /// empty one, is an error to the caller.
    /// </summary>
    public void SpawnEffect(VisualEffectAssetSO visualEffect, Vector3 position, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(visualEffect);
        if (!visualEffectPools.TryGetValue(visualEffect, out var pool))
        {
            throw new InvalidOperationException($"The effect '{visualEffect}' has no pool: add it to the effects list of '{Name}'.");
        }

        if (pool.Count == 0)
        {
            throw new InvalidOperationException($"The pool of the effect '{visualEffect}' is empty: its pool size is {visualEffect.PoolSize}.");
        }

        var instance = pool.Dequeue();
        instance.Transform.SetParent(parent);
        instance.Transform.Position = position;
        instance.Play(withChildren: true);
        pool.Enqueue(instance);
    }

    protected override void OnCreate() => NEVERLAND_POSITION = new Vector3(-10000f, -10000f, -1000f);

    protected override void OnStart() => GenerateVisualEffectPools();

    protected override void OnUpdate()
    {
        if (App.IsEditor && activateDebug && Input.GetKeyDown(debugKey))
        {
            SpawnEffect(visualEffectToDebug!, Transform.Position, null);
        }
    }

    private static Dictionary<VisualEffectAssetSO, Queue<ParticleSystem>> NewPools() => new(ReferenceEqualityComparer.Instance);
}
