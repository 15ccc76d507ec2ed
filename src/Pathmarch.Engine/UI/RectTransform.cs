using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// The rectangle of a UI element relative to its parent's rectangle, with Unity's anchor semantics:
/// size = <see cref="SizeDelta"/> + (<see cref="AnchorMax"/> − <see cref="AnchorMin"/>) · parent size, and
/// <see cref="AnchoredPosition"/> is the offset of the pivot from the point of the anchor rectangle given
/// by the pivot. The object's local scale (x, y) then scales the rectangle around the pivot, compounding
/// down the hierarchy. Offsets and sizes are in reference units of the canvas above.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor, as a fraction (0..1) of the parent rectangle.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, as a fraction (0..1) of the parent rectangle.</summary>
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle (0..1 of its size) that is placed and scaled around.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, in reference units.</summary>
    public Vector2 AnchoredPosition;

    /// <summary>Size beyond what the anchors span, in reference units.</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The canvas this element is laid out under, or null when there is none above it.</summary>
    public Canvas? Canvas => UiLayout.TryFrameOf(Transform, out _, out var canvas) ? canvas : null;

    /// <summary>
    /// The rectangle in the canvas's reference units (from the bottom-left of a screen canvas, or from the
    /// object origin of a world-space canvas). Computed from the parent chain on each call, without allocating.
    /// </summary>
    public UiRect GetCanvasRect() => FrameOrThrow(out _).ToRect(1f);

    /// <summary>The rectangle in screen pixels (origin bottom-left, y up). Only for elements of a screen canvas.</summary>
    public UiRect GetScreenRect()
    {
        var frame = FrameOrThrow(out var canvas);
        if (canvas.WorldSpace)
        {
            throw new InvalidOperationException($"'{Name}' is on the world-space canvas '{canvas.Name}', which has no screen rectangle; use GetCanvasRect.");
        }

        return frame.ToRect(canvas.ScaleFactor);
    }

    /// <summary>Whether a screen point (pixels, as <see cref="Input.MousePosition"/>) lies inside <see cref="GetScreenRect"/>.</summary>
    public bool Contains(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    private UiFrame FrameOrThrow(out Canvas canvas)
    {
        if (!UiLayout.TryFrameOf(Transform, out var frame, out canvas))
        {
            throw new InvalidOperationException($"'{Name}' has no Canvas above it, so it has no rectangle.");
        }

        return frame;
    }
}
