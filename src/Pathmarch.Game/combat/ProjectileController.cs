using Pathmarch.Engine;

namespace Pathmarch.Game.Combat;

/// <summary>
/// A tower's projectile: it starts a fresh trail each time it is switched on, so that no trail left over from
/// its last flight shows where it landed then.
/// </summary>
public sealed class ProjectileController : Behaviour
{
    /// <summary>The trail behind the projectile; none leaves no trail.</summary>
    public ParticleSystem? trail;

    protected override void OnEnable() => trail?.Clear();
}
