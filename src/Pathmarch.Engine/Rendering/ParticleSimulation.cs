namespace Pathmarch.Engine;

/// <summary>
/// The world's particle step (step 9, last): advances every live particle system that has particles or is emitting by
/// the frame's game time. A system is marked awake when it starts playing or emits, or its object comes back into the
/// active hierarchy while it plays; the mark is cleared here once it has neither particles nor emission, or its object
/// is switched off, so idle systems are passed over without being read.
/// </summary>
internal sealed class ParticleSimulation : IFrameSystem
{
    private readonly World _world;
    private readonly RenderList<ParticleSystem> _systems;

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

        var systems = _systems;
        for (var i = 0; i < systems.Count; i++)
        {
            if (!systems.IsAwake(i))
            {
                continue;
            }

            // A system switched off keeps its particles where they are; it is marked again when its object comes back.
            var system = systems[i];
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
}
