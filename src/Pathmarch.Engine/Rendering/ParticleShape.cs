namespace Pathmarch.Engine;

/// <summary>Where a <see cref="ParticleSystem"/> emits particles and which way they fly, in the emitter's local frame.</summary>
public enum ParticleShape
{
    /// <summary>From inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, flying outward in every direction.</summary>
    Sphere,

    /// <summary>As <see cref="Sphere"/>, but only upward (local +Y).</summary>
    Hemisphere,

    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> in the local XZ plane, flying up (local +Y) within <see cref="ParticleSystem.ConeAngle"/> of the axis.</summary>
    Cone,

    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> in the local XZ plane, flying outward along it.</summary>
    Circle,
}
