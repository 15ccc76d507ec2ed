namespace Pathmarch.Engine;

/// <summary>The world's particle step (step 9, last): advances every live particle system by the frame's game time.</summary>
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
        if (dt <= 0f)
        {
            return;
        }

        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].Simulate(dt);
        }
    }
}
