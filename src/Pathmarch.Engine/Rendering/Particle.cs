using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>One live particle as the renderer draws it: a camera-facing square of <see cref="Size"/> at <see cref="Position"/>.</summary>
public struct Particle
{
    /// <summary>World position, whichever space the system simulates in.</summary>
    public Vector3 Position { readonly get; internal set; }

    /// <summary>Edge length in metres at the particle's current age.</summary>
    public float Size { readonly get; internal set; }

    /// <summary>Colour at the particle's current age.</summary>
    public Color Color { readonly get; internal set; }

    /// <summary>Seconds since the particle was emitted.</summary>
    public float Age { readonly get; internal set; }

    /// <summary>The age at which the particle dies.</summary>
    public float Lifetime { readonly get; internal set; }

    /// <summary>Position in the simulation space: world, or the emitter's local frame.</summary>
    internal Vector3 SimPosition;

    /// <summary>Velocity in the simulation space, metres per second.</summary>
    internal Vector3 SimVelocity;
}
