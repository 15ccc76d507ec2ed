namespace Pathmarch.Engine;

/// <summary>
/// The renderer's read-only view of a world's UI, taken after a frame: the shown canvases in draw order
/// (lowest <see cref="Canvas.SortOrder"/> first, screen and world-space alike; check
/// <see cref="Canvas.WorldSpace"/>) and, per canvas, its elements in draw order. Allocates nothing in
/// steady state.
/// </summary>
public readonly struct UiView
{
    private readonly UiSystem _system;

    private UiView(UiSystem system) => _system = system;

    public int CanvasCount => _system.DrawOrder.Count;

    /// <summary>The view of <paramref name="world"/>'s UI as it is now.</summary>
    public static UiView Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = UiSystem.Of(world);
        system.RefreshDrawOrder();
        return new UiView(system);
    }

    /// <summary>The canvas at <paramref name="index"/> in draw order (later ones are drawn on top).</summary>
    public Canvas GetCanvas(int index) => _system.DrawOrder[index];

    /// <summary>The elements of <paramref name="canvas"/> in draw order; the span is valid until the next call.</summary>
    public ReadOnlySpan<UiDrawItem> Elements(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return _system.DrawLists.Build(canvas);
    }
}
