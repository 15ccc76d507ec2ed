using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// Finds what the pointer hits on the screen canvases: the top-most target (canvases from the highest
/// sort order down, elements in reverse draw order), and the object above it that receives the press.
/// Walks the hierarchy by index and allocates nothing.
/// </summary>
internal sealed class UiRaycaster
{
    private readonly UiSystem _system;
    private readonly List<Canvas> _order = new();

    public UiRaycaster(UiSystem system) => _system = system;

    /// <summary>The top-most target object under <paramref name="screenPoint"/> (pixels), with its canvas; null when the point misses every element.</summary>
    public SceneObject? Raycast(Vector2 screenPoint, out Canvas? canvas)
    {
        _system.FillOrder(_order, screenOnly: true);
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            var candidate = _order[i];
            var hit = HitIn(candidate.SceneObject, candidate.RootFrame, screenPoint / candidate.ScaleFactor);
            if (hit is not null)
            {
                canvas = candidate;
                return hit;
            }
        }

        canvas = null;
        return null;
    }

    /// <summary>
    /// The first object from <paramref name="hit"/> up to its canvas that handles the pointer (a button, a
    /// pointer trigger or a joystick, interactable or not): events bubble up from an image to its button.
    /// </summary>
    public static SceneObject? ReceiverOf(SceneObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var sceneObject = t.SceneObject;
            if (HasHandler(sceneObject))
            {
                return sceneObject;
            }

            if (sceneObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    private static SceneObject? HitIn(SceneObject node, in UiFrame frame, Vector2 point)
    {
        var group = node.GetComponent<CanvasGroup>();
        if (group is not null && !group.PassesPointer)
        {
            return null;
        }

        var transform = node.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.GetComponent<Canvas>() is not null)
            {
                continue;
            }

            var hit = HitIn(child, UiLayout.Child(frame, child), point);
            if (hit is not null)
            {
                return hit;
            }
        }

        return IsTarget(node) && frame.Contains(point) ? node : null;
    }

    private static bool IsTarget(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { Enabled: true, RaycastTarget: true }:
                case Text { Enabled: true, RaycastTarget: true }:
                    return true;
                case Button or PointerTrigger or Joystick when ((Behaviour)components[i]).IsActiveAndEnabled:
                    return true;
            }
        }

        return false;
    }

    private static bool HasHandler(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button or PointerTrigger or Joystick && ((Behaviour)components[i]).IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }
}
