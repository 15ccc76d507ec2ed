using System.Runtime.InteropServices;

namespace Pathmarch.Engine;

/// <summary>
/// Builds the draw list of one canvas into a reused buffer: enabled images and texts of active objects in
/// hierarchy order, depth first (on one object, in component order), with group opacity multiplied down;
/// a group at opacity 0 hides its subtree. A pressed button's subtree is drawn at its
/// <see cref="Button.PressedScale"/>. Allocates nothing once the buffer has grown to the canvas's size.
/// </summary>
internal sealed class UiDrawListBuilder
{
    private readonly List<UiDrawItem> _items = new();

    /// <summary>The draw list of <paramref name="canvas"/>; valid until the next build.</summary>
    public ReadOnlySpan<UiDrawItem> Build(Canvas canvas)
    {
        _items.Clear();
        if (canvas.IsShown)
        {
            Walk(canvas.SceneObject, canvas.RootFrame, 1f, canvas.ScaleFactor);
        }

        return CollectionsMarshal.AsSpan(_items);
    }

    private static float PressedScaleOf(SceneObject sceneObject)
    {
        var button = sceneObject.GetComponent<Button>();
        return button is { IsPressed: true } ? button.PressedScale : 1f;
    }

    private void Walk(SceneObject node, in UiFrame frame, float alpha, float unitsToPixels)
    {
        var group = node.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            alpha *= group.Alpha;
            if (alpha <= 0f)
            {
                return;
            }
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { Enabled: true } image:
                    _items.Add(new UiDrawItem(image, null, frame.ToRect(unitsToPixels), frame.Scale * unitsToPixels, alpha));
                    break;
                case Text { Enabled: true } text:
                    _items.Add(new UiDrawItem(null, text, frame.ToRect(unitsToPixels), frame.Scale * unitsToPixels, alpha));
                    break;
            }
        }

        var transform = node.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<Canvas>() is null)
            {
                Walk(child, UiLayout.Child(frame, child, PressedScaleOf(child)), alpha, unitsToPixels);
            }
        }
    }
}
