namespace Pathmarch.Engine;

/// <summary>
/// A piece of data or behaviour on a scene object. Authored state lives in public fields (or non-public
/// fields marked <see cref="AuthoredAttribute"/>), which is what copying a template carries over.
/// </summary>
public abstract class Component : IEngineObject
{
    private SceneObject? _sceneObject;
    private Transform? _transform;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject => _sceneObject ?? ThrowNotAttached<SceneObject>();

    /// <summary>The transform of the object this component is on; kept from when it was put there, so one field read.</summary>
    public Transform Transform => _transform ?? ThrowNotAttached<Transform>();

    public string Name => SceneObject.Name;

    /// <summary>
    /// True once this component or its object has been destroyed (at the end of a frame). One field read:
    /// destroying an object releases each of its components, so the flag is set on them all.
    /// </summary>
    public bool IsDestroyed => ComponentDestroyed;

    internal bool IsAttached => _sceneObject is not null;

    internal bool ComponentDestroyed { get; set; }

    internal bool MarkedForDestroy { get; set; }

    /// <summary>Set once the component has gone through its creation step.</summary>
    internal bool Created { get; set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";

    /// <summary>The throw kept out of the getters above, so that they stay small enough to be inlined.</summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private T ThrowNotAttached<T>() => throw new InvalidOperationException($"{GetType().Name} is not on a scene object.");

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _transform = owner.Transform;
    }

    /// <summary>Engine hook: the component has become part of a live scene (its creation step).</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Engine hook: the component's object came back into the active hierarchy after its creation step.</summary>
    internal virtual void OnReactivated()
    {
    }

    /// <summary>Engine hook: the component is being destroyed.</summary>
    internal virtual void OnDetached()
    {
    }
}
