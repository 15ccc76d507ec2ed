namespace Pathmarch.Engine;

/// <summary>
/// The world's particle step (step 9, last): advances every live particle system that has particles or is emitting by
/// the frame's game time. A system is marked awake when it starts playing or emits, or its object comes back into the
/// active hierarchy while it plays; the mark is cleared here once it has neither particles nor emission, or its object
/// is switched off, so idle systems are passed over without being read.
/// </summary>
/// <remarks>
/// The awake systems are taken in list order, as the draws of the shared random numbers that their emission makes
/// must come in that order. Their records lie scattered in memory, so the step reads ahead of itself in stages, a batch at a time:
/// the systems three batches ahead, the objects, transforms and particles of those two ahead, and the parents of the
/// transforms of those one ahead, each of which it can reach by then without waiting on the stage before.
/// </remarks>
internal sealed class ParticleSimulation : IFrameSystem
{
    private const int ReachBatch = 8;

    private readonly World _world;
    private readonly RenderList<ParticleSystem> _systems;
    private int[] _awake = new int[64];

    public ParticleSimulation(World world)
    {
        _world = world;
        _systems = RenderView.Of(world).ParticleSystems;
    }

    public FrameStage Stage => FrameStage.Particles;

    public void Run()
    {
        var dt = _world.Clock.DeltaTime;
        if (dt <= 0f || _systems.AwakeCount == 0)
        {
            return;
        }

        // Nothing a system does while it is advanced wakes or sends to sleep any other, so the awake ones are known up front.
        var systems = _systems;
        var count = systems.GatherAwake(ref _awake);
        var awake = _awake;
        Reach(awake, -ReachBatch, count);
        Reach(awake, 0, count);
        for (var k = 0; k < count; k++)
        {
            if (k % ReachBatch == 0)
            {
                Reach(awake, k + ReachBatch, count);
            }

            // A system switched off keeps its particles where they are; it is marked again when its object comes back.
            var system = systems[awake[k]];
            if (!system.SceneObject.ActiveInHierarchy)
            {
                systems.SetAwake(system, false);
                continue;
            }

            system.Simulate(dt);
            if (!system.IsPlaying)
            {
                systems.SetAwake(system, false);
            }
        }
    }

    /// <summary>
    /// Reads ahead for the batch that starts at <paramref name="first"/>: the parents of its systems' transforms, the
    /// objects, transforms and particles of the next batch's systems, and the systems of the batch after that.
    /// </summary>
    private void Reach(int[] awake, int first, int count)
    {
        var systems = _systems;
        for (var k = Math.Max(first, 0); k < Math.Min(first + ReachBatch, count); k++)
        {
            systems[awake[k]].ReachParent();
        }

        for (var k = Math.Max(first + ReachBatch, 0); k < Math.Min(first + (2 * ReachBatch), count); k++)
        {
            systems[awake[k]].ReachParts();
        }

        for (var k = Math.Max(first + (2 * ReachBatch), 0); k < Math.Min(first + (3 * ReachBatch), count); k++)
        {
            // The system is not followed here (as a call on it would be, to check it for null), only its address taken.
            CacheReach.Object(systems[awake[k]], ParticleSystem.RecordBytes);
        }
    }
}
