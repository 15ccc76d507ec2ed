using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// The rectangle rule of screen UI, in one place. A child's rectangle follows from its parent's with the
/// anchor semantics of <see cref="RectTransform"/>, then the child object's local scale (x, y) scales it
/// around its pivot. An object under a canvas without a <see cref="RectTransform"/> fills its parent.
/// Rotation is not applied to screen UI.
/// </summary>
internal static class UiLayout
{
    /// <summary>The frame of <paramref name="child"/> inside <paramref name="parent"/>, with an extra scale (a pressed button's look).</summary>
    public static UiFrame Child(in UiFrame parent, SceneObject child, float extraScale = 1f)
    {
        var scale = Scale2(child.Transform.LocalScale) * extraScale;
        var rect = child.GetComponent<RectTransform>();
        if (rect is null)
        {
            var center = parent.Min + (parent.Size * 0.5f);
            var filled = parent.Size * scale;
            return new UiFrame(center - (filled * 0.5f), filled, parent.Scale * scale);
        }

        var anchorMin = parent.Min + (rect.AnchorMin * parent.Size);
        var anchorMax = parent.Min + (rect.AnchorMax * parent.Size);
        var span = anchorMax - anchorMin;
        var pivotPoint = anchorMin + (span * rect.Pivot) + (rect.AnchoredPosition * parent.Scale);
        var size = ((rect.SizeDelta * parent.Scale) + span) * scale;
        return new UiFrame(pivotPoint - (rect.Pivot * size), size, parent.Scale * scale);
    }

    /// <summary>
    /// The frame of <paramref name="transform"/> computed up its parent chain to the nearest object with a
    /// canvas; false when there is no canvas above it. Allocates nothing.
    /// </summary>
    public static bool TryFrameOf(Transform transform, out UiFrame frame, out Canvas canvas)
    {
        var own = transform.SceneObject.GetComponent<Canvas>();
        if (own is not null)
        {
            canvas = own;
            frame = own.RootFrame;
            return true;
        }

        if (transform.Parent is null || !TryFrameOf(transform.Parent, out var parentFrame, out canvas))
        {
            frame = default;
            canvas = null!;
            return false;
        }

        frame = Child(parentFrame, transform.SceneObject);
        return true;
    }

    private static Vector2 Scale2(Vector3 scale) => new(scale.X, scale.Y);
}
