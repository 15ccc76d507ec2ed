namespace Pathmarch.Engine;

/// <summary>The frame steps that engine systems plug into, in the order <see cref="World.Step"/> runs them.</summary>
internal enum FrameStage
{
    /// <summary>Step 3.</summary>
    Triggers,

    /// <summary>Step 4.</summary>
    PointerRouting,

    /// <summary>Step 9, first: navigation agents.</summary>
    Navigation,

    /// <summary>Step 9, second: rigid-body moves and push-out.</summary>
    Bodies,

    /// <summary>Step 9, last: particle simulation.</summary>
    Particles,
}
