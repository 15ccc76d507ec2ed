using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>
/// An object in a scene (or a template): a name, a layer, an active flag, a <see cref="Transform"/> and
/// components. Created objects belong to the scene being built or, outside a scene build, the active
/// scene; children belong to their parent's scene.
/// </summary>
public sealed class SceneObject : IEngineObject
{
    /// <summary>
    /// How much of an object, from its start, a look at whether it is active touches, as its fields lie now. Only a
    /// hint for <see cref="CacheLines.Fetch"/>, so a field added later costs at most a cache miss.
    /// </summary>
    internal const int ActivityFetchBytes = 0x40;

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;

    /// <summary>Creates an object in the current scene, or under <paramref name="parent"/> (and in its scene or template).</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(World.Current, name, parent?.SceneObject.Scene ?? World.Current.Scenes.CreationScene)
    {
        if (parent is not null)
        {
            parent.AddChildDirect(Transform);
        }
        else
        {
            Scene!.Roots.Add(this);
        }
    }

    internal SceneObject(World world, string name, Scene? scene)
    {
        World = world;
        Name = name;
        Scene = scene;
        Transform = new Transform(world.TransformClock);
        Transform.Attach(this);
        _components.Add(Transform);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The physics and drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active; kept up to date by activation and parenting, so one field read.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a template and for every object inside one.</summary>
    public bool IsTemplate => Scene?.Kind == SceneKind.Templates;

    public Scene? Scene { get; internal set; }

    internal World World { get; }

    internal bool MarkedForDestroy { get; set; }

    /// <summary>In an activated scene and not destroyed: lifecycle calls apply.</summary>
    internal bool IsLive => Scene is { IsActivated: true } && !IsDestroyed;

    internal List<Component> Components => _components;

    /// <summary>Creates an empty template: kept outside every scene, copied with <see cref="Instantiate(SceneObject, Transform?, Vector3?, Quaternion?)"/>.</summary>
    public static SceneObject CreateTemplate(string name)
    {
        var world = World.Current;
        var template = new SceneObject(world, name, world.Scenes.Templates);
        world.Scenes.Templates.Roots.Add(template);
        return template;
    }

    /// <summary>
    /// Copies a template or a live object (with its children) into the current scene, or under
    /// <paramref name="parent"/>. See <see cref="TemplateCopier"/> for what is copied.
    /// </summary>
    public static SceneObject Instantiate(SceneObject source, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
        => World.Current.Copier.Instantiate(source, parent, position, rotation);

    /// <summary>Copies the object of <paramref name="component"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
        where T : Component
        => World.Current.Copier.Instantiate(component, parent, position, rotation);

    /// <summary>Marks the object for destruction at the end of this frame, with its children.</summary>
    public static void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject is not null && !sceneObject.IsDestroyed)
        {
            sceneObject.World.Lifecycle.MarkForDestroy(sceneObject);
        }
    }

    /// <summary>Marks a component (or, for a transform, its whole object) for destruction at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        if (component is Transform transform)
        {
            Destroy(transform.SceneObject);
            return;
        }

        component.SceneObject.World.Lifecycle.MarkForDestroy(component);
    }

    /// <summary>Activates or deactivates the object; crossing into or out of the hierarchy's active state sends the enable and disable hooks.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        var wasActive = _activeInHierarchy;
        _activeSelf = value;
        RefreshActiveInHierarchy();
        HierarchyActivityChanged(wasActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (a class or an interface) on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T found && !_components[i].ComponentDestroyed)
            {
                return found;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T found && !_components[i].ComponentDestroyed)
            {
                results.Add(found);
            }
        }
    }

    /// <summary>This object's component first, then its descendants' depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        return FindInSubtree<T>(this, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        if (includeInactive || ActiveInHierarchy)
        {
            CollectInSubtree(this, includeInactive, results);
        }

        return results.ToArray();
    }

    /// <summary>This object's component first, then up the parent chain.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    internal void AddComponentInstance(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        }

        component.Attach(this);
        _components.Add(component);
        if (component is Rigidbody)
        {
            Collider.ForgetBodiesUnder(Transform);
        }
        if (IsLive && ActiveInHierarchy)
        {
            World.Lifecycle.AwakenComponent(component);
        }
    }

    /// <summary>Sets the active flag without lifecycle calls, for objects that are not live yet.</summary>
    internal void SetActiveSelfDirect(bool value)
    {
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Works out the cached hierarchy flag again from the own flag and the parent's, after either changed, and
    /// carries a change down the subtree; below an object whose flag stays the same nothing can have changed.
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var active = _activeSelf && (parent is null || parent.SceneObject._activeInHierarchy);
        if (active == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = active;
        var transform = Transform;
        transform.Agent?.Stir();
        for (var i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.RefreshActiveInHierarchy();
        }
    }

    internal void RemoveComponentDirect(Component component) => _components.Remove(component);

    /// <summary>Called by <see cref="Transform.SetParent"/> before the parent changes: keeps root lists and scene membership right.</summary>
    internal void MoveUnder(SceneObject? newParent)
    {
        if (newParent is not null && newParent.Scene != Scene && (newParent.IsTemplate || IsTemplate))
        {
            throw new InvalidOperationException($"Cannot move '{Name}' between a template and a scene.");
        }

        if (Transform.Parent is null)
        {
            Scene?.Roots.Remove(this);
        }

        var targetScene = newParent?.Scene ?? Scene;
        if (targetScene != Scene)
        {
            SetSceneRecursive(this, targetScene);
        }

        if (newParent is null)
        {
            Scene?.Roots.Add(this);
        }
    }

    internal void HierarchyActivityChanged(bool wasActive)
    {
        Transform.ColliderWatch?.ActivityChanged();
        if (!IsLive)
        {
            return;
        }

        var nowActive = ActiveInHierarchy;
        if (wasActive == nowActive)
        {
            return;
        }

        if (nowActive)
        {
            World.Lifecycle.Awaken(this);
        }
        else
        {
            World.Lifecycle.Deactivate(this);
        }
    }

    internal static void SetSceneRecursive(SceneObject sceneObject, Scene? scene)
    {
        sceneObject.Scene = scene;
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            SetSceneRecursive(transform.GetChild(i).SceneObject, scene);
        }
    }

    private static T? FindInSubtree<T>(SceneObject sceneObject, bool includeInactive) where T : class
    {
        var found = sceneObject.GetComponent<T>();
        if (found is not null)
        {
            return found;
        }

        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (includeInactive || child._activeSelf)
            {
                found = FindInSubtree<T>(child, includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static void CollectInSubtree<T>(SceneObject sceneObject, bool includeInactive, List<T> results) where T : class
    {
        sceneObject.GetComponents(results);
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (includeInactive || child._activeSelf)
            {
                CollectInSubtree(child, includeInactive, results);
            }
        }
    }
}
