using System.Numerics;

namespace Pathmarch.Desktop;

/// <summary>A way of putting the frame's <see cref="ShapeBatch"/>es on screen with the lighting shader.</summary>
internal interface IShapeDrawer : IDisposable
{
    /// <summary>"instanced" or "immediate", for the log.</summary>
    string Name { get; }

    /// <summary>Called once per frame before the first <see cref="Draw"/>.</summary>
    void BeginFrame();

    /// <summary>
    /// Draws the non-empty batches whose colour is opaque (<paramref name="translucent"/> false) or see-through
    /// (true), with 3D mode already set up by <see cref="SceneView"/>.
    /// </summary>
    void Draw(IReadOnlyList<ShapeBatch> batches, in Matrix4x4 viewProjection, bool translucent);
}
