namespace Pathmarch.Engine;

/// <summary>
/// The world's particle step (step 9, last): advances every live particle system that has particles or is emitting by
/// the frame's game time. A system is marked awake when it starts playing or emits, or its object comes back into the
/// active hierarchy while it plays; the mark is cleared here once it has neither particles nor emission, or its object
/// is switched off, so idle systems are passed over without being read.
/// </summary>
/// <remarks>
/// The awake systems are taken in list order, as the draws of the shared random numbers that their emission makes
/// must come in that order. Their records lie scattered in memory, so the step asks for them ahead of itself in stages:
/// a few systems on, the system's own record; closer, its object, transform and particles; closer still, the parent of
/// its transform. By each stage the one before has come in, so finding the addresses waits on nothing.
/// </remarks>
internal sealed class ParticleSimulation : IFrameSystem
{
    private const int ReachAhead = 4;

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
        for (var k = -3 * ReachAhead; k < 0; k++)
        {
            Reach(awake, k, count);
        }

        for (var k = 0; k < count; k++)
        {
            Reach(awake, k, count);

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
    /// Reads ahead of the system at <paramref name="at"/> in the awake list: the parent of the transform of the one
    /// <see cref="ReachAhead"/> on, the object, transform and particles of the one twice that far, the system itself of
    /// the one three times that far.
    /// </summary>
    private void Reach(int[] awake, int at, int count)
    {
        var systems = _systems;
        var k = at + ReachAhead;
        if (k >= 0 && k < count)
        {
            systems[awake[k]].ReachParent();
        }

        k += ReachAhead;
        if (k >= 0 && k < count)
        {
            systems[awake[k]].ReachParts();
        }

        k += ReachAhead;
        if (k >= 0 && k < count)
        {
            // The system is not followed here (as a call on it would be, to check it for null), only its address taken.
            CacheLines.Fetch(systems[awake[k]], ParticleSystem.RecordBytes);
        }
    }
}
