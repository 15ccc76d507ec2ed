namespace Pathmarch.Engine;

/// <summary>
/// Drawing data on a scene object, read by the renderer through <see cref="RenderView"/>. It draws
/// nothing itself; authored state lives in public fields so that copies of templates keep it.
/// </summary>
public abstract class RenderComponent : Component, IViewSlot
{
    /// <summary>Whether the renderer draws this component.</summary>
    public bool Enabled = true;

    private int _viewSlot = -1;

    /// <summary>Enabled, on an object active in the hierarchy, not destroyed and not part of a template.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && !SceneObject.IsTemplate && SceneObject.ActiveInHierarchy;

    int IViewSlot.ViewSlot
    {
        get => _viewSlot;
        set => _viewSlot = value;
    }

    internal override void OnAttached() => Register(RenderView.Of(SceneObject.World));

    internal override void OnDetached() => Unregister(RenderView.Of(SceneObject.World));

    private protected abstract void Register(RenderView view);

    private protected abstract void Unregister(RenderView view);
}
