namespace Pathmarch.Engine;

/// <summary>The <see cref="CanvasGroup"/> rules read up an element's parent chain.</summary>
internal static class UiGroups
{
    /// <summary>False when a group at or above <paramref name="sceneObject"/> has <see cref="CanvasGroup.Interactable"/> off.</summary>
    public static bool AllowInteraction(SceneObject sceneObject)
    {
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is not null && !group.Interactable)
            {
                return false;
            }

            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return true;
    }
}
